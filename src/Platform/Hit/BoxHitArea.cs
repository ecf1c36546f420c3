using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// A rectangle that touches can land on: <see cref="Size"/> centred at <see cref="Offset"/> from the
/// object's pivot, in the object's own units, so it turns and scales with the object.
/// </summary>
public sealed class BoxHitArea : Component
{
    public Vector2 Size;
    public Vector2 Offset;

    protected override void OnEnable() => HitAreas.Of(SceneObject.World ?? Engine.Current).Add(this);
    protected override void OnDisable() => HitAreas.Of(SceneObject.World ?? Engine.Current).Remove(this);

    /// <summary>Whether the world point lies in the box (edges included).</summary>
    public bool Contains(Vector2 world)
    {
        if (!HitAreas.ToLocal(SceneObject.WorldMatrix, world, out var local)) return false;
        var d = local - Offset;
        return MathF.Abs(d.X) <= Size.X * 0.5f && MathF.Abs(d.Y) <= Size.Y * 0.5f;
    }
}
