namespace LevelCrossing.Platform;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A string drawn in its object's rectangle with the game's font chain (Japanese and Latin alike).</summary>
public sealed class Text : Component
{
    public string Value = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    public Rgba Color = Rgba.Black;
    /// <summary>Line distance as a multiple of the font's own line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>Long lines are broken to the rectangle's width (at spaces, or between Japanese characters).</summary>
    public bool Wrap;
    /// <summary>Above zero and below <see cref="FontSize"/>: a text whose lines would not fit the rectangle is drawn
    /// smaller, down to this size, so that a message of any length stays inside its panel.</summary>
    public float MinFontSize;
}
