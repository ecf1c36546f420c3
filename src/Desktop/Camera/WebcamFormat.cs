using FlashCap;

namespace LevelCrossing.Desktop.Camera;

/// <summary>
/// Which of a webcam's formats the game films with: YUYV, UYVY or MJPEG, at most 1280 × 720. A steady picture
/// (15 or more pictures a second) comes first, then the larger picture, then the format that costs less to
/// turn into pixels (YUYV and UYVY over MJPEG), then the rate nearest 30.
/// </summary>
internal static class WebcamFormat
{
    public const int MaxWidth = 1280, MaxHeight = 720;
    const double SteadyRate = 15;

    public static bool IsUsable(VideoCharacteristics c) =>
        c.PixelFormat is PixelFormats.YUYV or PixelFormats.UYVY or PixelFormats.JPEG
        && c.Width > 0 && c.Height > 0 && c.Width <= MaxWidth && c.Height <= MaxHeight
        && c.Width % 2 == 0 && Rate(c) > 0;

    /// <summary>The format to film with; none when the device offers no usable one.</summary>
    public static VideoCharacteristics? Choose(IEnumerable<VideoCharacteristics> offered)
    {
        VideoCharacteristics? best = null;
        foreach (var c in offered)
            if (IsUsable(c) && (best is null || Better(c, best))) best = c;
        return best;
    }

    static bool Better(VideoCharacteristics a, VideoCharacteristics b)
    {
        bool steadyA = Rate(a) >= SteadyRate, steadyB = Rate(b) >= SteadyRate;
        if (steadyA != steadyB) return steadyA;
        long areaA = (long)a.Width * a.Height, areaB = (long)b.Width * b.Height;
        if (areaA != areaB) return areaA > areaB;
        bool rawA = a.PixelFormat != PixelFormats.JPEG, rawB = b.PixelFormat != PixelFormats.JPEG;
        if (rawA != rawB) return rawA;
        return Math.Abs(Rate(a) - 30) < Math.Abs(Rate(b) - 30);
    }

    static double Rate(VideoCharacteristics c) =>
        c.FramesPerSecond.Denominator == 0 ? 0 : (double)c.FramesPerSecond.Numerator / c.FramesPerSecond.Denominator;
}
