using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.Desktop;

/// <summary>
/// Full screen on the monitor the window is on, at that monitor's resolution. Full screen is the window
/// manager's job; on a display without one (a bare kiosk session) the window becomes borderless, as large as
/// the monitor and placed over it.
/// </summary>
internal sealed partial class DesktopGame
{
    bool _fullScreen, _bareDisplay;
    Point _windowedSize;

    /// <summary>The back buffer at start: the monitor's size in full screen, else the size asked for or a share of the monitor.</summary>
    (int, int) StartSize(bool fullScreen)
    {
        if (fullScreen && SdlWindow.MonitorSize(Window.Handle) is { } monitor) return monitor;
        if (_options.SizeGiven) return (_options.WindowWidth, _options.WindowHeight);
        var usable = SdlWindow.UsableSize() ?? SdlWindow.MonitorSize(Window.Handle);
        return usable is { } u ? WindowSize.For(u.Width, u.Height) : (_options.WindowWidth, _options.WindowHeight);
    }

    void ToggleFullScreen()
    {
        bool on = !_fullScreen;
        if (on)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _windowedSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var (width, height) = SdlWindow.MonitorSize(Window.Handle) ?? (mode.Width, mode.Height);
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _bareDisplay = !WindowManager.Present();
        }
        else if (_windowedSize != Point.Zero)
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _fullScreen = on;
        _graphics.IsFullScreen = on && !_bareDisplay;
        Window.IsBorderless = on && _bareDisplay;
        _graphics.ApplyChanges();
        if (on && _bareDisplay) CoverMonitor();
        ReportWindowSize();
        _renderer!.Redraw();
    }

    void CoverMonitor()
    {
        if (SdlWindow.MonitorBounds(Window.Handle) is { } b) Window.Position = new Point(b.X, b.Y);
        Log.Info("no window manager on this display: full screen is a borderless window over the monitor");
    }
}
