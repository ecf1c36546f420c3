using Microsoft.Xna.Framework;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// The largest rectangle of wholly opaque pixels inside a picture of a sheet page: drawn at full opacity, the picture
/// hides whatever lies under that part of it, however it is blended.
/// </summary>
internal static class OpaqueCore
{
    /// <summary>Pictures smaller than this a side hide too little to be worth the search.</summary>
    public const int LeastSide = 48;

    /// <summary>The largest all-opaque rectangle within the box of the page (pixels of the page); empty when none is
    /// <see cref="LeastSide"/> a side. Rows are scanned once, keeping for each column how many opaque pixels run up to
    /// the row: the largest rectangle under that skyline, found with a stack, is the largest ending at the row.</summary>
    public static Rectangle Find(byte[] rgba, int pageWidth, Rectangle box)
    {
        if (box.Width < LeastSide || box.Height < LeastSide) return Rectangle.Empty;
        var heights = new int[box.Width + 1];
        var stack = new int[box.Width + 1];
        var best = Rectangle.Empty;
        long bestArea = 0;
        for (int y = box.Top; y < box.Bottom; y++)
        {
            int row = (y * pageWidth + box.Left) * 4 + 3;
            for (int x = 0; x < box.Width; x++) heights[x] = rgba[row + x * 4] == 255 ? heights[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= box.Width; x++)
            {
                int h = x < box.Width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    int height = heights[stack[--top]];
                    int left = top == 0 ? 0 : stack[top - 1] + 1;
                    long area = (long)height * (x - left);
                    if (area > bestArea && height >= LeastSide && x - left >= LeastSide)
                    {
                        bestArea = area;
                        best = new Rectangle(box.Left + left, y - height + 1, x - left, height);
                    }
                }
                stack[top++] = x;
            }
        }
        return best;
    }
}
