using System.Collections;

namespace LevelCrossing.Platform;

/// <summary>
/// A piece of behaviour on a scene object. Steps, in order: <see cref="Awake"/> (once, when the object is
/// first active in the tree), <see cref="OnEnable"/>, <see cref="Start"/> (once, on a later frame, before the
/// first <see cref="Update"/>), <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnDisable"/>, <see cref="OnDestroy"/>; when each runs is told in ComponentLifecycle.cs.
/// </summary>
public abstract partial class Component : RuntimeObject
{
    internal SceneObject _object = null!;
    internal ComponentKind _kind = null!;

    public SceneObject SceneObject => _object;
    public string Name => _object.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is { } o && o._world is not null && o.ActiveInHierarchy) o._world.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsLive && _object.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="SceneObject.Instantiate"/> copied the fields.</summary>
    protected virtual void OnCopied(Component source) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCopied(Component source) => OnCopied(source);

    public T? GetComponent<T>() where T : class => _object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => _object.AddComponent<T>();

    /// <summary>Runs <paramref name="routine"/> up to its first wait now, then on the main thread as it asks.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public override string ToString() => $"{GetType().Name} on {(_object is null ? "?" : _object.Name)}";
}
