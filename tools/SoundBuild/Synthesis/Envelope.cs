using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// An ADSR envelope. The attack opens along a half cosine (soft, no corner at the start); decay and release fall
/// exponentially, the way struck and plucked things die away.
/// </summary>
public readonly struct Envelope
{
    // ln(1000): an exponential with this rate falls by 60 dB in one time unit.
    public const double SixtyDb = 6.907755278982137;
    const double Silent = 80.0 / 60.0;

    readonly EnvelopeSpec _spec;
    readonly double _gate;
    readonly double _levelAtGate;

    public Envelope(EnvelopeSpec spec, double gateSeconds)
    {
        _spec = spec;
        _gate = gateSeconds;
        _levelAtGate = Held(gateSeconds);
        Duration = Math.Min(gateSeconds + spec.Release * Silent,
            spec.Sustain == 0 ? spec.Attack + spec.Decay * Silent : double.PositiveInfinity);
    }

    /// <summary>Seconds until the note has fallen 80 dB below its peak.</summary>
    public double Duration { get; }

    public double Level(double t) =>
        t < _gate ? Held(t) : _levelAtGate * Math.Exp(-SixtyDb * (t - _gate) / _spec.Release);

    double Held(double t)
    {
        if (t < _spec.Attack)
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / _spec.Attack);
        if (_spec.Decay <= 0)
            return 1;
        return _spec.Sustain + (1 - _spec.Sustain) * Math.Exp(-SixtyDb * (t - _spec.Attack) / _spec.Decay);
    }
}
