using System.Numerics;

namespace LevelCrossing.Frame;

/// <summary>Stretches the picture of a scene to the window: sizes its object, and the backgrounds given with it, to
/// the safe width of the screen in canvas units and the full height of its canvas; once, when first enabled.</summary>
public sealed class obj_dummycanvas : Component
{
    public SceneObject[] obj_bg = Array.Empty<SceneObject>();
    public Canvas? p_canvas;
    public bool first_init;

    protected override void OnEnable() => init();

    public void init()
    {
        if (first_init) return;
        first_init = true;
        libGame.safeUpdate();
        if (p_canvas == null)
        {
            Log.Error($"{SceneObject.Name}: obj_dummycanvas has no canvas; left at its size");
            return;
        }
        float hc = p_canvas.Size.Y;
        float width = hc / Screen.Height * libGame.safe_width;
        var size = new Vector2(width, hc);
        SetSize(SceneObject, size);
        foreach (var bg in obj_bg)
            if (bg != null) SetSize(bg, size);
    }

    static void SetSize(SceneObject o, Vector2 size)
    {
        o.Rect ??= new RectBox();
        o.Rect.Size = size;
    }
}
