using LevelCrossing.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.Desktop;

/// <summary>The picture side of the window: the renderer, the icon and the screenshot of --screenshot-at.</summary>
internal sealed partial class DesktopGame
{
    SceneRenderer? _renderer;
    bool _screenshotDue;

    /// <summary>The icon waits until the first picture is on the screen: the window is usable without it.</summary>
    void ApplyIcon() => WindowIcon.Apply(Window.Handle, Path.Combine(Assets.Root, "icon.png"));

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        base.UnloadContent();
    }

    void DrawFrame()
    {
        _renderer!.DrawPrepared();
        _stats?.Drawn(_renderer.ListTicks, _renderer.HandOverTicks);
        if (!_screenshotDue) return;
        var file = _options.ScreenshotFile!;
        try
        {
            Screenshot.Save(GraphicsDevice, file);
            Log.Info($"screenshot of frame {_engine.Clock.FrameCount} written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the screenshot cannot be written to {file} ({e.Message})");
            ExitCode = 1;
        }
        // The game's own quit, which the parents' lock lets through (a close request it refuses).
        _engine.RequestQuit();
        Exit();
    }

    /// <summary>Once the asked frame has run, no further frame runs until it is drawn and written.</summary>
    bool WaitingForScreenshot() => _screenshotDue;

    void NoteScreenshotFrame()
    {
        if (_options.ScreenshotFile is not null && _engine.Clock.FrameCount >= _options.ScreenshotAt) _screenshotDue = true;
    }
}
