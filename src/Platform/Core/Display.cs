using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// The screen as the game sees it. The device size is the host's window in real pixels; the logical size
/// is the resolution the game chose, in which touches arrive and canvases lay out (origin bottom-left).
/// The host shows the logical screen scaled to the window.
/// </summary>
public sealed class Display
{
    public int DeviceWidth { get; private set; } = 960;
    public int DeviceHeight { get; private set; } = 640;
    public int Width { get; private set; } = 960;
    public int Height { get; private set; } = 640;
    public bool FullScreen { get; private set; }
    public int RefreshRate { get; private set; } = 60;

    /// <summary>The safe area in logical pixels (x, y from the bottom-left, width, height); the whole screen unless set.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => _safe ?? (0, 0, Width, Height);
    (float, float, float, float)? _safe;

    /// <summary>Raised when the device or logical size changes.</summary>
    public event Action? Changed;

    /// <summary>The host reports the window's pixel size.</summary>
    public void SetDeviceSize(int width, int height)
    {
        if (width == DeviceWidth && height == DeviceHeight) return;
        DeviceWidth = Math.Max(1, width);
        DeviceHeight = Math.Max(1, height);
        Changed?.Invoke();
    }

    /// <summary>The game chooses its rendering resolution.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 60)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
        RefreshRate = refreshRate;
        Changed?.Invoke();
    }

    /// <summary>Sets a safe area smaller than the screen (a setting or a test); none restores the whole screen.</summary>
    public void SetSafeArea((float X, float Y, float Width, float Height)? area) => _safe = area;

    /// <summary>Device pixels per logical pixel: the logical screen is scaled uniformly to fit the window.</summary>
    public float ViewScale => MathF.Min((float)DeviceWidth / Width, (float)DeviceHeight / Height);

    /// <summary>Where the logical screen starts in the window (device pixels from the top-left), centred
    /// with bars on the sides that the window has to spare; whole pixels so the bars' edges stay sharp.</summary>
    public Vector2 ViewOffset
    {
        get
        {
            float k = ViewScale;
            return new(MathF.Floor((DeviceWidth - Width * k) / 2), MathF.Floor((DeviceHeight - Height * k) / 2));
        }
    }

    /// <summary>A point in device pixels (top-left origin, y down) as logical pixels (bottom-left origin, y up).
    /// The one place that maps the window to the game: the renderer draws with its inverse.</summary>
    public Vector2 DeviceToLogical(Vector2 p)
    {
        float k = ViewScale;
        var o = ViewOffset;
        return new((p.X - o.X) / k, Height - (p.Y - o.Y) / k);
    }

    /// <summary>A point in logical pixels as device pixels; the inverse of <see cref="DeviceToLogical"/>.</summary>
    public Vector2 LogicalToDevice(Vector2 p)
    {
        float k = ViewScale;
        var o = ViewOffset;
        return new(o.X + p.X * k, o.Y + (Height - p.Y) * k);
    }
}

/// <summary>The display of the running world.</summary>
public static class Screen
{
    static Display D => Engine.Current.Display;
    public static int Width => D.Width;
    public static int Height => D.Height;
    public static int DeviceWidth => D.DeviceWidth;
    public static int DeviceHeight => D.DeviceHeight;
    public static (float X, float Y, float Width, float Height) SafeArea => D.SafeArea;
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 60) => D.SetResolution(width, height, fullScreen, refreshRate);
}
