/*
 * Decodes a screenshot once and counts, area by area, the pixels that the caller's test accepts
 * for the area's kind, failing when fewer than the area's Share pass or the area holds no pixel.
 */
using LevelCrossing.TestHelper;

namespace LevelCrossing.Tests.Drawing;

/// <summary>Reads a window picture back and checks each of its areas for the colour it must mostly have.</summary>
internal static class ShotAreas
{
    public delegate bool Colour(string kind, byte r, byte g, byte b);

    public static void Check(string name, string file, int width, int height, IEnumerable<CrossingShots.Area> areas, Colour passes)
    {
        var (w, h, rgba) = PngFile.Read(file);
        Assert.Equal((width, height), (w, h));
        foreach (var a in areas)
        {
            int n = 0, hits = 0;
            // Fractions are cut off and the bottom and right edges left out: 10.6 to 13.2 gives
            // 10, 11 and 12.
            for (int y = (int)a.Top; y < (int)a.Bottom; y++)
                for (int x = (int)a.Left; x < (int)a.Right; x++)
                {
                    int i = (y * w + x) * 4;
                    n++;
                    if (passes(a.Kind, rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
                }
            Assert.True(n > 0 && hits >= a.Share * n, $"{name}: {a.What} in ({a.Left}, {a.Top})-({a.Right}, {a.Bottom}): {hits} of {n} pixels");
        }
    }
}
