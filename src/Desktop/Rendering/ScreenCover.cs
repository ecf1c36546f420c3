using Microsoft.Xna.Framework;
using NVector2 = System.Numerics.Vector2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// What of the screen the opaque pictures taken so far leave uncovered, as a few rectangles of window pixels: each
/// picture's rectangle is cut out of them. Going down the drawing list from the top, the first picture after which
/// nothing is left uncovered hides everything under it. Past <see cref="MostPieces"/> rectangles the count gives up
/// (<see cref="TakeAway"/> answers false), which only draws more.
/// </summary>
internal sealed class ScreenCover
{
    public const int MostPieces = 16;

    Rectangle[] _pieces = new Rectangle[MostPieces], _left = new Rectangle[MostPieces];
    int _count;

    /// <summary>Nothing of the screen is left uncovered.</summary>
    public bool Covered => _count == 0;

    /// <summary>Starts again with the whole of <paramref name="screen"/> uncovered.</summary>
    public void Start(Rectangle screen)
    {
        _pieces[0] = screen;
        _count = screen.Width > 0 && screen.Height > 0 ? 1 : 0;
    }

    /// <summary>Cuts <paramref name="cover"/> out of what is uncovered; false when the rest would take too many pieces.</summary>
    public bool TakeAway(Rectangle cover)
    {
        int n = 0;
        for (int p = 0; p < _count; p++)
        {
            var piece = _pieces[p];
            if (!cover.Intersects(piece))
            {
                if (!Put(ref n, piece)) return false;
                continue;
            }
            int top = Math.Max(piece.Top, cover.Top), bottom = Math.Min(piece.Bottom, cover.Bottom);
            if (!Put(ref n, new Rectangle(piece.Left, piece.Top, piece.Width, top - piece.Top))
                || !Put(ref n, new Rectangle(piece.Left, bottom, piece.Width, piece.Bottom - bottom))
                || !Put(ref n, new Rectangle(piece.Left, top, cover.Left - piece.Left, bottom - top))
                || !Put(ref n, new Rectangle(cover.Right, top, piece.Right - cover.Right, bottom - top)))
                return false;
        }
        (_pieces, _left) = (_left, _pieces);
        _count = n;
        return true;
    }

    bool Put(ref int n, Rectangle r)
    {
        if (r.Width <= 0 || r.Height <= 0) return true;
        if (n == MostPieces) return false;
        _left[n++] = r;
        return true;
    }

    /// <summary>The window pixels that a quad along the axes fills whole, given its corners in order; none for a quad
    /// turned or skewed, or too thin to fill a pixel.</summary>
    public static Rectangle? Fills(NVector2 a, NVector2 b, NVector2 c, NVector2 d)
    {
        bool upright = a.X == d.X && b.X == c.X && a.Y == b.Y && c.Y == d.Y;
        bool turned = a.X == b.X && c.X == d.X && a.Y == d.Y && b.Y == c.Y;
        if (!upright && !turned) return null;
        int left = (int)MathF.Ceiling(MathF.Min(a.X, c.X)), right = (int)MathF.Floor(MathF.Max(a.X, c.X));
        int top = (int)MathF.Ceiling(MathF.Min(a.Y, c.Y)), bottom = (int)MathF.Floor(MathF.Max(a.Y, c.Y));
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : null;
    }
}
