namespace LevelCrossing.Desktop;

/// <summary>The window's size when the command line names none: a comfortable share of the monitor in the
/// game's own 3:2 shape, so that it is neither tiny on a large screen nor larger than a small one.</summary>
internal static class WindowSize
{
    public const int DesignWidth = 960, DesignHeight = 640;

    /// <summary>For a monitor whose usable part is <paramref name="width"/> × <paramref name="height"/>: three quarters of
    /// its height, at most nine tenths of its width; the design size when the monitor is not known.</summary>
    public static (int Width, int Height) For(int width, int height)
    {
        if (width <= 0 || height <= 0) return (DesignWidth, DesignHeight);
        double h = Math.Min(height * 0.75, width * 0.9 * DesignHeight / DesignWidth);
        int hh = Math.Max(120, (int)Math.Round(h / 2) * 2);
        return (Math.Max(160, hh * DesignWidth / DesignHeight), hh);
    }
}
