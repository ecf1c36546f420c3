namespace LevelCrossing.Platform;

/// <summary>
/// The cameras of the machine: which there are, starting one (a <see cref="CameraSession"/>) and the
/// camera permission. Back ends open and close devices and feed pictures through a <see cref="CameraFeed"/>;
/// this base hands every newest picture to its texture on the main thread once a frame, closes the devices
/// while the application is paused and stops them all when it quits. A world given no back end has no camera.
/// </summary>
public abstract class CameraService : IFrameSystem, IDisposable
{
    readonly List<CameraSession> _sessions = new();
    Engine? _engine;
    bool _paused;

    /// <summary>Makes <paramref name="service"/> the cameras of <paramref name="engine"/>.</summary>
    public static void Use(Engine engine, CameraService service)
    {
        service._engine = engine;
        engine.SetService(service);
        engine.AddSystem(service);
        engine.Quitting += service.Quit;
        engine.Paused += service.OnPaused;
    }

    /// <summary>The cameras of <paramref name="engine"/>; none when it was given no back end.</summary>
    public static CameraService Of(Engine engine)
    {
        if (engine.GetService<CameraService>() is { } service) return service;
        var none = new NoCameras();
        Use(engine, none);
        return none;
    }

    /// <summary>The cameras there are now, in the back end's order; the first is the default one.</summary>
    public abstract IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>Starts <paramref name="device"/>; <paramref name="answered"/> runs once, later, on the main thread.</summary>
    public CameraSession Start(CameraDevice device, Action<CameraSession> answered)
    {
        var session = new CameraSession(this, device, answered);
        _sessions.Add(session);
        if (_paused) session.MarkSuspended();
        else session.Open();
        return session;
    }

    /// <summary>Asks for the camera permission; <paramref name="answered"/> runs once, later, on the main thread.</summary>
    public void RequestPermission(Action<bool> answered)
    {
        var engine = _engine ?? Engine.Current;
        var permissions = Permissions.Of(engine);
        if (permissions.HasUserAuthorizedPermission(Permissions.Camera))
        {
            engine.Post(() => answered(true));
            return;
        }
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += _ => answered(true);
        callbacks.PermissionDenied += _ => answered(false);
        callbacks.PermissionDeniedAndDontAskAgain += _ => answered(false);
        permissions.RequestUserPermission(Permissions.Camera, callbacks);
    }

    /// <summary>How many devices are open now (starting or delivering).</summary>
    public int OpenDevices
    {
        get
        {
            int n = 0;
            foreach (var s in _sessions) if (s.DeviceOpen) n++;
            return n;
        }
    }

    /// <summary>Opens the feed's device; reports through the feed, from any thread, when it delivers or fails.</summary>
    protected internal abstract void Open(CameraFeed feed);

    /// <summary>Closes the feed's device; when this returns the device no longer captures.</summary>
    protected internal abstract void Close(CameraFeed feed);

    /// <summary>Stops every session (the application quits).</summary>
    public void StopAll()
    {
        for (int i = _sessions.Count - 1; i >= 0; i--)
            if (i < _sessions.Count) _sessions[i].Stop();
    }

    public virtual void Dispose() { }

    void Quit()
    {
        StopAll();
        Dispose();
    }

    void OnPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        foreach (var s in _sessions.ToArray())
            if (paused) s.Suspend(); else s.Resume();
    }

    void IFrameSystem.Step(Engine engine)
    {
        Tick(engine);
        for (int i = 0; i < _sessions.Count; i++) _sessions[i].Pump();
    }

    /// <summary>Once a frame on the main thread, before the newest pictures are taken: for back ends that film in game time.</summary>
    protected virtual void Tick(Engine engine) { }

    internal void Post(Action action) => (_engine ?? Engine.Current).Post(action);

    internal void Forget(CameraSession session) => _sessions.Remove(session);

    internal void Trace(string text) => (_engine ?? Engine.Current).Trace.Write("camera", text);
}
