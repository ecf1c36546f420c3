using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>A rectangle on the logical screen: pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float Left, float Bottom, float Width, float Height)
{
    public Vector2 Centre => new(Left + Width * 0.5f, Bottom + Height * 0.5f);
}

/// <summary>Where objects are on the logical screen, and active objects by name or path, for scripts and dumps.</summary>
public static class ScreenPlace
{
    /// <summary>An active object named <paramref name="path"/>, or reached by a path of names (<c>A/B/C</c>) from an
    /// active object named A anywhere in the world; every object on the way active.</summary>
    public static SceneObject? FindActive(Engine world, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in world.Roots)
            if (Walk(r, parts) is { } hit) return hit;
        return null;
    }

    static SceneObject? Walk(SceneObject o, string[] parts)
    {
        if (!o.ActiveInHierarchy || !RuntimeObject.Alive(o)) return null;
        if (o.Name == parts[0] && Follow(o, parts) is { } hit) return hit;
        foreach (var ch in o.Children)
            if (Walk(ch, parts) is { } found) return found;
        return null;
    }

    static SceneObject? Follow(SceneObject start, string[] parts)
    {
        SceneObject? o = start;
        for (int i = 1; i < parts.Length && o is not null; i++)
        {
            SceneObject? next = null;
            foreach (var ch in o.Children)
                if (ch.Name == parts[i] && ch.ActiveInHierarchy && RuntimeObject.Alive(ch)) { next = ch; break; }
            o = next;
        }
        return o;
    }

    /// <summary>The object's rectangle on the screen, or null without one.</summary>
    public static ScreenRect? OfRect(SceneObject o)
    {
        if (o.Rect is null) return null;
        var size = o.RectSize;
        var min = -o.Rect.Pivot * size;
        return Bounds(o.WorldMatrix, min, min + size);
    }

    /// <summary>The first enabled hit area's box on the screen, or null without one.</summary>
    public static ScreenRect? OfHitArea(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is BoxHitArea { Enabled: true } a)
                return Bounds(o.WorldMatrix, a.Offset - a.Size * 0.5f, a.Offset + a.Size * 0.5f);
        return null;
    }

    /// <summary>Where a tap on the object lands: the centre of its hit area, else of its rectangle, else its position.</summary>
    public static Vector2 TapPoint(SceneObject o)
    {
        if ((OfHitArea(o) ?? OfRect(o)) is { } r) return r.Centre;
        var p = o.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    static ScreenRect Bounds(in Matrix4x4 m, Vector2 min, Vector2 max)
    {
        Span<Vector2> corners = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        foreach (var c in corners)
        {
            var w = Vector2.Transform(c, m);
            l = MathF.Min(l, w.X); r = MathF.Max(r, w.X);
            b = MathF.Min(b, w.Y); t = MathF.Max(t, w.Y);
        }
        return new ScreenRect(l, b, r - l, t - b);
    }
}
