using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>A picture: a rectangle of a sheet page, with its natural size in reference units.</summary>
public sealed class Sprite
{
    public string Name { get; }
    /// <summary>The page image this picture lies on: the full path of the page's PNG file.</summary>
    public string Page { get; }
    /// <summary>Pixel rectangle in the page, top-left origin.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot as fractions of the size, y from the bottom.</summary>
    public Vector2 Pivot { get; }
    /// <summary>A name that no sheet holds: such a picture draws nothing and has no natural size.</summary>
    public bool IsMissing { get; }

    readonly Vector2? _size;

    /// <param name="size">the size on the screen in units; by default the pixels over <paramref name="pixelsPerUnit"/>.
    /// Sheets drawn at fewer pixels per unit carry the size of the full set, so a layout is the same with either.</param>
    public Sprite(string name, string page, int x, int y, int width, int height, float pixelsPerUnit, Vector2 pivot, Vector2? size = null)
    {
        Name = name; Page = page; X = x; Y = y; Width = width; Height = height; PixelsPerUnit = pixelsPerUnit; Pivot = pivot;
        _size = size;
    }

    Sprite(string name)
    {
        Name = name; Page = ""; PixelsPerUnit = 1; Pivot = new Vector2(0.5f, 0.5f); IsMissing = true;
    }

    /// <summary>Stands for a picture name that data files ask for and no sheet holds.</summary>
    internal static Sprite Missing(string name) => new(name);

    public Vector2 NaturalSize => _size ?? new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}
