using Microsoft.Xna.Framework;
using NVector2 = System.Numerics.Vector2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>Window pixels that shapes reach, and those they wholly hide.</summary>
internal static class PixelBounds
{
    /// <summary>Every pixel that a shape within the box from <paramref name="min"/> to <paramref name="max"/> can touch,
    /// with a pixel to spare on each side for rounding.</summary>
    public static Rectangle Around(NVector2 min, NVector2 max)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return Huge;
        float left = Math.Clamp(MathF.Floor(min.X) - 1, -Limit, Limit), top = Math.Clamp(MathF.Floor(min.Y) - 1, -Limit, Limit);
        float right = Math.Clamp(MathF.Ceiling(max.X) + 1, -Limit, Limit), bottom = Math.Clamp(MathF.Ceiling(max.Y) + 1, -Limit, Limit);
        return new Rectangle((int)left, (int)top, (int)(right - left), (int)(bottom - top));
    }

    /// <summary>The pixels whose centres lie inside the axis-aligned box from <paramref name="min"/> to
    /// <paramref name="max"/>: those a quad filling the box writes (its edges' own centres left out).</summary>
    public static Rectangle Inside(NVector2 min, NVector2 max)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return Rectangle.Empty;
        float left = Math.Clamp(MathF.Floor(min.X - 0.5f) + 1, -Limit, Limit), top = Math.Clamp(MathF.Floor(min.Y - 0.5f) + 1, -Limit, Limit);
        float right = Math.Clamp(MathF.Ceiling(max.X - 0.5f), -Limit, Limit), bottom = Math.Clamp(MathF.Ceiling(max.Y - 0.5f), -Limit, Limit);
        if (right <= left || bottom <= top) return Rectangle.Empty;
        return new Rectangle((int)left, (int)top, (int)(right - left), (int)(bottom - top));
    }

    /// <summary>Far beyond any window (16384 a side at most), yet clear of overflow in sums of two.</summary>
    const float Limit = 1 << 24;
    static readonly Rectangle Huge = new(-(1 << 24), -(1 << 24), 1 << 25, 1 << 25);
}
