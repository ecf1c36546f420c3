using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>A texture whose pixels the program writes (the camera picture), filling its object's rectangle.</summary>
public sealed class RawImage : Component
{
    public RawTexture? Texture;
    public Rgba Color = Rgba.White;
    /// <summary>The part of the texture shown: x, y (from the bottom), width, height as fractions; may be negative to mirror.</summary>
    public Vector4 UvRect = new(0, 0, 1, 1);
}
