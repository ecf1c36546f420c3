using System.Numerics;

namespace LevelCrossing.Platform;

public enum RatioFitMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>
/// Keeps its rectangle at a width-to-height ratio: from its own width or height, or centred in the parent's
/// rectangle, either wholly inside it (fit) or covering it (envelope). Applied when enabled, when the ratio
/// is set and after every frame's updates.
/// </summary>
public sealed class RatioFitter : Component
{
    public RatioFitMode Mode = RatioFitMode.None;
    float _aspectRatio = 1f;

    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            _aspectRatio = value;
            if (IsActiveAndEnabled) Apply();
        }
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (Mode == RatioFitMode.None || !(_aspectRatio > 0)) return;
        var o = SceneObject;
        var rect = o.Rect ??= new RectBox();
        var parent = o.Parent?.RectSize ?? Vector2.Zero;
        var span = (rect.AnchorMax - rect.AnchorMin) * parent;
        switch (Mode)
        {
            case RatioFitMode.WidthControlsHeight:
                rect.Size.Y = rect.ResolvedSize(parent).X / _aspectRatio - span.Y;
                break;
            case RatioFitMode.HeightControlsWidth:
                rect.Size.X = rect.ResolvedSize(parent).Y * _aspectRatio - span.X;
                break;
            default:
                if (parent.X <= 0 || parent.Y <= 0) return;
                bool wider = parent.X / parent.Y > _aspectRatio;
                // Fit follows the parent's short side; envelope its long side.
                bool byHeight = Mode == RatioFitMode.FitInParent ? wider : !wider;
                var size = byHeight ? new Vector2(parent.Y * _aspectRatio, parent.Y) : new Vector2(parent.X, parent.X / _aspectRatio);
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.Size = size - parent;
                o.LocalPosition = new Vector3(0, 0, o.LocalPosition.Z);
                break;
        }
    }
}
