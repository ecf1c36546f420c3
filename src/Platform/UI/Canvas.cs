namespace LevelCrossing.Platform;

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>A top object whose tree is drawn over the screen; canvases draw in order of <see cref="SortingOrder"/>.</summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortingOrder;
}
