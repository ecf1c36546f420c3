using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Review;
using LevelCrossing.Tools.SoundBuild.Sources;
using LevelCrossing.Tools.SoundBuild.Synthesis;
using AudioClip = LevelCrossing.Tools.SoundBuild.Audio.Sound;

namespace LevelCrossing.Tests.Sound;

/// <summary>The clips the normal build made, as the game finds them in its content folder. They are read and rendered
/// here without a world or any of the runtime's process-wide state, so the class runs beside the others.</summary>
[Collection(nameof(BuiltClipTests))]
public class BuiltClipTests
{
    static readonly string AudioDir = Path.Combine(AppContext.BaseDirectory, "content", "Audio");

    /// <summary>
    /// Names without folder or extension. A clip missing from both lists is not covered by these
    /// tests, so a new clip has to be added to one of them.
    /// </summary>
    static readonly string[] EffectNames = { "Ok1", "Ok2", "pi", "Back", "Effect", "touch", "Keihou_1", "Keihou_2", "Keihou_3" };
    static readonly string[] MusicNames = { "Train_1", "Train_2", "Train_3" };

    /// <summary>How often the game rings each bell while a crossing's lamps blink.</summary>
    static readonly Dictionary<string, double> BellIntervals = new() { ["Keihou_1"] = 0.95, ["Keihou_2"] = 1.15, ["Keihou_3"] = 0.5 };

    public static TheoryData<string> Effects => new(EffectNames);
    public static TheoryData<string> Music => new(MusicNames);

    /// <summary>The clip as the game plays it: an effect from its WAV file, the music decoded from its Ogg Vorbis file.</summary>
    static AudioClip Load(string folder, string name)
    {
        var music = folder == ClipKind.Music.Folder;
        var path = Path.Combine(AudioDir, folder, name + (music ? ".ogg" : ".wav"));
        Assert.True(File.Exists(path), $"{path} was not built");
        var bytes = File.ReadAllBytes(path);
        if (!music) Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var sound = music ? OggVorbis.Decode(bytes, path) : WavFile.Decode(bytes, path);
        Assert.Equal(44100, sound.SampleRate);
        return sound;
    }

    /// <summary>The clip rendered afresh from its source and rounded to 16 bits, as it was before compression.</summary>
    static AudioClip Rendered(ClipKind kind, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "LevelCrossing.sln"))) dir = dir.Parent!;
        var sources = Path.Combine(dir.FullName, "content", "sound");
        var shared = new Dictionary<string, InstrumentDescription>(StringComparer.Ordinal);
        foreach (var lib in Directory.GetFiles(sources, "*.synth").Order(StringComparer.Ordinal))
            foreach (var (n, instrument) in SourceParser.ParseLibrary(lib, File.ReadAllText(lib), shared)) shared.Add(n, instrument);
        var path = Path.Combine(sources, kind.Folder, name + ".synth");
        var clip = SourceParser.ParseClip(path, File.ReadAllText(path), name, kind, shared);
        return WavFile.Decode(WavFile.Encode(ClipRenderer.Render(clip)), path);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Every_music_clip_is_kept_compressed_and_decodes_to_its_rendered_frames_within_the_codec_tolerance(string name)
    {
        var path = Path.Combine(AudioDir, "BGM", name + ".ogg");
        Assert.False(File.Exists(Path.ChangeExtension(path, ".wav")), $"{name} is also shipped as PCM");
        var rendered = Rendered(ClipKind.Music, name);
        var decoded = Load("BGM", name);
        // The game reads the length from the file without decoding it; a trace must not tell the two apart.
        var kept = LevelCrossing.Platform.AudioClip.FromOggVorbis(File.ReadAllBytes(path), name);
        Assert.Null(kept.Pcm);
        Assert.Equal(rendered.Length, kept.Frames);
        Assert.Equal(rendered.Length, decoded.Length);
        var error = OggVorbis.ErrorDb(rendered, decoded);
        Assert.True(error <= OggVorbis.MaxErrorDb, $"{name}: the codec changed it by {error:0.0} dB");
        Assert.True(Math.Abs(LoudnessMeter.Loudness(decoded) - LoudnessMeter.Loudness(rendered)) <= 0.1, $"{name}: the loudness moved in compression");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_a_mono_clip_below_the_ceiling_and_gentle_in_the_highs(string name)
    {
        var sound = Load("SE", name);
        Assert.Single(sound.Channels);
        AssertGentle(sound, name);
        // The 3 is a number of decimals: the first and last samples must round to 0.000, so they
        // stay under about 0.0005 of full scale and the clip neither starts nor stops with a step.
        Assert.Equal(0, sound.Channels[0][0], 3);
        Assert.Equal(0, sound.Channels[0][^1], 3);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Every_music_clip_loops_for_at_least_eight_seconds_without_a_click(string name)
    {
        var sound = Load("BGM", name);
        Assert.True(sound.Seconds >= 8, $"{name} lasts {sound.Seconds:0.00} s");
        AssertGentle(sound, name);
        LoopJoin.AssertSeamless(sound, name);
    }

    [Fact]
    public void Effects_are_within_3_dB_of_each_other_and_music_is_no_louder()
    {
        var effects = EffectNames.Select(name => (Name: name, Loudness: LoudnessMeter.Loudness(Load("SE", name)))).ToList();
        // If the two extremes are within 3 dB, so is every other pair. The softest effect is then
        // the limit for the music below.
        var loudest = effects.MaxBy(e => e.Loudness);
        var softest = effects.MinBy(e => e.Loudness);
        Assert.True(loudest.Loudness - softest.Loudness <= 3,
            $"{loudest.Name} at {loudest.Loudness:0.0} and {softest.Name} at {softest.Loudness:0.0} are more than 3 dB apart");
        foreach (var name in MusicNames)
        {
            var loudness = LoudnessMeter.Loudness(Load("BGM", name));
            Assert.True(loudness <= softest.Loudness, $"{name} at {loudness:0.0} is louder than the effects");
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    [MemberData(nameof(Music))]
    public void Every_clip_passes_the_build_checks_as_the_game_plays_it(string name)
    {
        var music = MusicNames.Contains(name);
        var sound = Load(music ? "BGM" : "SE", name);
        // Only the bells have an interval. For the other clips null is passed, meaning no repeat
        // to check against.
        var faults = ClipChecks.Faults(sound, music ? ClipKind.Music : ClipKind.Effect, loop: music,
            BellIntervals.TryGetValue(name, out var every) ? every : null);
        Assert.True(faults.Count == 0, $"{name} {string.Join("; ", faults)}");
    }

    /// <summary>
    /// Struck metal, not a chime: among the partials within 20 dB of the strongest, at least one lies well away from
    /// every whole multiple of it; the first strike is at its loudest within 15 ms; and no two bells share their main pitch,
    /// so a listener tells them apart.
    /// </summary>
    [Fact]
    public void Each_bell_is_struck_metal_with_inharmonic_partials_and_a_pitch_of_its_own()
    {
        var pitches = new Dictionary<string, double>();
        foreach (var name in BellIntervals.Keys)
        {
            var sound = Load("SE", name);
            var partials = Partials(sound.Channels[0], sound.SampleRate, 0.3, 20);
            // Partials returns the strongest peak first, so this is the pitch the other partials
            // are measured against.
            var main = partials[0];
            pitches[name] = main;
            var ratios = partials.Select(p => p / main).ToList();
            // The lower bound of 1.2 leaves out the main partial itself and those below it, as a
            // ratio of 0.5 would otherwise count as inharmonic. A ratio of 2.76 lies 0.24 from 3
            // and passes; 2.05 lies 0.05 from 2 and does not.
            Assert.True(ratios.Any(r => r > 1.2 && Math.Abs(r - Math.Round(r)) > 0.1),
                $"{name}: partials at {string.Join(", ", ratios.Select(r => r.ToString("0.00")))} times {main:0} Hz are all whole multiples");

            var x = sound.Channels[0];
            // 88 samples at 44100 Hz, about 2 ms. A hundred such windows search the first 0.2 s,
            // and the clip must reach into the last of them, since Max throws on an empty window.
            var window = sound.SampleRate / 500;
            var loudest = Enumerable.Range(0, 100).MaxBy(w => x.Skip(w * window).Take(window).Max(Math.Abs));
            // The limit is 661.5 samples, so the loudest window may be number 7 at most: it starts
            // at sample 616, while number 8 starts at 704.
            Assert.True(loudest * window < 0.015 * sound.SampleRate, $"{name}'s first strike reaches its peak only at {loudest * 2} ms");
        }
        foreach (var a in pitches)
        {
            // The ordinal comparison takes each pair once and never pairs a bell with itself.
            // Twelve times the base-2 logarithm is the distance in semitones: 440 and 450 Hz are
            // about 0.4 apart and would fail.
            foreach (var b in pitches.Where(b => string.CompareOrdinal(a.Key, b.Key) < 0))
                Assert.True(Math.Abs(12 * Math.Log2(a.Value / b.Value)) >= 1, $"{a.Key} and {b.Key} both ring at about {a.Value:0} Hz");
        }
    }

    /// <summary>The peaks of the spectrum of the first <paramref name="seconds"/> within <paramref name="rangeDb"/> of
    /// the strongest, strongest first.</summary>
    static List<double> Partials(double[] x, int rate, double seconds, double rangeDb)
    {
        // At 44100 Hz a bin is about 1.35 Hz wide. The asked-for stretch must fit into the 32768
        // samples, about 0.74 s; what it does not fill stays zero.
        const int size = 1 << 15;
        var re = new double[size];
        var im = new double[size];
        var count = Math.Min(x.Length, (int)(seconds * rate));
        // A Hann window fades both ends of the stretch to zero, which keeps the side lobes of a
        // strong partial from showing up as peaks of their own.
        for (var i = 0; i < count; i++)
            re[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / count));
        Fft.Transform(re, im);
        // The input is real, so the upper half of the spectrum mirrors the lower and is left out.
        var power = Enumerable.Range(0, size / 2).Select(k => re[k] * re[k] + im[k] * im[k]).ToArray();
        var top = power.Max();
        var binHz = (double)rate / size;
        var peaks = new List<(double Hz, double Power)>();
        for (var k = 2; k < power.Length - 2; k++)
        {
            // With >= on one side and > on the other, two equal neighbouring bins count as one
            // peak. These are powers, hence 10 times the logarithm: a range of 20 dB keeps peaks
            // above a hundredth of the strongest.
            if (power[k] >= power[k - 1] && power[k] > power[k + 1] && 10 * Math.Log10(power[k] / top) > -rangeDb && k * binHz > 80)
                peaks.Add((k * binHz, power[k]));
        }
        return peaks.OrderByDescending(p => p.Power).Select(p => p.Hz).ToList();
    }

    /// <summary>
    /// Attribute arguments must be constants, so the intervals of BellIntervals are written out
    /// again here. Change both together.
    /// </summary>
    [Theory]
    [InlineData("Keihou_1", 0.95)]
    [InlineData("Keihou_2", 1.15)]
    [InlineData("Keihou_3", 0.5)]
    public void Each_bell_ring_has_died_away_before_the_next_ring(string name, double interval)
    {
        var sound = Load("SE", name);
        Assert.True(sound.Seconds < interval, $"{name} lasts {sound.Seconds:0.000} s, rings every {interval} s");
        // The last 20 ms before the end fade must already be quiet, or the cut would be heard as the ring stopping short.
        var x = sound.Channels[0];
        var window = sound.SampleRate / 50;
        // Leaves out the last 220 samples, about 5 ms, so that the fade itself cannot make the
        // tail look quiet.
        var end = x.Length - sound.SampleRate / 200;
        var tail = Math.Sqrt(x.Skip(end - window).Take(window).Average(v => v * v));
        var peak = LoudnessMeter.PeakDb(sound);
        // The limit moves with the clip's own peak: a bell peaking at -10 dBFS must have fallen to
        // -50, a hundredth of the peak's amplitude.
        Assert.True(LoudnessMeter.ToDb(tail) <= peak - 40, $"{name} still sounds at {LoudnessMeter.ToDb(tail):0.0} dBFS at its end (peak {peak:0.0})");
    }

    /// <summary>
    /// Shared by effects and music. A peak of -1 dBFS is about 0.89 of full scale, and -30 dB
    /// allows a thousandth of the energy above 6 kHz.
    /// </summary>
    static void AssertGentle(AudioClip sound, string name)
    {
        var figures = LoudnessMeter.Measure(sound);
        Assert.True(figures.PeakDb <= -1, $"{name} peaks at {figures.PeakDb:0.00} dBFS");
        Assert.True(figures.HighsDb <= -30, $"{name} has {figures.HighsDb:0.0} dB of its energy above 6 kHz");
    }
}
