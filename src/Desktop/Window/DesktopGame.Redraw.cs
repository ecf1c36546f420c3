namespace LevelCrossing.Desktop;

/// <summary>
/// A frame whose picture is the one on the screen already is not drawn again: the world steps at 60 frames a
/// second either way, but a still screen costs the graphics driver nothing. The picture is drawn again whenever
/// the window may have lost it or changed (uncovered, resized, full screen, a new device) and for a screenshot.
/// A frame not drawn waits for the next asleep (<see cref="FrameWait"/>).
/// </summary>
internal sealed partial class DesktopGame
{
    FrameWait? _frameWait;

    /// <summary>Hooks the window's and the device's events that lose the picture on the screen.</summary>
    void WatchForLostPicture()
    {
        _frameWait = new FrameWait(TargetElapsedTime);
        Window.ClientSizeChanged += (_, _) => _renderer!.Redraw();
        _graphics.DeviceReset += (_, _) => _renderer!.Redraw();
        _graphics.DeviceCreated += (_, _) => _renderer!.Redraw();
        if (_pointer is not null) _pointer.PictureLost += () => _renderer!.Redraw();
    }

    /// <summary>Decided once per drawn or skipped frame, after the last step of the frame: a frame that runs two steps
    /// to catch up draws when either changed the picture. Without the window's events the picture is always drawn.</summary>
    protected override bool BeginDraw()
    {
        bool changed = _renderer!.Prepare(_engine);
        bool draw = changed || _screenshotDue || _pointer is null;
        if (!draw) _stats?.Skipped(_renderer.ListTicks, Now(), held: _renderer.Held);
        // Until the next frame nothing is left to do but wait for it.
        _frameWait!.FrameDone(idle: !draw);
        return draw && base.BeginDraw();
    }
}
