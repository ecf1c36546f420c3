/*
 * Runs small sources through parsing, rendering, encoding and the folder build, and checks the
 * results by measuring the sound. Most tests hand text to Clip, which parses it against the
 * instruments in Shared; ClipRenderer then turns the description into samples. The tone tests go
 * through Note, which returns the first channel, and judge it with Rms or ShareDb, so they test
 * ratios and not exact samples. The last two tests start from BuildFolders and work on real
 * temporary folders, where the order of writing, building and reviewing matters because each step
 * reads what the one before left behind.
 */
using LevelCrossing.Tools.SoundBuild;
using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Review;
using LevelCrossing.Tools.SoundBuild.Sources;
using LevelCrossing.Tools.SoundBuild.Synthesis;

namespace LevelCrossing.Tests.Sound;

/// <summary>The synthesiser and its source format, on small sources written here.</summary>
public class SynthesiserTests
{
    /// <summary>
    /// Taken from the build's own standard rate, so that sample positions worked out here match
    /// those of the rendered sounds.
    /// </summary>
    const int Rate = LevelCrossing.Tools.SoundBuild.Audio.Sound.StandardRate;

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

    /// <summary>
    /// Parsed once and shared by the tests that go through Clip. The empty dictionary means that
    /// the library itself builds on no earlier instruments.
    /// </summary>
    static readonly IReadOnlyDictionary<string, InstrumentDescription> Shared =
        SourceParser.ParseLibrary("lib.synth", Library, new Dictionary<string, InstrumentDescription>());

    /// <summary>
    /// The name "clip.synth" given here is the one that the error test expects at the front of its
    /// messages. Without a kind the text is parsed as an effect.
    /// </summary>
    static ClipDescription Clip(string text, ClipKind? kind = null) =>
        SourceParser.ParseClip("clip.synth", text, "clip", kind ?? ClipKind.Effect, Shared);

    [Fact]
    public void A_source_renders_to_the_same_bytes_every_time()
    {
        // Puff is made of noise, so the bytes can only repeat if the noise does too.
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
        // The text is parsed again as well, so the comparison covers the whole path from source to
        // file and not just the encoder.
        var second = WavFile.Encode(ClipRenderer.Render(Clip(text)));

        Assert.Equal(first, second);
        var sound = WavFile.Decode(first, "clip");
        Assert.Single(sound.Channels);
        // Eight half-beat steps at 120 bpm, then the tails and the echo.
        Assert.InRange(sound.Seconds, 2.0, 5.0);
        var figures = LoudnessMeter.Measure(sound);
        // The sound measured has been through the file and back; the 0.01 dB leaves room for that
        // rounding at the ceiling.
        Assert.InRange(figures.PeakDb, -30, ClipRenderer.CeilingDb + 0.01);
        Assert.Equal(ClipKind.Effect.TargetLoudness, figures.Loudness, 0.5);
    }

    /// <summary>
    /// Each row gives a source, the line to be blamed, counted from 1, and a part of the message.
    /// The blame depends on where the fault shows: a pattern left open at the end of the text is
    /// reported at its own first line, but one still open when a play follows is reported at the
    /// play, with the pattern's line in the message.
    /// </summary>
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
    [InlineData("instrument b\n  osc sine\n  ring ratio=1.5 hz=20\nend", 3, "either ratio= (to the pitch) or hz=")]
    [InlineData("instrument b\n  osc noise beat=3\nend", 2, "noise has no pitch to beat against")]
    [InlineData("instrument b\n  osc sine\n  strike gain=0.5 band=2000\nend", 3, "\"strike\" needs decay=")]
    [InlineData("loop\nlength 4\nrepeat every=1\nnote pluck C5 at=0 len=1", 3, "a loop runs on by itself")]
    public void A_malformed_source_fails_naming_its_file_and_line(string text, int line, string problem)
    {
        // Parsing alone must throw; nothing is rendered here.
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
        // The common head is put before each row's music. Eight beats at 120 bpm last 4 s, and
        // half a second a beat is 22050 samples, hence the length checked below. In the first row
        // the hum starts at beat 2 and lasts 6.5, so it ends half a beat past the loop's end. In
        // the second the last step is a rest, which leaves the echo to cross the join.
        var sound = ClipRenderer.Render(Clip("tempo 120\nlength 8\nloop\nstereo\n" + music, ClipKind.Music));

        Assert.Equal(2, sound.Channels.Length);
        Assert.Equal(8 * 22050, sound.Length);
        // No note starts at beat 0, so what sounds in the first milliseconds came round from the end, as loud as it was there.
        foreach (var channel in sound.Channels)
        {
            // A five-hundredth of a second: 88 samples at 44100 Hz.
            var window = sound.SampleRate / 500;
            var start = Rms(channel.Take(window));
            var end = Rms(channel.Skip(channel.Length - window));
            // Without this check a silent end would make the ratio below meaningless.
            Assert.True(end > 1e-3, $"the end of the loop is silent ({end})");
            // The two levels may differ by a factor of two at most, about 6 dB, since the sound
            // goes on changing across the join.
            Assert.InRange(start / end, 0.5, 2.0);
        }
        LoopJoin.AssertSeamless(sound, "loop");
    }

    /// <summary>
    /// Average throws on an empty sequence, so callers must pass at least one sample.
    /// </summary>
    static double Rms(IEnumerable<double> samples) => Math.Sqrt(samples.Average(x => x * x));

    /// <summary>
    /// The instrument text must define one called b. No tempo is set, so a beat lasts one second,
    /// as the build test's 4 s loop of length 4 shows, and len can be given in seconds.
    /// </summary>
    static double[] Note(string instrument, string pitch = "A4", double seconds = 1) =>
        ClipRenderer.Render(Clip($"{instrument}\nnote b {pitch} at=0 len={seconds}")).Channels[0];

    /// <summary>The power of one frequency over the middle half of a sound (Goertzel), against the sound's whole power.</summary>
    static double ShareDb(double[] x, double hz)
    {
        // The outer quarters are left out to keep the attack and the release from smearing the
        // spectrum.
        var from = x.Length / 4;
        var count = x.Length / 2;
        // The frequency goes in as it is, not rounded to a whole number of cycles in the window.
        var k = 2 * Math.Cos(2 * Math.PI * hz / Rate);
        double s1 = 0, s2 = 0, total = 0;
        for (var i = from; i < from + count; i++)
        {
            (s1, s2) = (x[i] + k * s1 - s2, s1);
            total += x[i] * x[i];
        }
        // The squared magnitude at hz, got from the last two states of the recurrence alone.
        var power = s1 * s1 + s2 * s2 - k * s1 * s2;
        // A lone sine of amplitude A over N samples gives a power of (A·N/2)² and a total of
        // A²·N/2, so dividing by total·N/2 makes it read 0 dB. Two equal partials read about -3 dB
        // each.
        return 10 * Math.Log10(power / (total * count / 2));
    }

    [Fact]
    public void A_ring_modulator_splits_each_partial_into_its_sum_and_difference_with_the_modulator()
    {
        var ringed = Note("instrument b\n  osc sine\n  ring ratio=1.5 mix=1\n  env attack=0.01 release=0.05\nend");
        var half = Note("instrument b\n  osc sine\n  ring ratio=1.5 mix=0.5\n  env attack=0.01 release=0.05\nend");

        // 440 Hz times a sine at 660 Hz sounds at 220 and 1100 Hz, and no longer at 440.
        Assert.InRange(ShareDb(ringed, 220), -4, 0);
        // The two products share the power equally, about -3 dB each, which is why the range
        // reaches down to -4.
        Assert.InRange(ShareDb(ringed, 1100), -4, 0);
        Assert.True(ShareDb(ringed, 440) < -40, $"the carrier is left at {ShareDb(ringed, 440):0.0} dB");
        // Half mixed, the tone itself stays the strongest part.
        Assert.True(ShareDb(half, 440) > ShareDb(half, 220) + 3);
    }

    [Fact]
    public void A_beating_partial_swells_and_ebbs_at_its_beat_but_never_falls_silent()
    {
        var x = Note("instrument b\n  osc sine beat=4\n  env attack=0.01 release=0.05\nend", seconds: 2);
        // Windows of 10 ms hold about four cycles of 440 Hz, enough for a steady level, yet are
        // short against a beat of 250 ms.
        var window = Rate / 100;
        // Skipping ten windows passes the attack, and the hundred taken span exactly one second,
        // so the number of swells equals the beat in hertz.
        var levels = Enumerable.Range(0, x.Length / window).Skip(10).Take(100).Select(w => Rms(x.Skip(w * window).Take(window))).ToList();

        // The twin is the weaker of the pair: the level swings between 1 - 0.4 and 1 + 0.4 of one partial.
        Assert.InRange(levels.Max() / levels.Min(), 2.0, 2.7);
        // A peak must rise strictly from the left but may equal its right neighbour, so a flat top
        // of two windows counts once. The first and last windows lack a neighbour and are not
        // tried.
        var swells = Enumerable.Range(1, levels.Count - 2).Count(i => levels[i] > levels[i - 1] && levels[i] >= levels[i + 1]);
        Assert.Equal(4, swells);
    }

    [Fact]
    public void A_strike_is_a_knock_in_its_band_where_raw_noise_would_hiss()
    {
        // The sine of "strike" has no gain, which leaves the strike alone to be heard. Decay,
        // envelope and low-pass are the same in both instruments, so the difference measured comes
        // from the kind of noise.
        var instruments = SourceParser.ParseLibrary("hammers.synth", """
            instrument strike
              osc sine gain=0
              strike gain=1 decay=0.02 band=2000 q=1.5
              env attack=0.002 decay=0.3 sustain=0 release=0.03
              lowpass 5000
            end
            instrument raw
              osc noise gain=1 decay=0.02
              env attack=0.002 decay=0.3 sustain=0 release=0.03
              lowpass 5000
            end
            """, new Dictionary<string, InstrumentDescription>());
        double Energy(IEnumerable<double> v) => v.Sum(x => x * x);
        // The filter is the one the build's own meter uses.
        double[] Above(double[] x, double hz) => LoudnessMeter.HighPassed(x, hz, LoudnessMeter.ButterworthEighth, Rate, loop: false);

        // Voices are rendered directly, without a clip around them, and with equal arguments.
        var knock = Voice.Render(instruments["strike"], 440, 0.1, 1, 7, Rate);
        var hiss = Voice.Render(instruments["raw"], 440, 0.1, 1, 7, Rate);

        // What lies above 1 kHz less what lies above 4 kHz is the energy of the band between, an
        // octave either side of 2 kHz.
        Assert.True(Energy(Above(knock, 1000)) - Energy(Above(knock, 4000)) > 0.8 * Energy(knock), "most of a strike at 2 kHz lies between 1 and 4 kHz");
        // Measured against the sound's own energy, so the loudness of either instrument does not
        // matter.
        var knockHigh = 10 * Math.Log10(Energy(Above(knock, 8000)) / Energy(knock));
        var hissHigh = 10 * Math.Log10(Energy(Above(hiss, 8000)) / Energy(hiss));
        Assert.True(knockHigh < -50, $"{knockHigh:0.0} dB of the strike lies above 8 kHz");
        Assert.True(hissHigh > knockHigh + 25, $"raw noise has {hissHigh:0.0} dB above 8 kHz, the strike {knockHigh:0.0} dB");
        Assert.True(knock.Length < 0.2 * Rate, $"a knock of 20 ms lasts {knock.Length / (double)Rate:0.000} s");
    }

    /// <summary>A source folder with the instrument library and an empty BGM folder, and an output folder.</summary>
    static (string Src, string Output) BuildFolders()
    {
        // The library lies at the root of the source folder, and the clips go into subfolders.
        // Both temporary folders have fresh names, so tests cannot meet in them.
        var src = Directory.CreateTempSubdirectory("lc-sound-src-").FullName;
        File.WriteAllText(Path.Combine(src, "lib.synth"), Library);
        Directory.CreateDirectory(Path.Combine(src, "BGM"));
        return (src, Directory.CreateTempSubdirectory("lc-sound-out-").FullName);
    }

    /// <summary>A short, quiet loop fits a page or two, where the decoder's seek back to frame 0 comes back short;
    /// the built music is checked the same way (its clips pass).</summary>
    [Fact]
    public void A_compressed_loop_that_the_decoder_cannot_start_again_exactly_fails_the_build()
    {
        var (src, output) = BuildFolders();
        File.WriteAllText(Path.Combine(src, "BGM", "Tune.synth"), "length 1\nloop\npattern beat step=1\n x\nend\nplay puff beat at=0");
        // The fault comes back in the clip's Faults and is not thrown. Single also shows that
        // lib.synth is not taken for a clip.
        Assert.Contains(ContentBuild.Run(src, output).Single().Faults, f => f.Contains("start again on its first frame"));
    }

    [Fact]
    public void The_build_writes_clips_by_folder_shares_instruments_and_drops_clips_whose_source_is_gone()
    {
        var (src, output) = BuildFolders();
        Directory.CreateDirectory(Path.Combine(src, "SE"));
        File.WriteAllText(Path.Combine(src, "SE", "Ping.synth"), "note pluck C5 at=0 len=0.1");
        // The play stands before its pattern, and a pattern must be defined before it is played,
        // so this build has to throw.
        File.WriteAllText(Path.Combine(src, "BGM", "Tune.synth"), "length 4\nloop\nplay puff beat at=0\npattern beat step=1\n x x x x\nend");
        Assert.Throws<SourceException>(() => ContentBuild.Run(src, output));

        File.WriteAllText(Path.Combine(src, "BGM", "Tune.synth"), "length 4\nloop\npattern beat step=1\n x x x x\nend\nplay puff beat at=0");
        Directory.CreateDirectory(Path.Combine(output, "Audio", "SE"));
        // Leftovers are planted before the build: a clip with no source and, below, a file of the
        // wrong format for a clip that does have one. Their bytes are no real sound.
        File.WriteAllBytes(Path.Combine(output, "Audio", "SE", "Gone.wav"), new byte[] { 1, 2, 3 });
        // The music of an older build, before it was kept compressed.
        Directory.CreateDirectory(Path.Combine(output, "Audio", "BGM"));
        File.WriteAllBytes(Path.Combine(output, "Audio", "BGM", "Tune.wav"), new byte[] { 1, 2, 3 });
        var built = ContentBuild.Run(src, output);

        // The order matters further down, where built[0] is taken to be Ping and built[1] Tune.
        // Neither source says stereo, hence one channel each.
        Assert.Equal(new[] { ("Ping", "SE", 1), ("Tune", "BGM", 1) }, built.Select(c => (c.Name, c.Folder, c.Channels)));
        Assert.True(File.Exists(Path.Combine(output, "Audio", "SE", "Ping.wav")));
        Assert.True(File.Exists(Path.Combine(output, "Audio", "BGM", "Tune.ogg")));
        Assert.False(File.Exists(Path.Combine(output, "Audio", "BGM", "Tune.wav")));
        Assert.False(File.Exists(Path.Combine(output, "Audio", "SE", "Gone.wav")));
        Assert.Equal(4, built[1].Seconds, 3);

        // The review: a picture of every clip, and ten seconds of a clip that repeats, at its interval.
        File.WriteAllText(Path.Combine(src, "SE", "Ping.synth"), "repeat every=0.4\nnote pluck C5 at=0 len=0.1");
        // The review works from the clips returned by the build, so the changed source must be
        // built again first.
        built = ContentBuild.Run(src, output);
        var review = Path.Combine(output, "review");
        Directory.CreateDirectory(review);
        // Two stale files follow the review's naming and must go; the contact sheet does not and
        // must stay.
        File.WriteAllBytes(Path.Combine(review, "Gone.spectrogram.png"), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(review, "Gone.every-1s.wav"), new byte[] { 1 });
        File.WriteAllText(Path.Combine(review, "contact_sheet.png"), "not ours");
        ReviewFiles.Write(built, review);

        // Filtering the names down to those still on disk makes a failure list the files that were
        // left.
        Assert.Equal(new[] { "Gone.every-1s.wav", "Gone.spectrogram.png" }.Where(f => File.Exists(Path.Combine(review, f))), Array.Empty<string>());
        Assert.True(File.Exists(Path.Combine(review, "contact_sheet.png")));
        foreach (var name in new[] { "Ping", "Tune" })
        {
            // Decode returns null for data it cannot read, so the check below proves that the file
            // is a real picture.
            using var picture = SkiaSharp.SKBitmap.Decode(Path.Combine(review, name + ".spectrogram.png"));
            Assert.NotNull(picture);
            Assert.InRange(picture.Width, 560, 2000);
            Assert.InRange(picture.Height, 400, 800);
        }
        Assert.False(File.Exists(Path.Combine(review, "Tune.every-0.4s.wav")));
        var ping = built[0].Sound.Channels[0];
        var listening = WavFile.Decode(File.ReadAllBytes(Path.Combine(review, "Ping.every-0.4s.wav")), "listening").Channels[0];
        // Ten seconds at 0.4 s hold 25 rings. The last starts at 24 × 0.4 = 9.6 s and sounds in
        // full, which adds one ping to the length.
        Assert.Equal((int)Math.Round(9.6 * Rate) + ping.Length, listening.Length);
        // The first two rings, one in the middle and the last: an error in the interval would add
        // up and show at the later ones.
        foreach (var ring in new[] { 0, 1, 13, 24 })
        {
            var start = (int)Math.Round(ring * 0.4 * Rate);
            // The file holds rounded samples, so each may differ by one 16-bit step. The
            // comparison needs a ping shorter than 0.4 s, or neighbouring rings would overlap.
            Assert.Equal(ping, listening.Skip(start).Take(ping.Length).ToArray(), (a, b) => Math.Abs(a - b) <= 1.0 / short.MaxValue);
        }

        Directory.CreateDirectory(Path.Combine(src, "Voices"));
        File.WriteAllText(Path.Combine(src, "Voices", "Hello.synth"), "note pluck C5 at=0 len=0.1");
        var misplaced = Assert.Throws<SourceException>(() => ContentBuild.Run(src, output));
        Assert.Contains("Hello.synth(1)", misplaced.Message);
        Directory.Delete(src, true);
        Directory.Delete(output, true);
    }
}
