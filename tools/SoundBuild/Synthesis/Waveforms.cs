using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// One period of each wave at phase 0..1. Saw, square and pulse are corrected with polynomial band-limited steps so
/// their edges do not fold back as harsh, inharmonic whistles.
/// </summary>
public static class Waveforms
{
    public static double Sample(Waveform wave, double phase, double step, double width) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Saw => Saw(phase, step),
        Waveform.Square => Pulse(phase, step, 0.5),
        Waveform.Pulse => Pulse(phase, step, width),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "noise has no period"),
    };

    static double Triangle(double phase)
    {
        var p = phase + 0.25;
        p -= Math.Floor(p);
        return 1 - 4 * Math.Abs(p - 0.5);
    }

    // The saw rises through 0 at phase 0 and falls at phase 0.5.
    static double Saw(double phase, double step)
    {
        var p = phase + 0.5;
        p -= Math.Floor(p);
        return 2 * p - 1 - Blep(p, step);
    }

    static double Pulse(double phase, double step, double width)
    {
        var p = phase - Math.Floor(phase);
        var value = p < width ? 1.0 : -1.0;
        value += Blep(p, step);
        var q = p - width;
        q -= Math.Floor(q);
        value -= Blep(q, step);
        return value - (2 * width - 1);
    }

    static double Blep(double p, double step)
    {
        if (p < step)
        {
            var t = p / step;
            return t + t - t * t - 1;
        }
        if (p > 1 - step)
        {
            var t = (p - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
