using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>The enabled hit areas of active objects in one world, and the point query over them.</summary>
public sealed class HitAreas
{
    readonly List<BoxHitArea> _areas = new();

    public static HitAreas Of(Engine world)
    {
        var h = world.GetService<HitAreas>();
        if (h is null) { h = new HitAreas(); world.SetService(h); }
        return h;
    }

    internal void Add(BoxHitArea a) { if (!_areas.Contains(a)) _areas.Add(a); }
    internal void Remove(BoxHitArea a) => _areas.Remove(a);

    /// <summary>Adds to <paramref name="into"/> every enabled hit area of an active object that contains the
    /// world point, whatever the drawing order; answers how many were added.</summary>
    public int OverlapPoint(Vector2 world, List<BoxHitArea> into)
    {
        int n = 0;
        foreach (var a in _areas)
        {
            if (!a.IsActiveAndEnabled || !a.Contains(world)) continue;
            into.Add(a);
            n++;
        }
        return n;
    }

    /// <summary>The point in the object's own plane (z = 0). Only the flat part of the placement counts,
    /// so a zero depth scale (common on flat pictures) does not stop hits; a box squashed flat in x or y
    /// is never hit.</summary>
    internal static bool ToLocal(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        // Row vectors: world = local.x * row1 + local.y * row2 + row4.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float px = world.X - m.M41, py = world.Y - m.M42;
        local = new Vector2((px * m.M22 - py * m.M21) / det, (py * m.M11 - px * m.M12) / det);
        return true;
    }
}

/// <summary>The point query of the running world.</summary>
public static class HitTest
{
    /// <summary>Every enabled hit area of an active object at the world point, into <paramref name="into"/>.</summary>
    public static int OverlapPoint(Vector2 world, List<BoxHitArea> into) => HitAreas.Of(Engine.Current).OverlapPoint(world, into);
}
