using System.Diagnostics;
using System.Globalization;
using LevelCrossing.Frame;

namespace LevelCrossing.Desktop;

/// <summary>Says once, in every build, when the first picture reached the screen and when the title first
/// takes a touch: what a user waits for at start, measured from the start of the process. The benchmark
/// command reads these lines.</summary>
internal sealed partial class DesktopGame
{
    public const string FirstFrameLine = "first frame drawn";
    public const string TitleReadyLine = "title takes touches";
    const string TitleScene = "SceneTitle";

    bool _firstFrameShown, _titleReady;

    static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>After a step: the title's manager ran its frame work, nothing covering the screen, so a touch in
    /// this frame would have been taken.</summary>
    void NoteTitleReady()
    {
        if (_titleReady || _engine.Scenes.ActiveSceneName != TitleScene) return;
        if (libSceneFade.Instance is { IsFading: true } || canvasField.Instance is { } f && f.nowCoverAct()) return;
        if (_engine.FindObjectOfType<gmManager>() is not { } manager || manager.waitFlg()) return;
        _titleReady = true;
        Log.Info($"{TitleReadyLine} {SinceStart().ToString("0", CultureInfo.InvariantCulture)} ms after the process started");
    }

    protected override void EndDraw()
    {
        long start = Now();
        base.EndDraw();
        NotePresent(Now() - start);
        _frameWait?.Presented();
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        Log.Info($"{FirstFrameLine} {SinceStart().ToString("0", CultureInfo.InvariantCulture)} ms after the process started");
        ApplyIcon();
    }
}
