/*
 * Builds canvases, boxes and images in a running world and measures what they draw. Canvas makes a
 * root, and Box and Plain hang children under a given parent. Draw then builds a fresh DrawList,
 * from which Of picks the commands of one object for Bounds, Area and Covers. After a change to
 * the scene, call Draw again before measuring.
 */
using System.Numerics;

namespace LevelCrossing.Tests.Drawing;

/// <summary>Small builders for canvas trees in a running test world.</summary>
internal static class UiScene
{
    public static Canvas Canvas(string name = "Canvas", int order = 0, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Rect = new RectBox();
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        o.AddComponent<CanvasScaler>();
        return c;
    }

    public static SceneObject Box(SceneObject parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var o = SceneObject.Create(name, parent);
        o.Rect = new RectBox { Size = new Vector2(w, h) };
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public static Image Plain(SceneObject parent, string name, float w, float h, float x = 0, float y = 0, Rgba? color = null)
    {
        var img = Box(parent, name, w, h, x, y).AddComponent<Image>();
        // Without a colour the image keeps its own default.
        if (color is { } c) img.Color = c;
        return img;
    }

    public static DrawList Draw(Engine world)
    {
        var list = new DrawList();
        list.Build(world);
        return list;
    }

    /// <summary>
    /// Keeps the order of the list, and gives an empty list for an object that drew nothing.
    /// </summary>
    public static List<DrawCommand> Of(DrawList list, SceneObject o)
    {
        var found = new List<DrawCommand>();
        foreach (var d in list.Commands)
            if (d.Source == o) found.Add(d);
        return found;
    }

    /// <summary>The one quad an object draws, as (left, bottom, right, top) in logical pixels.</summary>
    public static (float l, float b, float r, float t) Bounds(DrawList list, SceneObject o)
    {
        var d = Assert.Single(Of(list, o));
        // Taking all four corners gives the enclosing box even when the quad is turned or
        // mirrored.
        float l = Min4(d.P0.X, d.P1.X, d.P2.X, d.P3.X), r = Max4(d.P0.X, d.P1.X, d.P2.X, d.P3.X);
        float b = Min4(d.P0.Y, d.P1.Y, d.P2.Y, d.P3.Y), t = Max4(d.P0.Y, d.P1.Y, d.P2.Y, d.P3.Y);
        return (l, b, r, t);
    }

    static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
    static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));

    /// <summary>Area covered by an object's quads (each drawn as the triangles 0-1-2 and 0-2-3).</summary>
    public static float Area(DrawList list, SceneObject o)
    {
        // Overlapping quads are added in full, so the sum can be larger than the area seen.
        float sum = 0;
        foreach (var d in Of(list, o)) sum += Triangle(d.P0, d.P1, d.P2) + Triangle(d.P0, d.P2, d.P3);
        return sum;
    }

    public static bool Covers(DrawList list, SceneObject o, Vector2 p)
    {
        foreach (var d in Of(list, o))
            if (InTriangle(p, d.P0, d.P1, d.P2) || InTriangle(p, d.P0, d.P2, d.P3)) return true;
        return false;
    }

    /// <summary>
    /// Half the cross product without its sign, so the winding does not matter: (0,0), (4,0), (0,2)
    /// gives 8 / 2 = 4.
    /// </summary>
    static float Triangle(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;

    /// <summary>
    /// A point is inside when its three cross products do not mix signs, whichever way round the
    /// corners go; a point on an edge counts as inside. The area test turns away collapsed
    /// triangles, where all three products can be zero.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos) && Triangle(a, b, c) > 0;
    }

    /// <summary>
    /// With y upwards, positive when p lies left of the line from a to b, negative on its right and
    /// zero on the line.
    /// </summary>
    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
