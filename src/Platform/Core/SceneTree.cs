namespace LevelCrossing.Platform;

/// <summary>
/// The one place that writes the links of the object tree: an object's parent and children, and its
/// components. The content loader, the template copier, <see cref="SceneObject"/> and <see cref="Engine"/>
/// all go through it, so a component is registered with its world however it came onto an object.
/// World membership of top objects (the roots) and activation stay with the <see cref="Engine"/>.
/// </summary>
internal static class SceneTree
{
    /// <summary>Puts <paramref name="child"/> last under <paramref name="parent"/>; none leaves it without a parent.
    /// A child that has a parent is refused: it would be listed under both, and the old parent's list would be wrong.</summary>
    public static void Attach(SceneObject child, SceneObject? parent)
    {
        if (child._parent is not null)
            throw new InvalidOperationException($"'{child.Name}' is under '{child._parent.Name}' already: detach it first.");
        child._parent = parent;
        parent?._children.Add(child);
    }

    /// <summary>Takes <paramref name="child"/> out of its parent's children; it then has no parent.</summary>
    public static void Detach(SceneObject child)
    {
        child._parent?._children.Remove(child);
        child._parent = null;
    }

    /// <summary>Moves <paramref name="child"/> to <paramref name="index"/> among its siblings (clamped).</summary>
    public static void MoveTo(SceneObject child, int index)
    {
        if (child._parent is not { } p) return;
        p._children.Remove(child);
        p._children.Insert(Math.Clamp(index, 0, p._children.Count), child);
    }

    /// <summary>A new component of <paramref name="kind"/> on <paramref name="o"/>; in a world it is
    /// registered at once and, on an active object, woken and enabled.</summary>
    public static Component AddComponent(SceneObject o, ComponentKind kind, bool enabled = true)
    {
        var c = kind.Create();
        c._object = o;
        c._enabled = enabled;
        o._components.Add(c);
        o._world?.OnComponentAdded(c);
        return c;
    }

    public static void RemoveComponent(Component c) => c._object._components.Remove(c);
}
