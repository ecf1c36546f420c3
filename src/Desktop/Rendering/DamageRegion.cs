using Microsoft.Xna.Framework;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// The parts of the window's picture that a frame draws again, as a few rectangles in window pixels. Each rectangle
/// costs a pass over the drawing list, so rectangles that would waste little by being one are joined, and past
/// <see cref="MaxRectangles"/> the two whose join wastes least are.
/// </summary>
internal sealed class DamageRegion
{
    public const int MaxRectangles = 6;
    /// <summary>Past this share of the whole, one rectangle over everything costs less than the passes.</summary>
    const float WholeShare = 0.6f;

    readonly Rectangle[] _rects = new Rectangle[MaxRectangles + 1];
    Rectangle _bounds;

    public int Count { get; private set; }
    public Rectangle this[int index] => _rects[index];

    /// <summary>Empties the region; nothing of it reaches outside <paramref name="bounds"/>.</summary>
    public void Clear(Rectangle bounds)
    {
        _bounds = bounds;
        Count = 0;
    }

    /// <summary>The whole of the bounds, as one rectangle.</summary>
    public void Whole()
    {
        Count = 0;
        if (!_bounds.IsEmpty) _rects[Count++] = _bounds;
    }

    public bool IsWhole => Count == 1 && _rects[0] == _bounds;

    /// <summary>The pixels of all rectangles, those where two overlap counted twice.</summary>
    public long Area
    {
        get
        {
            long a = 0;
            for (int i = 0; i < Count; i++) a += AreaOf(_rects[i]);
            return a;
        }
    }

    public void Add(Rectangle r)
    {
        r = Rectangle.Intersect(r, _bounds);
        if (r.IsEmpty || IsWhole) return;
        _rects[Count++] = r;
        // A join can make the joined rectangle worth joining with another.
        while (JoinOne(cheapOnly: Count <= MaxRectangles)) { }
        if (Area > WholeShare * AreaOf(_bounds)) Whole();
    }

    /// <summary>Joins the pair whose join wastes least: any pair when there are too many, else only a pair whose join
    /// covers no more than the two apart.</summary>
    bool JoinOne(bool cheapOnly)
    {
        int bestA = -1, bestB = -1;
        long bestWaste = long.MaxValue;
        for (int a = 0; a < Count; a++)
            for (int b = a + 1; b < Count; b++)
            {
                long waste = AreaOf(Rectangle.Union(_rects[a], _rects[b])) - AreaOf(_rects[a]) - AreaOf(_rects[b]);
                if (waste < bestWaste)
                {
                    bestWaste = waste;
                    bestA = a;
                    bestB = b;
                }
            }
        if (bestA < 0 || cheapOnly && bestWaste > 0) return false;
        _rects[bestA] = Rectangle.Union(_rects[bestA], _rects[bestB]);
        _rects[bestB] = _rects[--Count];
        return true;
    }

    static long AreaOf(Rectangle r) => (long)r.Width * r.Height;
}
