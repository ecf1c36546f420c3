namespace LevelCrossing.Platform;

public enum CameraState { Starting, Running, Stopped, Failed, Lost }

/// <summary>
/// One start of a camera, from the request until it is stopped. It answers once, on the main thread: when the
/// device delivers (<see cref="Texture"/> then keeps showing its newest picture) or when it cannot start
/// (<see cref="Error"/>). A session stopped before it answered never answers. While the application is
/// paused the device is closed (its light goes off) and it is opened again on resume, into the same texture.
/// </summary>
public sealed class CameraSession
{
    readonly CameraService _service;
    Action<CameraSession>? _answered;
    CameraFeed? _feed;
    bool _suspended;

    internal CameraSession(CameraService service, CameraDevice device, Action<CameraSession> answered)
    {
        _service = service;
        Device = device;
        _answered = answered;
    }

    public CameraDevice Device { get; }
    public CameraState State { get; private set; } = CameraState.Starting;
    /// <summary>The live picture; none until the device delivered. It keeps the last picture after a stop.</summary>
    public RawTexture? Texture { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The device is open now (starting or delivering): what a camera's light shows.</summary>
    public bool DeviceOpen => _feed is not null;

    /// <summary>Closes the device; the texture keeps its last picture. A second stop does nothing.</summary>
    public void Stop()
    {
        if (State is not (CameraState.Starting or CameraState.Running)) return;
        CloseFeed();
        _suspended = false;
        State = CameraState.Stopped;
        _answered = null;
        _service.Forget(this);
    }

    internal void Open()
    {
        var feed = new CameraFeed(this);
        _feed = feed;
        try { _service.Open(feed); }
        catch (Exception e) { feed.Fail(e.Message); }
    }

    internal void Suspend()
    {
        if (_feed is null) return;
        CloseFeed();
        _suspended = true;
    }

    internal void Resume()
    {
        if (!_suspended) return;
        _suspended = false;
        Open();
    }

    internal void MarkSuspended() => _suspended = true;

    internal void Post(Action action) => _service.Post(action);

    internal void OnBegun(CameraFeed feed)
    {
        if (!ReferenceEquals(feed, _feed)) return; // an opening closed since
        if (Texture is null) Texture = new RawTexture($"camera {Device.Number}", feed.Width, feed.Height);
        else Texture.Resize(feed.Width, feed.Height);
        _service.Trace($"start {Device.Number} {feed.Width}x{feed.Height}");
        bool first = State == CameraState.Starting;
        State = CameraState.Running;
        if (first) Answer();
    }

    internal void OnFailed(CameraFeed feed, string message)
    {
        if (!ReferenceEquals(feed, _feed)) return;
        CloseFeed();
        Error = message;
        _service.Forget(this);
        if (State == CameraState.Starting)
        {
            State = CameraState.Failed;
            Log.Error($"camera {Device.Number} ({Device.Name}) cannot be started: {message}");
            Answer();
            return;
        }
        State = CameraState.Lost;
        Log.Error($"camera {Device.Number} ({Device.Name}) stopped delivering pictures ({message}); the last picture stays");
        _service.Trace($"lost {Device.Number}");
    }

    /// <summary>Main thread, once a frame: the newest picture into the texture.</summary>
    internal void Pump()
    {
        if (State == CameraState.Running && _feed is { } f) f.TakeInto(Texture!);
    }

    void Answer()
    {
        var a = _answered;
        _answered = null;
        a?.Invoke(this);
    }

    void CloseFeed()
    {
        var f = _feed;
        if (f is null) return;
        _feed = null;
        f.MarkClosed();
        try { _service.Close(f); }
        catch (Exception e) { Log.Error($"camera {Device.Number} ({Device.Name}) did not close cleanly: {e.Message}"); }
        _service.Trace($"stop {Device.Number}");
    }
}
