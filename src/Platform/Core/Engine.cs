using System.Collections.Concurrent;

namespace LevelCrossing.Platform;

/// <summary>
/// One running world: its objects, scenes, clock, routines, frame systems and services. Hosts make one,
/// call <see cref="Step"/> once per frame and draw afterwards. <see cref="Current"/> is the world that
/// the static entry points (<see cref="Time"/>, <see cref="Log"/>, <see cref="Scenes"/>, …) speak to.
/// </summary>
public sealed class Engine
{
    static Engine? _current;

    public static Engine Current
    {
        get => _current ?? throw new InvalidOperationException("No engine is running.");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    readonly List<SceneObject> _roots = new();
    readonly List<Component> _all = new();
    readonly List<Component> _updates = new();
    readonly List<Component> _lateUpdates = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    readonly List<RuntimeObject> _destroyQueue = new();
    readonly List<RuntimeObject> _destroyBatch = new();
    readonly List<IFrameSystem> _systems = new();
    readonly ConcurrentQueue<Action> _handOver = new();
    readonly Dictionary<Type, object> _services = new();
    bool _needsCompaction;

    public GameClock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneService Scenes { get; }
    public TemplateCache Templates { get; } = new();
    public ContentFaults ContentFaults { get; } = new();
    public InputState Input { get; } = new();
    public TraceLog Trace { get; } = new();
    public Display Display { get; } = new();
    public PictureReadAhead ReadAhead { get; } = new();

    /// <summary>Raised once when the application ends (window closed, quit, end of a headless run).</summary>
    public event Action? Quitting;

    bool _quit;

    /// <summary>Whether the game asked to quit; the host stops after the current frame and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The parents' lock: the game starts no other program (a link asked for is refused) and hides what
    /// would. A new world starts unlocked; the window host turns it on.</summary>
    public bool Locked { get; set; }

    /// <summary>The game's own quit (the back key on the title, the parents' chord, a signal): main thread only.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Trace.Write("quit", "");
    }

    /// <summary>Ends the run: tells everyone listening to <see cref="Quitting"/>, once.</summary>
    public void Shutdown()
    {
        if (_quit) return;
        _quit = true;
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList()) Guard(null, "quit", h);
    }

    /// <summary>What happens once, before the first scene loads, besides the start-up methods.</summary>
    public List<Action> BeforeFirstScene { get; } = new();

    /// <summary>Assemblies whose <see cref="BeforeFirstSceneAttribute"/> methods <see cref="Boot"/> runs: the game's, in its hosts.</summary>
    public List<System.Reflection.Assembly> StartupAssemblies { get; } = new();

    /// <summary>A new world for the components of <paramref name="componentAssemblies"/> (the runtime's own are
    /// always known); their <see cref="WorldStartAttribute"/> methods, and the runtime's, run first. Hosts, tests and benchmarks
    /// all make their world this way.</summary>
    public Engine(params System.Reflection.Assembly[] componentAssemblies)
    {
        ComponentTypes.Register(typeof(Engine).Assembly);
        foreach (var a in componentAssemblies) ComponentTypes.Register(a);
        // The runtime's own process-wide state is put back first, then that of the given assemblies.
        var runtime = typeof(Engine).Assembly;
        foreach (var m in ComponentTypes.WorldStartMethods([runtime, .. componentAssemblies.Where(a => a != runtime)])) m.Invoke(null, null);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneService(this);
        SpriteSheets.RegisterAssets();
        AnimationController.RegisterAssets();
        AudioClips.RegisterAssets();
        SetService<IDialogService>(new HeadlessDialog(this));
        Current = this;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---- services --------------------------------------------------------------------------------

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public void AddSystem(IFrameSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }

    public T System<T>() where T : class, IFrameSystem, new()
    {
        foreach (var s in _systems) if (s is T t) return t;
        var made = new T();
        _systems.Add(made);
        return made;
    }

    /// <summary>The application goes to the background (true) or comes back (false); raised between frames.</summary>
    public event Action<bool>? Paused;

    /// <summary>Hosts call this between frames when the application is paused or resumed.</summary>
    public void NotifyPaused(bool paused)
    {
        var handlers = Paused;
        if (handlers is null) return;
        foreach (Action<bool> h in handlers.GetInvocationList()) Guard(null, "pause", () => h(paused));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _handOver.Enqueue(action);

    // ---- start-up ----------------------------------------------------------------------------------

    /// <summary>Runs the start-up methods of <see cref="StartupAssemblies"/> and the start-up actions,
    /// then loads the first scene of the scene list.</summary>
    public void Boot()
    {
        foreach (var m in ComponentTypes.StartupMethods(StartupAssemblies)) Guard(null, "start-up", () => m.Invoke(null, null));
        foreach (var a in BeforeFirstScene) Guard(null, "start-up", a);
        string? first;
        try { first = Scenes.FirstSceneName; }
        catch (ContentException e) { Log.Error($"the scene list cannot be used: {e.Message}"); return; }
        if (first is null) { Log.Error("the scene list is empty or missing: nothing to show"); return; }
        try { Scenes.LoadNow(first); }
        catch (ContentException e) { Log.Error($"scene '{first}' cannot be loaded: {e.Message}"); }
    }

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>One frame: hand-over queue, starts, updates, routines, systems, late updates, end of frame.</summary>
    public void Step(double realDelta)
    {
        Current = this;
        Clock.Advance(realDelta);

        while (_handOver.TryDequeue(out var a)) Guard(null, "hand-over", a);

        RunStarts();

        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updates[i];
            if (!c._runnable) continue;
            try { c.RunUpdate(); }
            catch (Exception e) { ReportFault(c, "Update", e); }
        }

        Routines.StepFrame();

        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Step(this); }
            catch (Exception e) { ReportFault(null, _systems[i].GetType().Name, e); }
        }

        n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdates[i];
            if (!c._runnable) continue;
            try { c.RunLateUpdate(); }
            catch (Exception e) { ReportFault(c, "LateUpdate", e); }
        }

        Routines.StepEndOfFrame();
        ApplyDestroys();
        Scenes.EndOfFrame();
        ApplyDestroys();
        if (_needsCompaction) Compact();
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch) c.TryStart(this);
        _startBatch.Clear();
    }

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    /// <summary>Writes a fault to the error log with the object's name; the game goes on.</summary>
    internal void ReportFault(Component? c, string step, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var who = c is null ? step : $"{c._object?.Name ?? "?"} ({c.GetType().Name}.{step})";
        Log.Error($"{who}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    internal void Guard(Component? c, string step, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportFault(c, step, e); }
    }

    // ---- membership --------------------------------------------------------------------------------

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Takes a dormant tree (already attached under a parent of this world, or a root) into the world.</summary>
    internal void Adopt(SceneObject o)
    {
        SetWorld(o);
        RefreshActivation(o, adopted: true);
    }

    void SetWorld(SceneObject o)
    {
        o._world = this;
        foreach (var c in o._components) Register(c);
        foreach (var ch in o._children) SetWorld(ch);
    }

    void Register(Component c)
    {
        _all.Add(c);
        if (c._kind.HasUpdate) _updates.Add(c);
        if (c._kind.HasLateUpdate) _lateUpdates.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c._object.ActiveInHierarchy) c.Activate(this);
    }

    // ---- activation --------------------------------------------------------------------------------

    internal void RefreshActivation(SceneObject o, bool adopted = false)
    {
        bool parentActive = o._parent is null || (o._parent._world is null ? o._parent.ComputeActiveInTree() : o._parent._activeInHierarchy);
        Propagate(o, parentActive, adopted);
    }

    void Propagate(SceneObject o, bool parentActive, bool force)
    {
        bool now = parentActive && o._activeSelf && !o._destroyed;
        bool was = o._activeInHierarchy;
        o._activeInHierarchy = now;
        if (now != was || force)
        {
            // Components may add or remove components while they are told; walk a snapshot.
            var count = o._components.Count;
            for (int i = 0; i < count && i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (now) c.Activate(this); else c.Deactivate(this);
            }
        }
        for (int i = 0; i < o._children.Count; i++) Propagate(o._children[i], now, force);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c._enabled) c.Activate(this); else c.Deactivate(this);
    }

    // ---- destruction -------------------------------------------------------------------------------

    internal void QueueDestroy(RuntimeObject o) => _destroyQueue.Add(o);

    void ApplyDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch)
            {
                if (o is Component c) DestroyComponent(c, detach: true);
                else if (o is SceneObject so && !so._destroyed) DestroyTree(so, detach: true);
            }
            _destroyBatch.Clear();
        }
    }

    internal void DestroyTree(SceneObject o, bool detach)
    {
        if (o._destroyed) return;
        if (o._activeInHierarchy)
        {
            o._activeSelf = false;
            Propagate(o, false, false);
        }
        for (int i = o._children.Count - 1; i >= 0; i--) DestroyTree(o._children[i], detach: false);
        for (int i = o._components.Count - 1; i >= 0; i--) DestroyComponent(o._components[i], detach: false);
        o._destroyed = true;
        if (detach)
        {
            if (o._parent is not null) SceneTree.Detach(o);
            else _roots.Remove(o);
        }
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c._destroyed) return;
        c.Remove(this);
        if (detach) SceneTree.RemoveComponent(c);
        _needsCompaction = true;
    }

    void Compact()
    {
        _needsCompaction = false;
        _all.RemoveAll(static c => c._destroyed);
        _updates.RemoveAll(static c => c._destroyed);
        _lateUpdates.RemoveAll(static c => c._destroyed);
    }

    // ---- finding -----------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> on an object active in the tree.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _all)
            if (c is T t && c.IsLive && c._object._activeInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _all)
            if (c is T t && c.IsLive && c._object._activeInHierarchy) list.Add(t);
        return list;
    }

    internal SceneObject? FindByName(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var top = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != top || !r._activeInHierarchy) continue;
                var o = r.FindChild(nameOrPath[(slash + 1)..]);
                if (o is not null && o._activeInHierarchy) return o;
            }
            return null;
        }
        foreach (var r in _roots)
            if (FindActive(r, nameOrPath) is { } hit) return hit;
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o._activeInHierarchy || o._destroyed) return null;
        if (o.Name == name) return o;
        foreach (var ch in o._children)
            if (FindActive(ch, name) is { } hit) return hit;
        return null;
    }

    /// <summary>Removes every top object that is not kept across loads.</summary>
    internal void UnloadSceneObjects()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r._persistent) DestroyTree(r, detach: true);
        }
    }
}

/// <summary>Something stepped once per frame after the components' updates (tweens, animation).</summary>
public interface IFrameSystem
{
    void Step(Engine engine);
}
