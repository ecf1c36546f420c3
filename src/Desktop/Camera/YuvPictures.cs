/*
 * Converts each four-byte group, two brightness samples sharing one colour pair, into two opaque
 * RGBA pixels with integer arithmetic, after checking the length of both buffers.
 */
namespace LevelCrossing.Desktop.Camera;

/// <summary>Packed 4:2:2 pictures (YUYV or UYVY, studio range, rows top first) into RGBA pixels.</summary>
internal static class YuvPictures
{
    /// <summary>Answers false when <paramref name="source"/> is too short for the picture.</summary>
    public static bool ToRgba(ReadOnlySpan<byte> source, bool uyvy, byte[] rgba, int width, int height)
    {
        int pairs = width / 2 * height;
        if (source.Length < pairs * 4 || rgba.Length < width * height * 4) return false;
        // Byte positions inside a group: YUYV keeps brightness at 0 and 2, UYVY at 1 and 3.
        int y0 = uyvy ? 1 : 0, u = uyvy ? 0 : 1, y1 = uyvy ? 3 : 2, v = uyvy ? 2 : 3;
        var dest = rgba.AsSpan();
        for (int i = 0, s = 0, d = 0; i < pairs; i++, s += 4, d += 8)
        {
            int cu = source[s + u] - 128, cv = source[s + v] - 128;
            // The factors are scaled by 256 and the 128 rounds the later shift: brightness 235
            // with neutral colour gives (298 * 219 + 128) >> 8 = 255.
            int r = 409 * cv + 128, g = -100 * cu - 208 * cv + 128, b = 516 * cu + 128;
            Put(dest.Slice(d, 4), 298 * (source[s + y0] - 16), r, g, b);
            Put(dest.Slice(d + 4, 4), 298 * (source[s + y1] - 16), r, g, b);
        }
        return true;
    }

    static void Put(Span<byte> px, int y, int r, int g, int b)
    {
        px[0] = Clamp((y + r) >> 8);
        px[1] = Clamp((y + g) >> 8);
        px[2] = Clamp((y + b) >> 8);
        px[3] = 255;
    }

    internal static byte Clamp(int v) => (byte)(v < 0 ? 0 : v > 255 ? 255 : v);
}
