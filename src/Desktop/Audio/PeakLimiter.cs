namespace LevelCrossing.Desktop;

/// <summary>
/// Keeps the stereo mix under its ceiling, which 16-bit output would otherwise clip, when loud sounds happen to
/// peak together. It looks 2 ms ahead: the gain needed for the loudest frame of the window is reached along a
/// straight line before that frame plays (a running minimum, then a running mean of the same length, never
/// above what any frame needs), and comes back slowly after it. Below the ceiling the mix passes unchanged,
/// 2 ms late.
/// </summary>
internal sealed class PeakLimiter
{
    public static readonly float Ceiling = MathF.Pow(10, -1f / 20);

    readonly int _window;
    readonly float _release;
    readonly float[] _delayL, _delayR;
    readonly float[] _minValue;
    readonly long[] _minFrame;
    readonly float[] _mins;
    int _minHead, _minCount;
    double _minSum;
    long _frame;
    float _gain = 1f;

    /// <summary>The deepest the gain has gone, 0 to 1 (1: the limiter has never acted).</summary>
    public float LeastGain { get; private set; } = 1f;

    public PeakLimiter(int rate)
    {
        _window = rate / 500;
        _release = 1f / (rate / 10);
        _delayL = new float[_window];
        _delayR = new float[_window];
        _minValue = new float[_window];
        _minFrame = new long[_window];
        _mins = new float[_window];
        Array.Fill(_mins, 1f);
        _minSum = _window;
    }

    /// <summary>Limits <paramref name="frames"/> interleaved stereo frames of <paramref name="bus"/> into 16-bit samples.</summary>
    public void Process(float[] bus, short[] output, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            float l = bus[2 * f], r = bus[2 * f + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;
            float min = RunningMin(need);

            int slot = (int)(_frame % _window);
            _minSum += min - _mins[slot];
            _mins[slot] = min;
            float gain = MathF.Min((float)(_minSum / _window), _gain + _release);
            _gain = gain;
            if (gain < LeastGain) LeastGain = gain;

            // The frame that went in one window ago, less one, comes out: its need is inside every minimum averaged.
            int oldest = (int)((_frame + 1) % _window);
            float dl = _delayL[oldest], dr = _delayR[oldest];
            _delayL[slot] = l;
            _delayR[slot] = r;
            output[2 * f] = ToShort(dl * gain);
            output[2 * f + 1] = ToShort(dr * gain);
            _frame++;
        }
    }

    /// <summary>The least need of the last window of frames, this one included (a queue of rising minima).</summary>
    float RunningMin(float need)
    {
        int n = _window;
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % n] >= need) _minCount--;
        while (_minCount > 0 && _minFrame[_minHead] <= _frame - _window)
        {
            _minHead = (_minHead + 1) % n;
            _minCount--;
        }
        int back = (_minHead + _minCount) % n;
        _minValue[back] = need;
        _minFrame[back] = _frame;
        _minCount++;
        return _minValue[_minHead];
    }

    static short ToShort(float v) => (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f);
}
