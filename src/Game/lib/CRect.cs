using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>An area of the game's screen (the boxes of the overlap tests of libGame): a shared, mutable rectangle: corner (x, y), width and height. Conversions move only the corner.</summary>
public sealed class CRect
{
    const float HalfW = libGame.mst_width / 2, HalfH = libGame.mst_height / 2;

    public float x, y, w, h;

    public CRect() { }
    public CRect(float x, float y, float w, float h) { this.x = x; this.y = y; this.w = w; this.h = h; }
    public CRect(CRect r) { x = r.x; y = r.y; w = r.w; h = r.h; }

    /// <summary>Centred corner to screen-style.</summary>
    public static CRect changer(Vector3 v, float w, float h) => new(v.X + HalfW, HalfH - v.Y, w, h);

    /// <summary>Screen-style corner to centred.</summary>
    public static CRect center(float x, float y, float w, float h) => new(x - HalfW, HalfH - y, w, h);
    public static CRect center(CRect r) => center(r.x, r.y, r.w, r.h);

    /// <summary>A w × h rectangle centred on <paramref name="pos"/>.</summary>
    public static CRect touchrect(CPoint pos, float w, float h) => new(pos.x - w / 2, pos.y - h / 2, w, h);
}
