namespace LevelCrossing.Screens;

/// <summary>
/// The camera picture behind the crossing. On its first activation it asks for the camera permission and
/// starts the first camera; the play scene switches cameras and stops them. Every start is numbered: a start
/// that completes after a newer request or a stop closes its device again and changes nothing, so a hidden
/// preview never keeps a camera running. The device also stops when the object is hidden or destroyed.
/// </summary>
public sealed class pCamera : Component
{
    public const string LOG_NO_PERMISSION = "User did not grant camera permissions";
    public const string LOG_STARTED = "Started camera preview with resolution {0}x{1}";

    public RawImage? m_displayUI;
    public RawImage? previewPanel;
    public RatioFitter? previewAspectFitter;

    CameraQuery? query;
    bool _stop_flg;
    int _req_no;
    CameraSession? _session;

    public RawImage? getCamImage() => m_displayUI;

    protected override void Start()
    {
        CameraService.Of(Engine.Current).RequestPermission(granted =>
        {
            if (IsDestroyed) return;
            if (!granted)
            {
                Log.Error(LOG_NO_PERMISSION);
                return;
            }
            query = new CameraQuery(CameraService.Of(Engine.Current).Devices);
            startCurrent(first: true);
        });
    }

    /// <summary>Shows camera <paramref name="no"/> (counted round the cameras there are).</summary>
    public void act_ChangeCamera(int no)
    {
        if (query is null || query.Devices.Count == 0) return;
        if (!_stop_flg) _session?.Stop();
        int n = query.Devices.Count;
        query.Index = (no % n + n) % n;
        startCurrent(first: false);
    }

    public void stop_Camera()
    {
        if (_stop_flg || query is null) return;
        halt();
        paramDat.audioUpd();
    }

    protected override void OnDisable()
    {
        if (query is not null && !_stop_flg) halt();
    }

    protected override void OnDestroy() => halt();

    void halt()
    {
        _req_no++;
        _session?.Stop();
        _session = null;
        _stop_flg = true;
    }

    void startCurrent(bool first)
    {
        int no = ++_req_no;
        _stop_flg = false;
        var device = query!.Current;
        if (device is null)
        {
            Log.Error("camera preview: there is no camera to start");
            return;
        }
        _session = CameraService.Of(Engine.Current).Start(device, s => started(no, s, first));
    }

    void started(int no, CameraSession s, bool first)
    {
        if (no != _req_no || IsDestroyed)
        {
            s.Stop();
            return;
        }
        if (s.Texture is not { } texture) return; // it could not start; the session said why
        if (first) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, LOG_STARTED, texture.Width, texture.Height));
        if (previewPanel != null) previewPanel.Texture = texture;
        if (previewAspectFitter != null) previewAspectFitter.AspectRatio = (float)texture.Width / texture.Height;
        paramDat.audioUpd();
    }
}
