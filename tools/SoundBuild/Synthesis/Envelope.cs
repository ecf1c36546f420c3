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

    readonly EnvelopeSettings _settings;
    readonly double _gate;
    readonly double _levelAtGate;

    public Envelope(EnvelopeSettings settings, double gateSeconds)
    {
        _settings = settings;
        _gate = gateSeconds;
        _levelAtGate = Held(gateSeconds);
        Duration = Math.Min(gateSeconds + settings.Release * Silent,
            settings.Sustain == 0 ? settings.Attack + settings.Decay * Silent : double.PositiveInfinity);
    }

    /// <summary>Seconds until the note has fallen 80 dB below its peak.</summary>
    public double Duration { get; }

    public double Level(double t) =>
        t < _gate ? Held(t) : _levelAtGate * Math.Exp(-SixtyDb * (t - _gate) / _settings.Release);

    double Held(double t)
    {
        if (t < _settings.Attack)
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / _settings.Attack);
        if (_settings.Decay <= 0)
            return 1;
        return _settings.Sustain + (1 - _settings.Sustain) * Math.Exp(-SixtyDb * (t - _settings.Attack) / _settings.Decay);
    }
}
