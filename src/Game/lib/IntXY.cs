using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>A place on the game's screen in whole units: a shared, mutable point of two 32-bit integers; arithmetic wraps around on overflow.
/// Floats are truncated toward zero (values beyond the integer range saturate).</summary>
public sealed class IntXY
{
    public int x, y;

    public static IntXY zero() => new();
    public static IntXY p(int x, int y) => new(x, y);

    public IntXY() { }
    public IntXY(int x, int y) { this.x = x; this.y = y; }
    public IntXY(IntXY p) { x = p.x; y = p.y; }
    public IntXY(Vector3 v) { x = (int)v.X; y = (int)v.Y; }
    public IntXY(CPoint p) { x = (int)p.x; y = (int)p.y; }
    public IntXY(CRect r) { x = (int)r.x; y = (int)r.y; }

    public IntXY cpy() => new(x, y);

    public IntXY set(int x, int y) { this.x = x; this.y = y; return this; }
    public IntXY set(IntXY p) => set(p.x, p.y);

    public IntXY add(int x, int y) { unchecked { this.x += x; this.y += y; } return this; }
    public IntXY add(IntXY p) => add(p.x, p.y);

    public IntXY sub(int x, int y) { unchecked { this.x -= x; this.y -= y; } return this; }
    public IntXY sub(IntXY p) => sub(p.x, p.y);

    public IntXY mul(int scalar) { unchecked { x *= scalar; y *= scalar; } return this; }

    public override string ToString() => $"[{x} , {y}]";
}
