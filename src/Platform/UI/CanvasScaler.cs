using System.Numerics;

namespace LevelCrossing.Platform;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Expand keeps the whole reference area visible and gives the longer side extra room.</summary>
public enum ScreenMatchMode { Expand, Shrink }

/// <summary>
/// Scales a reference resolution to the screen.
/// Coordinates: the logical screen (<see cref="Display.Width"/> × <see cref="Display.Height"/>, origin bottom-left,
/// y up) is the world of canvas objects. A screen canvas's object gets the rectangle (W, H) / scale in canvas units,
/// its pivot at the centre, its position at the screen's centre and the scale as its own scale, so one canvas unit
/// is <c>scale</c> logical pixels. <see cref="SceneObject.WorldMatrix"/> of anything on a canvas is therefore in
/// logical screen pixels, and the camera's screen-to-world conversion is the identity. The layout runs when a
/// canvas is enabled, whenever the display changes and before every drawing.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(960, 640);
    public ScreenMatchMode MatchMode = ScreenMatchMode.Expand;
    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>A scaler added after its canvas takes effect at once.</summary>
    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.IsActiveAndEnabled) Layout(canvas, SceneObject.World!.Display);
    }

    /// <summary>Logical pixels per canvas unit on a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float sx = width / ReferenceResolution.X, sy = height / ReferenceResolution.Y;
        return MatchMode == ScreenMatchMode.Expand ? MathF.Min(sx, sy) : MathF.Max(sx, sy);
    }

    /// <summary>Sizes and places a screen canvas for the display (see the class comment); other canvases keep their placement.</summary>
    internal static void Layout(Canvas canvas, Display display)
    {
        if (!canvas.IsScreenCanvas) return;
        var o = canvas.SceneObject;
        var scaler = o.GetComponent<CanvasScaler>();
        float scale = scaler is null ? 1f : scaler.ScaleFor(display.Width, display.Height);
        canvas.ScaleFactor = scale;
        var rect = o.Rect ??= new RectBox();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Size = new Vector2(display.Width / scale, display.Height / scale);
        o.LocalPosition = new Vector3(display.Width * 0.5f, display.Height * 0.5f, 0);
        o.LocalScale = new Vector3(scale, scale, 1);
        o.LocalEulerAngles = Vector3.Zero;
    }
}
