namespace LevelCrossing.Platform;

public enum ImageFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour without one) filling its object's rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    public bool Filled;
    public ImageFillMethod FillMethod = ImageFillMethod.Radial360;
    public float FillAmount = 1f;
    /// <summary>For horizontal fills: from the left (0) or the right (1); for radial: start at the top, clockwise when true.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>Gives the rectangle the picture's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        SceneObject.Rect ??= new RectBox();
        SceneObject.Rect.Size = Sprite.NaturalSize;
    }
}
