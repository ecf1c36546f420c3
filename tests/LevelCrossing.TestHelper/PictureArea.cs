using System.Globalization;
using System.Numerics;

namespace LevelCrossing.TestHelper;

/// <summary>
/// A box of window pixels (left, top, right, bottom, from the top left) of which at least <see cref="Share"/> must be
/// of the colour <see cref="Kind"/>. The picture jobs write the boxes of picture NAME.png into NAME.areas, one a line;
/// the window tests read them back and look.
/// </summary>
public sealed record PictureArea(string What, float Left, float Top, float Right, float Bottom, string Kind, float Share)
{
    public override string ToString() => string.Join('\t', What, N(Left), N(Top), N(Right), N(Bottom), Kind, N(Share));

    public static PictureArea Parse(string line)
    {
        var f = line.Split('\t');
        float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        return new PictureArea(f[0], F(1), F(2), F(3), F(4), f[5], F(6));
    }

    static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The file beside picture <paramref name="name"/> of <paramref name="folder"/> that lists its boxes.</summary>
    public static string FileOf(string folder, string name) => Path.Combine(folder, name + ".areas");

    public static void Write(string folder, string name, IEnumerable<PictureArea> areas) =>
        File.WriteAllLines(FileOf(folder, name), areas.Select(a => a.ToString()));

    public static List<PictureArea> Read(string folder, string name) => File.ReadAllLines(FileOf(folder, name)).Select(Parse).ToList();

    /// <summary>Where a point of an object's own space is drawn in the window, in window pixels from the top left.</summary>
    public static Vector2 WindowPoint(Engine world, SceneObject o, Vector2 local)
    {
        var display = world.Display;
        float k = display.ViewScale;
        var offset = display.ViewOffset;
        var m = o.WorldMatrix;
        var p = Vector2.Transform(local, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42));
        return new Vector2(offset.X + p.X * k, offset.Y + (display.Height - p.Y) * k);
    }

    /// <summary>The window box between two points of an object's own space.</summary>
    public static PictureArea Between(Engine world, string what, SceneObject o, Vector2 a, Vector2 b, string kind, float share)
    {
        Vector2 p = WindowPoint(world, o, a), q = WindowPoint(world, o, b), min = Vector2.Min(p, q), max = Vector2.Max(p, q);
        return new PictureArea(what, min.X, min.Y, max.X, max.Y, kind, share);
    }
}
