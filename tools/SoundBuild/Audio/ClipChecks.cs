using System.Globalization;
using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Audio;

/// <summary>How cleanly a clip starts, stays and ends: the level of its first millisecond, its loudest millisecond
/// above 8 kHz (where a click or a hiss shows) and where that is, the loudest millisecond above 8 kHz of its first
/// 10 ms when it is started from silence (a loop is, when its train comes), and the level just before its end fade,
/// each in dB against the clip's peak. A loop has no first millisecond or end of its own; those two are NaN.</summary>
public readonly record struct CleanFigures(double StartDb, double HighBandDb, double HighBandSeconds, double ColdStartDb, double EndDb);

/// <summary>
/// What a clip must be to ship: it opens without a click, nothing in it flashes up above 8 kHz, it is not shrill, it
/// dies away before it ends (or, as a loop, runs on across its join), it has the loudness of its kind, and a clip the
/// game plays again and again is over before it is played again. The build refuses a clip that fails any of them.
/// </summary>
public static class ClipChecks
{
    public const double StartBelowPeakDb = 10;
    public const double HighBandCutoff = 8000;
    public const double HighBandBelowPeakDb = 60;
    public const double HighsLimitDb = -30;
    public const double EndBelowPeakDb = 40;
    public const double LoudnessWindowDb = 1;
    const double EndFadeSeconds = 0.005;
    const double EndWindowSeconds = 0.02;
    const double Quantum = 1.0 / short.MaxValue;

    public static CleanFigures Measure(Sound sound, bool loop)
    {
        var peak = Peak(sound);
        var rate = sound.SampleRate;
        var (high, at) = LoudestHighBand(sound, loop, sound.Length);
        var cold = Db(LoudestHighBand(sound, loop: false, ColdStartSamples(sound)).Rms, peak);
        if (loop)
            return new CleanFigures(double.NaN, Db(high, peak), at, cold, double.NaN);
        var ms = Math.Min(sound.Length, rate / 1000);
        var fade = (int)(EndFadeSeconds * rate);
        var window = (int)(EndWindowSeconds * rate);
        var endStart = Math.Max(0, sound.Length - fade - window);
        return new CleanFigures(
            Db(Rms(sound, 0, ms), peak),
            Db(high, peak),
            at,
            cold,
            Db(Rms(sound, endStart, Math.Max(1, sound.Length - fade - endStart)), peak));
    }

    /// <summary>Every way the clip falls short, in words; empty when it may ship.</summary>
    public static IReadOnlyList<string> Faults(Sound sound, ClipKind kind, bool loop, double? repeatSeconds) =>
        Faults(sound, Measure(sound, loop), kind, loop, repeatSeconds);

    /// <summary>The faults, from figures already measured by <see cref="Measure"/>.</summary>
    public static IReadOnlyList<string> Faults(Sound sound, CleanFigures figures, ClipKind kind, bool loop, double? repeatSeconds)
    {
        var faults = new List<string>();
        var highs = LoudnessMeter.HighsDb(sound);
        var loudness = LoudnessMeter.Loudness(sound);

        if (!loop)
        {
            var first = sound.Channels.Max(c => Math.Abs(c[0]));
            if (first > 2 * Quantum || figures.StartDb > -StartBelowPeakDb)
                faults.Add($"starts with a click: its first millisecond is only {-figures.StartDb:0.0} dB below its peak and its first sample is {first:0.0000} (an attack opens from silence over at least 2 ms)");
            if (figures.EndDb > -EndBelowPeakDb)
                faults.Add($"ends with a cut: it still sounds {-figures.EndDb:0.0} dB below its peak just before its end (at least {EndBelowPeakDb} dB: let it die away)");
        }
        if (figures.HighBandDb > -HighBandBelowPeakDb)
        {
            var where = figures.HighBandSeconds < 0.01 ? "a click at its start" : $"a burst at {Seconds(figures.HighBandSeconds)} s";
            faults.Add($"{where}: above 8 kHz it reaches {-figures.HighBandDb:0.0} dB below its peak (at least {HighBandBelowPeakDb} dB)");
        }
        if (highs > HighsLimitDb)
            faults.Add($"is shrill: {highs:0.0} dB of its energy lies above 6 kHz (at most {HighsLimitDb} dB)");
        if (Math.Abs(loudness - kind.TargetLoudness) > LoudnessWindowDb)
            faults.Add($"has a loudness of {loudness:0.0}, not {kind.TargetLoudness} ± {LoudnessWindowDb}");
        if (loop)
        {
            // Whatever rings across the join is heard as a step out of silence when the loop first starts.
            if (figures.ColdStartDb > -HighBandBelowPeakDb)
                faults.Add($"clicks when it starts from silence: above 8 kHz its first 10 ms reach {-figures.ColdStartDb:0.0} dB below its peak (at least {HighBandBelowPeakDb} dB: let what rings across the join die away first)");
            faults.AddRange(JoinFaults(sound));
        }
        if (repeatSeconds is { } every && sound.Seconds >= every)
            faults.Add($"lasts {Seconds(sound.Seconds)} s, but is played again every {Seconds(every)} s");
        return faults;
    }

    /// <summary>
    /// The step across a loop's join must be one of the clip's ordinary steps: no bigger than the steps in the few
    /// milliseconds on either side of it (a click is a jump the waveform around it does not make) and within 99 in 100
    /// steps of the whole clip. The mean must be zero, or the join would thump when the loop starts.
    /// </summary>
    public static IEnumerable<string> JoinFaults(Sound sound)
    {
        var around = sound.SampleRate / 200;
        for (var c = 0; c < sound.Channels.Length; c++)
        {
            var x = sound.Channels[c];
            var n = x.Length;
            var join = Math.Abs(x[0] - x[n - 1]);
            var local = 0.0;
            for (var k = 1; k <= around; k++)
                local = Math.Max(local, Math.Max(Math.Abs(x[k] - x[k - 1]), Math.Abs(x[n - k] - x[n - k - 1])));
            var steps = new double[n - 1];
            for (var i = 0; i < steps.Length; i++)
                steps[i] = Math.Abs(x[i + 1] - x[i]);
            Array.Sort(steps);
            var ordinary = steps[(int)(0.99 * (steps.Length - 1))];
            if (join > local + Quantum || join > ordinary + Quantum)
                yield return $"clicks at its join (channel {c}): the step across it is {join:0.00000}, the steps around it at most {local:0.00000} and 99 in 100 steps at most {ordinary:0.00000}";
            var mean = x.Average();
            if (Math.Abs(mean) >= 1e-3)
                yield return $"has a DC offset of {mean:0.00000} in channel {c}, which thumps when the loop starts";
        }
    }

    /// <summary>The loudest millisecond above 8 kHz among the first <paramref name="samples"/> of the sound, and where
    /// it starts. The high-pass falls 48 dB an octave, so a loud partial at 4 or 5 kHz does not pass for a click. With
    /// <paramref name="loop"/> the filters first run round the circle, so the start is heard as the continuation it
    /// is; without, the sound is heard from silence.</summary>
    static (double Rms, double Seconds) LoudestHighBand(Sound sound, bool loop, int samples)
    {
        var rate = sound.SampleRate;
        var window = rate / 1000;
        var hop = window / 2;
        var power = new double[sound.Length];
        foreach (var channel in sound.Channels)
        {
            var high = LoudnessMeter.HighPassed(channel, HighBandCutoff, LoudnessMeter.ButterworthEighth, rate, loop);
            for (var i = 0; i < high.Length; i++)
                power[i] += high[i] * high[i] / sound.Channels.Length;
        }
        var (best, at) = (0.0, 0);
        for (var start = 0; start + window <= Math.Min(samples, power.Length); start += hop)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
                sum += power[i];
            if (sum > best)
                (best, at) = (sum, start);
        }
        return (Math.Sqrt(best / window), at / (double)rate);
    }

    static int ColdStartSamples(Sound sound) => sound.SampleRate / 100;

    static double Peak(Sound sound) => sound.Channels.Max(c => c.Max(Math.Abs));

    static double Rms(Sound sound, int start, int count)
    {
        var sum = 0.0;
        foreach (var channel in sound.Channels)
        {
            for (var i = start; i < start + count && i < channel.Length; i++)
                sum += channel[i] * channel[i];
        }
        return Math.Sqrt(sum / Math.Max(1, count * sound.Channels.Length));
    }

    static double Db(double level, double peak) => LoudnessMeter.ToDb(level) - LoudnessMeter.ToDb(peak);

    static string Seconds(double seconds) => seconds.ToString("0.000", CultureInfo.InvariantCulture);
}
