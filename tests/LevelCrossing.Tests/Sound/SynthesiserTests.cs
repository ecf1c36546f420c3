using LevelCrossing.Tools.SoundBuild;
using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Sources;
using LevelCrossing.Tools.SoundBuild.Synthesis;

namespace LevelCrossing.Tests.Sound;

/// <summary>The synthesiser and its source format, on small sources written here.</summary>
public class SynthesiserTests
{
    const string Library = """
        # a plucked tone and a puff of noise
        instrument pluck
          osc saw gain=0.6
          osc sine ratio=2 gain=0.3 decay=0.2
          env attack=0.004 decay=0.3 sustain=0 release=0.05
          sweep from=1.5 time=0.03
          lowpass 3000 to=800 time=0.2
        end
        instrument puff
          osc noise
          env attack=0.003 decay=0.1 sustain=0 release=0.02
          bandpass 900 q=1.2
          pitch C4
        end
        """;

    static readonly IReadOnlyDictionary<string, InstrumentDescription> Shared =
        SourceParser.ParseLibrary("lib.synth", Library, new Dictionary<string, InstrumentDescription>());

    static ClipDescription Clip(string text, ClipKind? kind = null) =>
        SourceParser.ParseClip("clip.synth", text, "clip", kind ?? ClipKind.Effect, Shared);

    [Fact]
    public void A_source_renders_to_the_same_bytes_every_time()
    {
        const string text = """
            tempo 120
            pattern p step=1/2
              C5 E5 - x@0.5 | C5+G5 . F#4 Bb4
            end
            play pluck p at=0
            play puff p at=0 vel=0.4
            echo delay=1/2 feedback=0.3 mix=0.2
            """;
        var first = WavFile.Encode(ClipRenderer.Render(Clip(text)));
        var second = WavFile.Encode(ClipRenderer.Render(Clip(text)));

        Assert.Equal(first, second);
        var sound = WavFile.Decode(first, "clip");
        Assert.Single(sound.Channels);
        // Eight half-beat steps at 120 bpm, then the tails and the echo.
        Assert.InRange(sound.Seconds, 2.0, 5.0);
        var figures = LoudnessMeter.Measure(sound);
        Assert.InRange(figures.PeakDb, -30, ClipRenderer.CeilingDb + 0.01);
        Assert.Equal(ClipKind.Effect.TargetLoudness, figures.Loudness, 0.5);
    }

    [Theory]
    [InlineData("note pluck C5 at=0 len=1\nnote flute C5 at=1 len=1", 2, "unknown instrument \"flute\"")]
    [InlineData("tempo 90\n\nnote pluck H5 at=0 len=1", 3, "\"H5\" is not a note name")]
    [InlineData("pattern p step=1/4\n  C5 - E5", 1, "has no end")]
    [InlineData("pattern p step=1/4\n  C5 - E5\nplay pluck p at=0", 3, "(line 1) has no end before this play")]
    [InlineData("pattern p step=1/4\n  . - E5\nend", 2, "no note sounds before it")]
    [InlineData("loop\nlength 7.5\nnote pluck C5 at=0 len=1", 2, "whole number of beats")]
    [InlineData("loop\nlength 4\nnote pluck C5 at=4 len=1", 3, "after the loop ends")]
    [InlineData("note pluck C5 at=0 len=1 volume=2", 1, "has no setting \"volume\"")]
    [InlineData("note pluck C5 at=0 len=one", 1, "len \"one\" is not a number")]
    [InlineData("instrument bell\n  osc sine\n  env decay=0 sustain=0.5\nend", 3, "needs a decay time")]
    [InlineData("# nothing but a comment", 1, "plays no notes")]
    [InlineData("bounce 3", 1, "unknown statement \"bounce\"")]
    public void A_malformed_source_fails_naming_its_file_and_line(string text, int line, string problem)
    {
        var fault = Assert.Throws<SourceException>(() => Clip(text));

        Assert.Equal(line, fault.Line);
        Assert.StartsWith($"clip.synth({line}): error: ", fault.Message);
        Assert.Contains(problem, fault.Message);
    }

    // Two ways a sound crosses the end of a loop: a note held over it, and the echo and tone filter of the mix.
    [Theory]
    [InlineData("""
        instrument hum
          osc sine
          env attack=0.05 release=0.3
        end
        pattern run step=1/2
          . C4 E4 A4 G4 E4 C4 D4 | A3 C4 E4 A4 G4 E4 D4 E4
        end
        play pluck run at=0 vel=0.5 pan=0.5
        note hum C4 at=2 len=13/2 vel=0.5
        """)]
    [InlineData("""
        echo delay=3/4 feedback=0.5 mix=0.5
        lowpass 2500
        pattern run step=1/2
          . C4 E4 A4 G4 E4 C4 D4 | A3 C4 E4 A4 G4 E4 D4 .
        end
        play pluck run at=0 pan=0.5
        """)]
    public void What_sounds_at_the_end_of_a_loop_carries_on_from_its_start(string music)
    {
        var sound = ClipRenderer.Render(Clip("tempo 120\nlength 8\nloop\nstereo\n" + music, ClipKind.Music));

        Assert.Equal(2, sound.Channels.Length);
        Assert.Equal(8 * 22050, sound.Length);
        // No note starts at beat 0, so what sounds in the first milliseconds came round from the end, as loud as it was there.
        foreach (var channel in sound.Channels)
        {
            var window = sound.SampleRate / 500;
            var start = Rms(channel.Take(window));
            var end = Rms(channel.Skip(channel.Length - window));
            Assert.True(end > 1e-3, $"the end of the loop is silent ({end})");
            Assert.InRange(start / end, 0.5, 2.0);
        }
        LoopJoin.AssertSeamless(sound, "loop");
    }

    static double Rms(IEnumerable<double> samples) => Math.Sqrt(samples.Average(x => x * x));

    [Fact]
    public void The_build_writes_clips_by_folder_shares_instruments_and_drops_clips_whose_source_is_gone()
    {
        var src = Directory.CreateTempSubdirectory("lc-sound-src-").FullName;
        var output = Directory.CreateTempSubdirectory("lc-sound-out-").FullName;
        File.WriteAllText(Path.Combine(src, "lib.synth"), Library);
        Directory.CreateDirectory(Path.Combine(src, "SE"));
        Directory.CreateDirectory(Path.Combine(src, "BGM"));
        File.WriteAllText(Path.Combine(src, "SE", "Ping.synth"), "note pluck C5 at=0 len=0.1");
        File.WriteAllText(Path.Combine(src, "BGM", "Tune.synth"), "length 4\nloop\nplay puff beat at=0\npattern beat step=1\n x x x x\nend");
        Assert.Throws<SourceException>(() => ContentBuild.Run(src, output));

        File.WriteAllText(Path.Combine(src, "BGM", "Tune.synth"), "length 4\nloop\npattern beat step=1\n x x x x\nend\nplay puff beat at=0");
        Directory.CreateDirectory(Path.Combine(output, "Audio", "SE"));
        File.WriteAllBytes(Path.Combine(output, "Audio", "SE", "Gone.wav"), new byte[] { 1, 2, 3 });
        var built = ContentBuild.Run(src, output);

        Assert.Equal(new[] { ("Ping", "SE", 1), ("Tune", "BGM", 1) }, built.Select(c => (c.Name, c.Folder, c.Channels)));
        Assert.True(File.Exists(Path.Combine(output, "Audio", "SE", "Ping.wav")));
        Assert.True(File.Exists(Path.Combine(output, "Audio", "BGM", "Tune.wav")));
        Assert.False(File.Exists(Path.Combine(output, "Audio", "SE", "Gone.wav")));
        Assert.Equal(4, built[1].Seconds, 3);

        Directory.CreateDirectory(Path.Combine(src, "Voices"));
        File.WriteAllText(Path.Combine(src, "Voices", "Hello.synth"), "note pluck C5 at=0 len=0.1");
        var misplaced = Assert.Throws<SourceException>(() => ContentBuild.Run(src, output));
        Assert.Contains("Hello.synth(1)", misplaced.Message);
        Directory.Delete(src, true);
        Directory.Delete(output, true);
    }
}
