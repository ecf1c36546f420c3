using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Sources;
using LevelCrossing.Tools.SoundBuild.Synthesis;
using AudioClip = LevelCrossing.Tools.SoundBuild.Audio.Sound;

namespace LevelCrossing.Tests.Sound;

/// <summary>The build's checks of a clip, on small sounds made here: each fault is caught, and a clean render passes.</summary>
public class ClipCheckTests
{
    const int Rate = 44100;

    static readonly IReadOnlyDictionary<string, InstrumentDescription> Instruments = SourceParser.ParseLibrary("lib.synth", """
        instrument struck
          osc sine gain=1 beat=2
          osc sine ratio=2.76 gain=0.4 decay=0.2
          ring ratio=1.41 mix=0.3
          strike gain=0.8 decay=0.01 band=2500 q=1.5
          env attack=0.002 decay=0.35 sustain=0 release=0.05
          lowpass 5000
          lowpass 6000
        end
        instrument knock
          osc sine gain=1
          osc noise gain=0.6 decay=0.012
          env attack=0.0015 decay=0.3 sustain=0 release=0.05
          lowpass 4000
        end
        """, new Dictionary<string, InstrumentDescription>());

    static AudioClip Render(string text, ClipKind kind) =>
        ClipRenderer.Render(SourceParser.ParseClip("clip.synth", text, "clip", kind, Instruments));

    /// <summary>A sine of <paramref name="hz"/> at <paramref name="level"/>, shaped by <paramref name="shape"/> (0..1 over the sound).</summary>
    static AudioClip Tone(double seconds, double hz, double level, Func<double, double> shape)
    {
        var x = new double[(int)(seconds * Rate)];
        for (var i = 0; i < x.Length; i++)
            x[i] = level * shape(i / (double)x.Length) * Math.Sin(2 * Math.PI * hz * i / Rate);
        return new AudioClip(new[] { x }, Rate);
    }

    /// <summary>Opens over 3 ms, then falls 60 dB in about half a second: a struck tone that dies away.</summary>
    static double Struck(double u, double seconds) => Math.Min(1, u * seconds / 0.003) * Math.Exp(-12 * u * seconds);

    /// <summary>The level of the effects, found by measuring the sound once.</summary>
    static AudioClip Levelled(AudioClip sound, double target = -17)
    {
        var gain = Math.Pow(10, (target - LoudnessMeter.Loudness(sound)) / 20);
        return new AudioClip(sound.Channels.Select(c => c.Select(v => v * gain).ToArray()).ToArray(), sound.SampleRate);
    }

    public static TheoryData<string, string> Faulty => new()
    {
        // A tone that begins at full strength: a step out of silence.
        { "step", "starts with a click" },
        // A hammer made of raw noise through one gentle low-pass, the fault the bells once had.
        { "raw knock", "a click at its start" },
        // Two milliseconds of 11 kHz in the middle of a soft tone.
        { "burst", "a burst at 0.3" },
        // A tone that stops while it still sounds.
        { "cut", "ends with a cut" },
        // Noise high above 6 kHz.
        { "shrill", "is shrill" },
        { "quiet", "has a loudness of" },
        { "too long", "is played again every 0.500 s" },
        // A loop that ends a quarter of a cycle away from where it starts.
        { "broken loop", "clicks at its join" },
        // A loop that joins well, but with a bell ringing across its join: started from silence, it begins mid-ring.
        { "ringing join", "clicks when it starts from silence" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void Each_fault_of_a_clip_is_named(string fixture, string fault)
    {
        var (sound, kind, loop, repeat) = fixture switch
        {
            "step" => (Levelled(Tone(0.5, 600, 1, u => Math.Exp(-4 * u))), ClipKind.Effect, false, (double?)null),
            "raw knock" => (Render("note knock C5 at=0 len=0.4", ClipKind.Effect), ClipKind.Effect, false, null),
            "burst" => (Levelled(Burst()), ClipKind.Effect, false, null),
            "cut" => (Levelled(Tone(0.5, 600, 1, u => Math.Min(1, u * 0.5 / 0.003))), ClipKind.Effect, false, null),
            "shrill" => (Levelled(Noise(0.4, 7000)), ClipKind.Effect, false, null),
            "quiet" => (Levelled(Tone(0.5, 600, 1, u => Struck(u, 0.5)), -30), ClipKind.Effect, false, null),
            "too long" => (Levelled(Tone(0.6, 600, 1, u => Struck(u, 0.6))), ClipKind.Effect, false, 0.5),
            "ringing join" => (Render("tempo 120\nlength 4\nloop\nnote struck C5 at=3.95 len=0.5", ClipKind.Music), ClipKind.Music, true, null),
            _ => (Levelled(BrokenLoop(), -21), ClipKind.Music, true, null),
        };

        var faults = ClipChecks.Faults(sound, kind, loop, repeat);

        Assert.True(faults.Any(f => f.Contains(fault, StringComparison.Ordinal)), $"{fixture}: {string.Join("; ", faults)}");
    }

    [Fact]
    public void A_struck_bell_with_a_hammer_and_a_ring_modulator_passes_every_check()
    {
        var bell = Render("repeat every=0.5\nnote struck F#5 at=0 len=0.4\nnote struck F#5 at=0.2 len=0.2\nlength 0.46", ClipKind.Effect);
        var loop = Render("tempo 120\nlength 4\nloop\nstereo\npattern p step=1/2\n  x . x . x . x x\nend\nplay struck p at=0", ClipKind.Music);

        Assert.Empty(ClipChecks.Faults(bell, ClipKind.Effect, false, 0.5));
        Assert.Empty(ClipChecks.Faults(loop, ClipKind.Music, true, null));
        var figures = ClipChecks.Measure(bell, loop: false);
        Assert.InRange(figures.StartDb, -80, -ClipChecks.StartBelowPeakDb);
        Assert.True(figures.HighBandDb < -ClipChecks.HighBandBelowPeakDb);
    }

    static AudioClip Burst()
    {
        var sound = Tone(0.6, 500, 0.3, u => Math.Min(1, u * 0.6 / 0.003));
        var x = sound.Channels[0];
        // The soft tone ends with a fade so only the burst is at fault.
        for (var i = 0; i < x.Length; i++)
            x[i] *= Math.Min(1, (x.Length - i) / (0.05 * Rate));
        for (var i = 0; i < Rate / 500; i++)
            x[(int)(0.3 * Rate) + i] += 0.05 * Math.Sin(2 * Math.PI * 11000 * i / Rate) * Math.Sin(Math.PI * i / (Rate / 500.0));
        return sound;
    }

    static AudioClip Noise(double seconds, double above)
    {
        var noise = new NoiseSource(7);
        var raw = new double[(int)(seconds * Rate)];
        for (var i = 0; i < raw.Length; i++)
            raw[i] = noise.Next();
        var high = LoudnessMeter.HighPassed(raw, above, LoudnessMeter.ButterworthEighth, Rate, loop: false);
        for (var i = 0; i < high.Length; i++)
            high[i] *= Math.Sin(Math.PI * i / high.Length);
        return new AudioClip(new[] { high }, Rate);
    }

    static AudioClip BrokenLoop()
    {
        // 400 and a quarter cycles in two seconds: the loop ends at the crest of a wave and starts again at zero.
        var x = new double[2 * Rate];
        for (var i = 0; i < x.Length; i++)
            x[i] = 0.5 * Math.Sin(2 * Math.PI * 200.125 * i / Rate);
        return new AudioClip(new[] { x, (double[])x.Clone() }, Rate);
    }
}
