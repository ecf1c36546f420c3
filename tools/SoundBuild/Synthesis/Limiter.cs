namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// A soft peak limiter: it looks ahead so the gain is already down when a peak arrives, lowers it along a smooth
/// ramp instead of a jump, and lets it recover slowly, so it never clips and never pumps audibly. The gain is linked
/// across channels to keep the stereo picture. On a loop it treats the clip as a circle.
/// </summary>
public static class Limiter
{
    const double LookAheadSeconds = 0.0015;
    const double ReleaseSeconds = 0.06;

    public static void Apply(double[][] channels, double ceiling, bool loop, int sampleRate)
    {
        var n = channels[0].Length;
        var raw = new double[n];
        for (var i = 0; i < n; i++)
        {
            var peak = 0.0;
            foreach (var channel in channels)
                peak = Math.Max(peak, Math.Abs(channel[i]));
            raw[i] = peak > ceiling ? ceiling / peak : 1;
        }
        if (raw.All(g => g == 1))
            return;

        var span = Math.Max(1, (int)(LookAheadSeconds * sampleRate));
        var ahead = new double[n];
        for (var i = 0; i < n; i++)
        {
            var g = 1.0;
            for (var j = i; j <= i + span; j++)
            {
                if (j >= n && !loop)
                    break;
                g = Math.Min(g, raw[j % n]);
            }
            ahead[i] = g;
        }

        var recover = 1 - Math.Exp(-1 / (ReleaseSeconds * sampleRate));
        var held = new double[n];
        var level = 1.0;
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                level = Math.Min(ahead[i], level + (1 - level) * recover);
                held[i] = level;
            }
        }

        // The average of the held gain over the look-ahead span stays below every peak's own need, because each of
        // those gains already looked ahead at that peak.
        var gains = new double[n];
        for (var i = 0; i < n; i++)
        {
            var sum = 0.0;
            for (var j = i - span; j <= i; j++)
                sum += j >= 0 ? held[j] : loop ? held[j + n] : 1;
            gains[i] = sum / (span + 1);
        }
        foreach (var channel in channels)
        {
            for (var i = 0; i < n; i++)
                channel[i] = Math.Clamp(channel[i] * gains[i], -ceiling, ceiling);
        }
    }
}
