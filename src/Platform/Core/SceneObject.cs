using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// An object of the scene tree: a name, an own active flag, a placement relative to its parent,
/// optionally a rectangle (on canvases), components and children. Objects that belong to no world
/// (templates, scenes still loading) are dormant: their components never step until they are copied
/// or moved into the world.
/// </summary>
public sealed class SceneObject : RuntimeObject
{
    internal Engine? _world;
    internal SceneObject? _parent;
    internal readonly List<SceneObject> _children = new();
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _persistent;
    internal bool _destroyQueued;

    public string Name;
    public Vector3 LocalPosition;
    public Vector3 LocalScale = Vector3.One;
    /// <summary>Rotation angles in degrees about x, y and z, applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles;
    /// <summary>The rectangle on a canvas; none for objects that have no rectangle.</summary>
    public RectBox? Rect;

    /// <summary>A dormant object, not yet in any world; <see cref="Create"/> makes one in the running world.</summary>
    public SceneObject(string name = "New Object") { Name = name; }

    /// <summary>A new empty object in the running world, at the top or under <paramref name="parent"/>.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.SetParent(parent, false);
        else { var w = Engine.Current; w.AddRoot(o); w.Adopt(o); }
        return o;
    }

    public SceneObject? Parent => _parent;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _world is null ? ComputeActiveInTree() : _activeInHierarchy;
    public bool IsInWorld => _world is not null;
    /// <summary>The world this object lives in; none for dormant objects.</summary>
    public Engine? World => _world;
    public bool IsPersistent => Root._persistent;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    public int SiblingIndex => _parent is null ? 0 : _parent._children.IndexOf(this);

    internal bool ComputeActiveInTree()
    {
        for (var o = this; o is not null; o = o._parent)
            if (!o._activeSelf) return false;
        return true;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        _world?.RefreshActivation(this);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (none: to the top of its world).
    /// With <paramref name="keepWorldPlacement"/> the placement is adjusted so that it stays where it was.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot be put under its own child '{parent!.Name}'.");
        Matrix4x4 world = keepWorldPlacement ? WorldMatrix : default;
        var oldWorld = _world;
        if (_parent is not null) SceneTree.Detach(this);
        else oldWorld?.RemoveRoot(this);
        SceneTree.Attach(this, parent);
        var newWorld = parent is null ? oldWorld : parent._world;
        if (parent is null) newWorld?.AddRoot(this);
        if (keepWorldPlacement) SetWorldMatrix(world);
        if (!ReferenceEquals(newWorld, oldWorld))
        {
            if (newWorld is null) throw new InvalidOperationException($"'{Name}' cannot leave its world for a dormant parent.");
            newWorld.Adopt(this);
        }
        else
        {
            _world?.RefreshActivation(this);
        }
    }

    public void SetSiblingIndex(int index)
    {
        SceneTree.MoveTo(this, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- placement -------------------------------------------------------------------------------

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(LocalEulerAngles);
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public static Quaternion EulerToQuaternion(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(deg.Y * k, deg.X * k, deg.Z * k);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of yaw (y), pitch (x), roll (z) as composed above.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float k = 180f / MathF.PI;
        return new Vector3(Normalize(x * k), Normalize(y * k), Normalize(z * k));
    }

    static float Normalize(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return MathF.Abs(deg) < 1e-4f || MathF.Abs(deg - 360f) < 1e-4f ? 0f : deg;
    }

    /// <summary>Size of the rectangle in its own units (zero without a rectangle).</summary>
    public Vector2 RectSize => Rect is null ? Vector2.Zero : Rect.ResolvedSize(_parent?.RectSize ?? Vector2.Zero);

    /// <summary>Offset from the parent's pivot to this object's anchor point.</summary>
    public Vector2 AnchorOffset
    {
        get
        {
            if (Rect is null || _parent?.Rect is null) return Vector2.Zero;
            return Rect.AnchorOffset(_parent.RectSize, _parent.Rect.Pivot);
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            var a = AnchorOffset;
            return Matrix4x4.CreateScale(LocalScale)
                   * Matrix4x4.CreateFromQuaternion(LocalRotation)
                   * Matrix4x4.CreateTranslation(LocalPosition + new Vector3(a, 0));
        }
    }

    public Matrix4x4 WorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            var local = value;
            if (_parent is not null && Matrix4x4.Invert(_parent.WorldMatrix, out var inv)) local = Vector3.Transform(value, inv);
            var a = AnchorOffset;
            LocalPosition = local - new Vector3(a, 0);
        }
    }

    void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (_parent is not null && Matrix4x4.Invert(_parent.WorldMatrix, out var inv)) local = world * inv;
        if (!Matrix4x4.Decompose(local, out var scale, out var rot, out var pos)) return;
        LocalScale = scale;
        LocalEulerAngles = QuaternionToEuler(rot);
        var a = AnchorOffset;
        LocalPosition = pos - new Vector3(a, 0);
    }

    // ---- components ------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (_destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        return SceneTree.AddComponent(this, ComponentKind.Of(type));
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsLive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsLive) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsLive) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var ch in _children)
            if (ch.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var ch in _children) ch.CollectInChildren(into, includeInactive);
    }

    // ---- finding ---------------------------------------------------------------------------------

    /// <summary>The child reached by a name or a slash-separated path of names; inactive ones too.</summary>
    public SceneObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var ch in o._children)
                if (ch.Name == part && !ch._destroyed) { next = ch; break; }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>An active object anywhere in the world by name, or by a path from a top object.</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.FindByName(nameOrPath);

    /// <summary>Copies <paramref name="original"/> with its whole tree; references inside the tree point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPlacement = false)
    {
        var copy = ObjectCopier.Copy(original);
        var world = parent?._world ?? Engine.Current;
        if (parent is not null)
        {
            SceneTree.Attach(copy, parent);
            if (keepWorldPlacement) copy.SetWorldMatrix(original.WorldMatrix);
            if (parent._world is null) return copy;
        }
        else
        {
            world.AddRoot(copy);
        }
        world.Adopt(copy);
        return copy;
    }

    public static void Destroy(SceneObject? obj) { if (Alive(obj)) obj.DestroyQueued(); }

    public static void Destroy(Component? c)
    {
        if (!Alive(c) || c._removing) return;
        c.MarkRemoving();
        if (c._object._world is { } w) w.QueueDestroy(c);
        else { SceneTree.RemoveComponent(c); c._destroyed = true; }
    }

    void DestroyQueued()
    {
        if (_destroyQueued) return;
        _destroyQueued = true;
        if (_world is { } w) w.QueueDestroy(this);
        else
        {
            SceneTree.Detach(this);
            MarkDestroyed(this);
        }
    }

    internal static void MarkDestroyed(SceneObject o)
    {
        o._destroyed = true;
        foreach (var c in o._components) c._destroyed = true;
        foreach (var ch in o._children) MarkDestroyed(ch);
    }

    /// <summary>Keeps this top object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Root._persistent = true;

    /// <summary>Walks this object and its descendants depth-first, each object before its children.</summary>
    public IEnumerable<SceneObject> DepthFirst(bool includeInactive = true)
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        yield return this;
        foreach (var ch in _children)
            foreach (var d in ch.DepthFirst(includeInactive))
                yield return d;
    }

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public override string ToString() => Name;
}
