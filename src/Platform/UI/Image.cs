namespace LevelCrossing.Platform;

public enum ImageFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour without one) filling its object's rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
    /// <summary>Only a part of the rectangle is drawn, as <see cref="FillMethod"/> and <see cref="FillAmount"/> say.</summary>
    public bool Filled;
    public ImageFillMethod FillMethod = ImageFillMethod.Radial360;
    /// <summary>The drawn share, 0–1.</summary>
    public float FillAmount = 1f;
    /// <summary>Where the fill starts. Horizontal: left (0) or right (1); vertical: bottom (0) or top (1);
    /// radial: top (0), right (1), bottom (2) or left (3), turning clockwise when <see cref="FillClockwise"/>.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>Gives the rectangle the picture's natural size; a missing picture leaves the size as it is.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || Sprite.IsMissing) return;
        SceneObject.Rect ??= new RectBox();
        SceneObject.Rect.Size = Sprite.NaturalSize;
    }
}
