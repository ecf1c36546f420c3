namespace LevelCrossing.Tools.SoundBuild.Audio;

/// <summary>Peak, loudness and the share of high frequencies of a sound.</summary>
public readonly record struct LoudnessFigures(double PeakDb, double Loudness, double HighsDb);

/// <summary>
/// Loudness the way broadcast meters judge it, scaled down to short effects: K-weighted (the ear hears the upper mids
/// louder), in 100 ms blocks, with the quiet tail gated away so a long decay does not make a sound seem softer than it
/// is. Channels are averaged, so a mono and a stereo clip of the same mix read the same.
/// </summary>
public static class LoudnessMeter
{
    const double BlockSeconds = 0.1;
    const double HopSeconds = 0.025;
    const double AbsoluteGate = -70;
    const double RelativeGate = -10;
    public const double HighsCutoff = 6000;

    public static LoudnessFigures Measure(Sound sound) => new(PeakDb(sound), Loudness(sound), HighsDb(sound));

    public static double PeakDb(Sound sound)
    {
        var peak = 0.0;
        foreach (var channel in sound.Channels)
        {
            foreach (var x in channel)
                peak = Math.Max(peak, Math.Abs(x));
        }
        return ToDb(peak);
    }

    public static double Loudness(Sound sound)
    {
        var rate = sound.SampleRate;
        var squares = new double[sound.Length];
        foreach (var channel in sound.Channels)
        {
            var shelf = Biquad.KShelf(rate);
            var low = Biquad.KHighpass(rate);
            for (var i = 0; i < channel.Length; i++)
            {
                var y = low.Process(shelf.Process(channel[i]));
                squares[i] += y * y / sound.Channels.Length;
            }
        }

        var block = Math.Min(sound.Length, (int)(BlockSeconds * rate));
        var hop = Math.Max(1, (int)(HopSeconds * rate));
        var prefix = new double[squares.Length + 1];
        for (var i = 0; i < squares.Length; i++)
            prefix[i + 1] = prefix[i] + squares[i];
        var powers = new List<double>();
        for (var start = 0; start + block <= squares.Length; start += hop)
            powers.Add((prefix[start + block] - prefix[start]) / Math.Max(1, block));

        var loud = powers.Where(p => Lufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0)
            return double.NegativeInfinity;
        var gate = Lufs(loud.Average()) + RelativeGate;
        return Lufs(loud.Where(p => Lufs(p) > gate).Average());
    }

    /// <summary>Energy above 6 kHz against the whole, in dB: the measure of how bright, or shrill, a sound is.</summary>
    public static double HighsDb(Sound sound)
    {
        double total = 0, high = 0;
        foreach (var channel in sound.Channels)
        {
            foreach (var x in channel)
                total += x * x;
            foreach (var y in HighPassed(channel, HighsCutoff, ButterworthFourth, sound.SampleRate, loop: false))
                high += y * y;
        }
        return total == 0 ? double.NegativeInfinity : 10 * Math.Log10(Math.Max(high, 1e-30) / total);
    }

    /// <summary>The q of each section of a Butterworth high-pass of 4 poles (24 dB an octave) and of 8 (48 dB).</summary>
    public static readonly double[] ButterworthFourth = { 0.5412, 1.3066 };
    public static readonly double[] ButterworthEighth = { 0.5098, 0.6013, 0.9000, 2.5629 };

    /// <summary>A channel through a Butterworth high-pass with one section for each q. On a loop the filter first runs
    /// round the circle once, so the loop's start does not look like a step out of silence.</summary>
    public static double[] HighPassed(double[] channel, double cutoff, double[] qs, int rate, bool loop)
    {
        var sections = qs.Select(q => Biquad.Highpass(cutoff, q, rate)).ToArray();
        double Step(double x)
        {
            foreach (var section in sections)
                x = section.Process(x);
            return x;
        }
        if (loop)
        {
            foreach (var x in channel)
                Step(x);
        }
        var output = new double[channel.Length];
        for (var i = 0; i < channel.Length; i++)
            output[i] = Step(channel[i]);
        return output;
    }

    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-10));

    static double Lufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));
}
