namespace LevelCrossing.Platform;

/// <summary>
/// The back end's side of one opening of a camera. From any thread, the back end reports the picture size
/// once the device delivers (<see cref="Begin"/>), then for every picture fills <see cref="Back"/> and calls
/// <see cref="Publish"/>. Three buffers take turns (being written, newest finished, shown), so the main thread
/// swaps arrays instead of copying pixels and nothing is allocated per picture. Once closed, every call is ignored.
/// </summary>
public sealed class CameraFeed
{
    readonly CameraSession _session;
    readonly Lock _gate = new();
    byte[] _back = [];
    byte[] _ready = [];
    bool _fresh;
    volatile bool _closed;

    internal CameraFeed(CameraSession session) { _session = session; }

    public CameraDevice Device => _session.Device;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsClosed => _closed;

    /// <summary>The buffer for the next picture: RGBA bytes, top row first, <see cref="Width"/> × <see cref="Height"/>.
    /// Only the back end's own thread touches it, and only between <see cref="Begin"/> and <see cref="Publish"/>.</summary>
    public byte[] Back => _back;

    /// <summary>The device runs and delivers pictures of this size; called once per opening.</summary>
    public void Begin(int width, int height)
    {
        if (_closed || width <= 0 || height <= 0) return;
        lock (_gate)
        {
            Width = width;
            Height = height;
            _back = new byte[width * height * 4];
            _ready = new byte[width * height * 4];
            _fresh = false;
        }
        _session.Post(() => _session.OnBegun(this));
    }

    /// <summary>The picture in <see cref="Back"/> is complete; it replaces any newer-than-shown picture not taken yet.</summary>
    public void Publish()
    {
        if (_closed) return;
        lock (_gate)
        {
            (_back, _ready) = (_ready, _back);
            _fresh = true;
        }
    }

    /// <summary>The device failed to start or stopped delivering (unplugged); the session handles it on the main thread.</summary>
    public void Fail(string message)
    {
        if (_closed) return;
        _session.Post(() => _session.OnFailed(this, message));
    }

    /// <summary>Main thread: shows the newest finished picture in <paramref name="texture"/>; answers whether there was one.</summary>
    internal bool TakeInto(RawTexture texture)
    {
        lock (_gate)
        {
            if (!_fresh || _ready.Length != texture.Pixels.Length) return false;
            _ready = texture.SwapPixels(_ready);
            _fresh = false;
            return true;
        }
    }

    internal void MarkClosed() => _closed = true;
}
