using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// Waits, asleep, for the time the next frame is due. MonoGame waits for it by sleeping a millisecond at a time and
/// spinning through the last two; after a frame that drew nothing that spin is most of what a still screen costs,
/// and after a drawn one it is a good part of what the main thread costs. The wait ends a little early, so the
/// loop's own spin keeps the frame on time.
/// </summary>
internal sealed class FrameWait
{
    static readonly long Early = Stopwatch.Frequency / 4000; // a quarter of a millisecond

    readonly long _frameTicks;
    long _firstStep;
    int _steps;
    bool _drawnOnTime;

    public FrameWait(TimeSpan frame) => _frameTicks = (long)(frame.TotalSeconds * Stopwatch.Frequency);

    /// <summary>A step of the world begins now.</summary>
    public void Stepped(long now)
    {
        if (_steps++ == 0) _firstStep = now;
    }

    /// <summary>The frame's picture was decided on: an <paramref name="idle"/> frame (nothing to draw) that ran one step
    /// on time sleeps until shortly before the next frame is due, one to draw does so once it is on the screen
    /// (<see cref="Presented"/>); a frame catching up runs the next one at once.</summary>
    public void FrameDone(bool idle)
    {
        bool onTime = _steps == 1;
        _steps = 0;
        _drawnOnTime = !idle && onTime;
        if (idle && onTime) SleepUntilDue();
    }

    /// <summary>The frame's picture is on the screen.</summary>
    public void Presented()
    {
        if (!_drawnOnTime) return;
        _drawnOnTime = false;
        SleepUntilDue();
    }

    void SleepUntilDue()
    {
        long left = _firstStep + _frameTicks - Early - Stopwatch.GetTimestamp();
        if (left <= 0) return;
        if (OperatingSystem.IsLinux())
        {
            long ns = left * 1_000_000_000 / Stopwatch.Frequency;
            var t = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            nanosleep(ref t, IntPtr.Zero);
        }
        else Thread.Sleep((int)(left * 1000 / Stopwatch.Frequency));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int nanosleep(ref TimeSpec request, IntPtr remaining);
}
