using FlashCap;

namespace LevelCrossing.Desktop.Camera;

/// <summary>
/// One opening of a webcam. The device's pictures arrive on its own thread (only the newest is kept when the
/// decoder falls behind), are turned into RGBA straight into the feed's buffer there and published; the main
/// thread only swaps buffers. A device that delivers nothing usable for a while was unplugged or stopped: the
/// feed is told once, so the session keeps the last picture. Nothing of a picture outlives the next one.
/// </summary>
internal sealed class WebcamCapture
{
    const int FirstPictureMs = 10_000;
    const int SilenceMs = 3_000;

    readonly CameraFeed _feed;
    readonly CaptureDeviceDescriptor _descriptor;
    readonly VideoCharacteristics _format;
    readonly MjpegPictures? _jpeg;
    readonly Timer _watch;
    readonly long _openedAt = Environment.TickCount64;
    readonly CancellationTokenSource _cancel = new();
    Task _opening = Task.CompletedTask;
    CaptureDevice? _device;
    long _lastPicture;
    volatile bool _begun;
    int _failed;

    public WebcamCapture(CameraFeed feed, CaptureDeviceDescriptor descriptor, VideoCharacteristics format)
    {
        _feed = feed;
        _descriptor = descriptor;
        _format = format;
        if (format.PixelFormat == PixelFormats.JPEG) _jpeg = new MjpegPictures();
        _watch = new Timer(_ => Watch());
    }

    public void Start()
    {
        _opening = Task.Run(OpenAsync);
        _watch.Change(1000, 1000);
    }

    async Task OpenAsync()
    {
        try
        {
            var device = await _descriptor.OpenAsync(_format, TranscodeFormats.DoNotTranscode, false, 1, OnPicture, _cancel.Token);
            _device = device;
            if (_feed.IsClosed) return;
            await device.StartAsync(_cancel.Token);
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { Fail(e.Message); }
    }

    void OnPicture(PixelBufferScope scope)
    {
        try
        {
            if (_feed.IsClosed) return;
            if (!_begun)
            {
                _feed.Begin(_format.Width, _format.Height);
                _begun = true;
            }
            var image = scope.Buffer.ReferImage();
            bool ok = _jpeg is not null
                ? _jpeg.ToRgba(image, _feed.Back, _format.Width, _format.Height)
                : YuvPictures.ToRgba(Pixels(image), _format.PixelFormat == PixelFormats.UYVY, _feed.Back, _format.Width, _format.Height);
            if (!ok) return;
            _feed.Publish();
            Interlocked.Exchange(ref _lastPicture, Environment.TickCount64);
        }
        finally { scope.ReleaseNow(); }
    }

    /// <summary>An uncompressed picture comes as a bitmap file: its pixels start where its header says.</summary>
    static ReadOnlySpan<byte> Pixels(ArraySegment<byte> bitmap)
    {
        var s = bitmap.AsSpan();
        if (s.Length < 14 || s[0] != 'B' || s[1] != 'M') return s;
        int offset = BitConverter.ToInt32(s.Slice(10, 4));
        return offset > 0 && offset < s.Length ? s[offset..] : [];
    }

    void Watch()
    {
        if (Verdict(_openedAt, Interlocked.Read(ref _lastPicture), Environment.TickCount64) is { } failure) Fail(failure);
    }

    /// <summary>What is wrong with a device opened at <paramref name="openedAt"/> whose last usable picture came at
    /// <paramref name="lastPicture"/> (0: none yet), in milliseconds; none while all is well.</summary>
    internal static string? Verdict(long openedAt, long lastPicture, long now) =>
        lastPicture == 0
            ? now - openedAt > FirstPictureMs ? $"it delivered no usable picture within {FirstPictureMs / 1000} seconds" : null
            : now - lastPicture > SilenceMs ? $"no picture for {SilenceMs / 1000} seconds: unplugged or stopped" : null;

    void Fail(string message)
    {
        if (Interlocked.Exchange(ref _failed, 1) == 1) return;
        _feed.Fail(message);
    }

    /// <summary>Stops and releases the device; when this returns it no longer films (its light is off).</summary>
    public void Stop(TimeSpan patience)
    {
        _watch.Dispose();
        _cancel.Cancel();
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        bool clean = Wait(_opening, deadline);
        if (_device is { } device)
        {
            clean &= Wait(device.StopAsync(), deadline);
            clean &= Wait(device.DisposeAsync(), deadline);
        }
        _cancel.Dispose();
        if (!clean) throw new TimeoutException($"the device took longer than {patience.TotalSeconds:0} s to stop");
    }

    static bool Wait(Task task, long deadline)
    {
        try { return task.Wait((int)Math.Max(0, deadline - Environment.TickCount64)); }
        catch (AggregateException) { return true; } // it failed while stopping: it is not filming either
    }
}
