using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>
/// A place or a size on the game's screen: a shared, mutable point of two floats. The mutators change this record and hand it back for chaining;
/// <see cref="cpy"/> and the static operations make new records. Screen-style means origin at the top-left
/// of the 960 × 640 master area with y down; centred means origin at its middle with y up.
/// </summary>
public sealed class CPoint
{
    const float HalfW = libGame.mst_width / 2, HalfH = libGame.mst_height / 2;

    public float x, y;

    public CPoint() { }
    public CPoint(float x, float y) { this.x = x; this.y = y; }
    public CPoint(CPoint p) { x = p.x; y = p.y; }
    public CPoint(Vector3 v) { x = v.X; y = v.Y; }
    public CPoint(CRect r) { x = r.x; y = r.y; }

    public CPoint cpy() => new(x, y);

    public CPoint set(float x, float y) { this.x = x; this.y = y; return this; }
    public CPoint set(CPoint p) => set(p.x, p.y);

    // The argument is read before this record is written, so p.add(p) doubles p.
    public CPoint add(float x, float y) { this.x += x; this.y += y; return this; }
    public CPoint add(CPoint p) => add(p.x, p.y);

    public CPoint sub(float x, float y) { this.x -= x; this.y -= y; return this; }
    public CPoint sub(CPoint p) => sub(p.x, p.y);

    public CPoint mul(float scalar) { x *= scalar; y *= scalar; return this; }

    public static CPoint vec2(Vector2 v) => new(v.X, v.Y);
    public static CPoint vec3(Vector3 v) => new(v.X, v.Y);

    /// <summary>Centred to screen-style.</summary>
    public static CPoint changer(float x, float y) => new(x + HalfW, HalfH - y);
    public static CPoint changer(CPoint p) => changer(p.x, p.y);
    public static CPoint changer(Vector3 v) => changer(v.X, v.Y);

    /// <summary>Screen-style to centred.</summary>
    public static CPoint center(float x, float y) => new(x - HalfW, HalfH - y);
    public static CPoint center(CPoint p) => center(p.x, p.y);

    public static Vector3 vcenter(float x, float y) => new(x - HalfW, HalfH - y, 0);
    public static Vector3 vcenter(CPoint p) => vcenter(p.x, p.y);

    public static Vector3 vec3(CPoint p) => new(p.x, p.y, 0);
    public static Vector3 vec3(float x, float y) => new(x, y, 0);

    public override string ToString() => libGame.logs_cp(this);
}
