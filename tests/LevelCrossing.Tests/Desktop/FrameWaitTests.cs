using System.Diagnostics;
using LevelCrossing.Desktop;

namespace LevelCrossing.Tests.Desktop;

public class FrameWaitTests
{
    static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>A frame that ran one step on time sleeps until shortly before the next is due: a still one as soon as
    /// its picture is decided, a drawn one once its picture is on the screen (rather than leaving the loop to spin).
    /// Only the least time is held to, as a loaded machine may sleep longer.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_on_time_sleeps_until_the_next_is_nearly_due(bool idle)
    {
        var wait = new FrameWait(Frame);
        long start = Stopwatch.GetTimestamp();
        wait.Stepped(start);
        wait.FrameDone(idle);
        wait.Presented();
        var slept = Stopwatch.GetElapsedTime(start);
        // Due at 16.7 ms, woken a quarter of a millisecond early; a millisecond more spares the clock's rounding.
        Assert.True(slept >= Frame - TimeSpan.FromMilliseconds(1.25), $"returned after {slept.TotalMilliseconds:0.0} ms");
    }
}
