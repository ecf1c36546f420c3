using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// A two-pole state-variable filter in trapezoidal form: it stays stable and quiet while its cutoff moves every
/// sample, which plain biquads do not. The band-pass is scaled to unity gain at its centre, so q sets only its width.
/// </summary>
public sealed class StateVariableFilter
{
    readonly FilterMode _mode;
    readonly double _k;
    readonly int _sampleRate;
    double _ic1, _ic2;
    double _g = double.NaN, _a1, _a2, _a3, _cutoff;

    public StateVariableFilter(FilterMode mode, double cutoff, double q, int sampleRate)
    {
        _mode = mode;
        _k = 1 / q;
        _sampleRate = sampleRate;
        SetCutoff(cutoff);
    }

    public void SetCutoff(double cutoff)
    {
        cutoff = Math.Min(cutoff, 0.45 * _sampleRate);
        if (cutoff == _cutoff && !double.IsNaN(_g))
            return;
        _cutoff = cutoff;
        _g = Math.Tan(Math.PI * cutoff / _sampleRate);
        _a1 = 1 / (1 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public double Process(double x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return _mode switch
        {
            FilterMode.Lowpass => v2,
            FilterMode.Bandpass => _k * v1,
            _ => x - _k * v1 - v2,
        };
    }
}
