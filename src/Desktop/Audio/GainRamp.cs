namespace LevelCrossing.Desktop;

/// <summary>A gain that moves to a new value over a number of sample frames along an S-curve (smoothstep: it
/// leaves and reaches its values with no kink), so no change of level is a step or a corner in the signal.</summary>
internal struct GainRamp
{
    float _from;
    int _frames;
    int _left;

    public float Value { get; private set; }
    public float Target { get; private set; }
    public readonly bool Moving => _left > 0;

    /// <summary>Jumps to <paramref name="value"/>: only where the signal is silent anyway (the start of a clip).</summary>
    public void Set(float value)
    {
        Value = Target = value;
        _left = 0;
    }

    public void To(float target, int frames)
    {
        if (frames <= 0 || target == Value)
        {
            Set(target);
            return;
        }
        _from = Value;
        Target = target;
        _frames = _left = frames;
    }

    /// <summary>The gain of the next frame.</summary>
    public float Next()
    {
        if (_left == 0) return Value;
        float t = 1f - (float)--_left / _frames;
        Value = _left == 0 ? Target : _from + (Target - _from) * t * t * (3 - 2 * t);
        return Value;
    }
}
