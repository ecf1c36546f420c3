using System.Numerics;

namespace LevelCrossing.Platform;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Expand keeps the whole reference area visible and gives the longer side extra room.</summary>
public enum ScreenMatchMode { Expand, Shrink }

/// <summary>Scales a reference resolution to the screen.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(960, 640);
    public ScreenMatchMode MatchMode = ScreenMatchMode.Expand;
}
