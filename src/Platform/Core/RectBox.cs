using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// The rectangle of an object on a canvas. Its size is <see cref="Size"/> plus the share of the parent's
/// size between the anchors; the object's local position is measured from the anchor point, so a centred
/// child of a centred parent keeps its local position as written and a stretched child follows its parent.
/// </summary>
public sealed class RectBox
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size beyond what the anchors give: the whole size when both anchors coincide.</summary>
    public Vector2 Size;

    public RectBox Clone() => (RectBox)MemberwiseClone();

    public Vector2 ResolvedSize(Vector2 parentSize) => Size + (AnchorMax - AnchorMin) * parentSize;

    /// <summary>Where the anchor point lies relative to the parent's pivot, in the parent's units.</summary>
    public Vector2 AnchorOffset(Vector2 parentSize, Vector2 parentPivot)
    {
        var anchorPoint = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return (anchorPoint - parentPivot) * parentSize;
    }
}
