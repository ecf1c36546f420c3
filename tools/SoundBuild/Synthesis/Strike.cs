using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// The noise burst of a hammer's contact. Two band-pass sections in a row give slopes of 12 dB an octave on either
/// side of the band, and two low-pass sections an octave above it steepen the upper side to 36 dB an octave, so the
/// knock stays a knock and does not spread into a hiss or a click.
/// </summary>
public sealed class Strike
{
    readonly StrikeSettings _settings;
    readonly NoiseSource _noise;
    readonly StateVariableFilter _first;
    readonly StateVariableFilter _second;
    readonly StateVariableFilter _upper;
    readonly StateVariableFilter _top;

    public Strike(StrikeSettings settings, ulong seed, int sampleRate)
    {
        _settings = settings;
        // A noise of its own, so adding a strike leaves the instrument's noise oscillators as they were.
        _noise = new NoiseSource(seed ^ 0x5851F42D4C957F2DUL);
        _first = new StateVariableFilter(FilterMode.Bandpass, settings.Band, settings.Q, sampleRate);
        _second = new StateVariableFilter(FilterMode.Bandpass, settings.Band, settings.Q, sampleRate);
        _upper = new StateVariableFilter(FilterMode.Lowpass, 2 * settings.Band, 0.707, sampleRate);
        _top = new StateVariableFilter(FilterMode.Lowpass, 2 * settings.Band, 0.707, sampleRate);
    }

    public double Next(double t)
    {
        var level = _settings.Gain * Math.Exp(-Envelope.SixtyDb * t / _settings.Decay);
        return _top.Process(_upper.Process(_second.Process(_first.Process(_noise.Next() * level))));
    }
}
