using FlashCap;

namespace LevelCrossing.Desktop.Camera;

/// <summary>
/// The machine's webcams. A device that offers no usable format (see <see cref="WebcamFormat"/>), like the
/// second, metadata-only node many webcams have on Linux, is not listed. Where the system has DirectShow the
/// older Video for Windows entries, which show the same cameras again, are left out.
/// </summary>
internal sealed class WebcamCameras : CameraService
{
    static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(3);

    readonly Dictionary<CameraFeed, WebcamCapture> _captures = new();
    bool _enumerationFailed;

    public override IReadOnlyList<CameraDevice> Devices => Enumerate();

    List<CameraDevice> Enumerate()
    {
        var found = new List<CameraDevice>();
        CaptureDeviceDescriptor[] all;
        try { all = new CaptureDevices().GetDescriptors(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TypeInitializationException or DllNotFoundException or EntryPointNotFoundException)
        {
            if (!_enumerationFailed) Log.Error($"the webcams cannot be listed ({e.Message}): the game sees none");
            _enumerationFailed = true;
            return found;
        }
        bool directShow = all.Any(d => d.DeviceType == DeviceTypes.DirectShow);
        foreach (var d in all)
        {
            if (directShow && d.DeviceType == DeviceTypes.VideoForWindows) continue;
            if (WebcamFormat.Choose(d.Characteristics) is not { } format) continue;
            found.Add(new CameraDevice(found.Count, d.Name) { Handle = (d, format) });
        }
        return found;
    }

    protected internal override void Open(CameraFeed feed)
    {
        if (feed.Device.Handle is not (CaptureDeviceDescriptor descriptor, VideoCharacteristics format))
            throw new InvalidOperationException("this camera was not listed by the webcams");
        var capture = new WebcamCapture(feed, descriptor, format);
        _captures[feed] = capture;
        Log.Info($"camera {feed.Device.Number} ({feed.Device.Name}): filming {format.Width}x{format.Height} {format.PixelFormat} at {format.FramesPerSecond}");
        capture.Start();
    }

    protected internal override void Close(CameraFeed feed)
    {
        if (_captures.Remove(feed, out var capture)) capture.Stop(StopPatience);
    }
}
