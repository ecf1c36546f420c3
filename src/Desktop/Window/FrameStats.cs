using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace LevelCrossing.Desktop;

/// <summary>
/// The distribution of the main thread's work per frame in the window, for --stats: the world's step, the
/// drawing list, the hand-over of the frame to the graphics driver, and their sum; the frames presented and those
/// skipped (the picture on the screen was the same) and the frames that were missed (a frame later than its time). Samples go into fixed histograms of one microsecond, so a
/// run of any length costs nothing per frame and the percentiles are exact to the microsecond.
/// </summary>
internal sealed class FrameStats
{
    const int Buckets = 100_000; // up to 100 ms; longer frames count in the last one, and in the maximum
    static readonly double TicksPerMicrosecond = Stopwatch.Frequency / 1e6;

    sealed class Series(string name)
    {
        public readonly string Name = name;
        public readonly int[] Counts = new int[Buckets];
        public long Samples;
        public double MaxUs;

        public void Add(long ticks)
        {
            double us = ticks / TicksPerMicrosecond;
            Counts[(int)Math.Clamp(us, 0, Buckets - 1)]++;
            Samples++;
            if (us > MaxUs) MaxUs = us;
        }

        public double PercentileUs(double p)
        {
            if (Samples == 0) return 0;
            long rank = (long)Math.Ceiling(p * Samples);
            long seen = 0;
            for (int i = 0; i < Buckets; i++)
            {
                seen += Counts[i];
                if (seen >= rank) return Math.Min(i, MaxUs);
            }
            return MaxUs;
        }
    }

    readonly Series _update = new("update"), _list = new("drawing list"), _handOver = new("GPU hand-over"), _work = new("work"),
        _present = new("present");
    readonly double _frameTicks;
    long _updateTicks, _lastFrame;
    long _missed, _frames, _skipped, _held;

    public FrameStats(double framesPerSecond) => _frameTicks = Stopwatch.Frequency / framesPerSecond;

    public void Update(long ticks) => _updateTicks += ticks;

    /// <summary>One picture: the drawing list and the hand-over of this frame, with the updates that ran before it.</summary>
    public void Drawn(long listTicks, long handOverTicks)
    {
        _update.Add(_updateTicks);
        _list.Add(listTicks);
        _handOver.Add(handOverTicks);
        _work.Add(_updateTicks + listTicks + handOverTicks);
        _updateTicks = 0;
        _frames++;
    }

    /// <summary>A frame not drawn, at the stopwatch time <paramref name="now"/>: its picture was on the screen already,
    /// or it was <paramref name="held"/> for a page being read. Its work was the updates before it and the drawing list.</summary>
    public void Skipped(long listTicks, long now, bool held = false)
    {
        if (held) _held++;
        _update.Add(_updateTicks);
        _list.Add(listTicks);
        _handOver.Add(0);
        _work.Add(_updateTicks + listTicks);
        _updateTicks = 0;
        _skipped++;
        Arrived(now);
    }

    /// <summary>The picture went to the screen at the stopwatch time <paramref name="now"/>.</summary>
    public void Presented(long presentTicks, long now)
    {
        _present.Add(presentTicks);
        Arrived(now);
    }

    /// <summary>A frame was done, presented or skipped; a gap of more than one and a half frames since the last one missed frames.</summary>
    void Arrived(long now)
    {
        if (_lastFrame != 0)
        {
            double gap = (now - _lastFrame) / _frameTicks;
            if (gap > 1.5) _missed += (long)Math.Round(gap) - 1;
        }
        _lastFrame = now;
    }

    public string Report(int width, int height, string scene)
    {
        var s = new StringBuilder();
        string N(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        s.AppendLine($"window {width}x{height}, scene {scene}, {_frames} frames presented, {_skipped} skipped, {_missed} missed");
        s.AppendLine("main thread per frame, ms: p50 p99 max");
        foreach (var x in new[] { _update, _list, _handOver, _work })
            s.AppendLine($"{x.Name}: {N(x.PercentileUs(0.50) / 1000)} {N(x.PercentileUs(0.99) / 1000)} {N(x.MaxUs / 1000)}");
        s.AppendLine($"present (waits for the driver and the display, not counted as work): {N(_present.PercentileUs(0.50) / 1000)} {N(_present.PercentileUs(0.99) / 1000)} {N(_present.MaxUs / 1000)}");
        s.AppendLine($"skipped frames held for pictures being read: {_held}");
        return s.ToString();
    }
}
