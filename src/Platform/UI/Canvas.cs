using System.Numerics;

namespace LevelCrossing.Platform;

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// A top object whose tree is drawn over the screen; canvases draw in order of <see cref="SortingOrder"/>
/// (equal orders in the order they were enabled), each tree in tree order. A canvas under another canvas is
/// drawn as part of that one. Screen canvases are sized and placed by <see cref="CanvasScaler"/>.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortingOrder;

    /// <summary>Logical pixels per canvas unit, as the last layout chose it.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas rectangle in canvas units (the reference resolution widened to the screen's shape).</summary>
    public Vector2 Size => SceneObject.RectSize;

    /// <summary>Drawn over the screen on its own: not world-space and not inside another canvas.</summary>
    public bool IsScreenCanvas => RenderMode != CanvasRenderMode.WorldSpace && !IsNested;

    /// <summary>Lies under another canvas, and is drawn as part of it.</summary>
    internal bool IsNested
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is not null) return true;
            return false;
        }
    }

    protected override void OnEnable() => CanvasSet.Of(SceneObject.World!).Add(this);

    protected override void OnDisable() => CanvasSet.Of(SceneObject.World!).Remove(this);
}
