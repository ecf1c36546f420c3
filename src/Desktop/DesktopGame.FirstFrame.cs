using System.Diagnostics;
using System.Globalization;

namespace LevelCrossing.Desktop;

/// <summary>Says once, in every build, when the first picture reached the screen: what a user waits for at
/// start, measured from the start of the process. The benchmark command reads this line.</summary>
internal sealed partial class DesktopGame
{
    public const string FirstFrameLine = "first frame drawn";

    bool _firstFrameShown;

    protected override void EndDraw()
    {
        long start = Now();
        base.EndDraw();
        NotePresent(Now() - start);
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"{FirstFrameLine} {ms.ToString("0", CultureInfo.InvariantCulture)} ms after the process started");
    }
}
