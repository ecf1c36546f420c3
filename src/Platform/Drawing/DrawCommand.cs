using System.Numerics;

namespace LevelCrossing.Platform;

public enum DrawKind
{
    /// <summary>A piece of a sheet page.</summary>
    Picture,
    /// <summary>A plain colour (an image without a picture).</summary>
    Plain,
    /// <summary>A program-written texture.</summary>
    Raw,
    /// <summary>A string laid out in a rectangle.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in logical screen pixels (origin bottom-left, y up). A quad's corners run
/// bottom-left, bottom-right, top-right, top-left of the drawn piece and are drawn as the triangles
/// (P0, P1, P2) and (P0, P2, P3), so a piece of a radial fill starts at the centre. A text carries its
/// string and rectangle; the back end lays out its glyphs.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public SceneObject Source;
    /// <summary>Sorting order of the canvas it belongs to.</summary>
    public int SortingOrder;
    public Sprite? Sprite;
    public RawTexture? Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates in pixels of the page or texture, top-left origin.</summary>
    public Vector2 T0, T1, T2, T3;
    /// <summary>Colour with the opacity of every group above it multiplied in.</summary>
    public Rgba Color;
    /// <summary>From the object's own units to logical pixels.</summary>
    public Matrix3x2 Transform;
    /// <summary>The object's rectangle in its own units (bottom-left corner and size).</summary>
    public Vector2 RectMin, RectSize;
    public string? String;
    public float FontSize;
    public TextAlignment Alignment;
    public float LineSpacing;
    public bool Wrap;
    /// <summary>Above zero: the text may be drawn smaller, down to this size, to fit its rectangle.</summary>
    public float MinFontSize;
}
