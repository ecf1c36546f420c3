using LevelCrossing.Screens;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

/// <summary>Cameras that a test drives by hand: it decides when a device delivers, publishes or is unplugged.</summary>
internal sealed class HandCameras : CameraService
{
    readonly CameraDevice[] _devices;
    public readonly List<CameraFeed> Opened = new();
    public readonly List<CameraFeed> Closed = new();

    public HandCameras(int count)
    {
        _devices = new CameraDevice[count];
        for (int i = 0; i < count; i++) _devices[i] = new CameraDevice(i, $"hand camera {i}");
    }

    public override IReadOnlyList<CameraDevice> Devices => _devices;

    protected internal override void Open(CameraFeed feed) => Opened.Add(feed);

    protected internal override void Close(CameraFeed feed) => Closed.Add(feed);

    /// <summary>The newest opening of camera <paramref name="number"/>.</summary>
    public CameraFeed Feed(int number) => Opened.Last(f => f.Device.Number == number);

    /// <summary>Camera <paramref name="number"/> delivers a first picture filled with <paramref name="value"/>.</summary>
    public void Deliver(int number, int width, int height, byte value)
    {
        var feed = Feed(number);
        feed.Begin(width, height);
        Array.Fill(feed.Back, value);
        feed.Publish();
    }
}

/// <summary>A camera preview made from its template under a 960 × 640 canvas, in a world with the given cameras.</summary>
internal sealed class CameraStage : IDisposable
{
    public TestWorld World { get; }
    public CameraService Cameras { get; }
    public SceneObject Preview { get; }
    public pCamera Camera { get; }
    public RawImage Picture { get; }
    public RatioFitter Fitter { get; }

    public CameraStage(CameraService cameras, bool granted = true)
    {
        World = TestWorld.WithGameContent();
        Cameras = cameras;
        CameraService.Use(World.Engine, cameras);
        if (granted) Prefs.SetInt(AskingPermissions.GrantKey, 1);
        var canvas = UiScene.Canvas();
        canvas.SceneObject.Rect!.Size = new System.Numerics.Vector2(960, 640);
        Preview = SceneObject.Instantiate(Assets.LoadTemplate("Prefabs/Camera/CameraPreview")!, canvas.SceneObject);
        Camera = Preview.GetComponent<pCamera>()!;
        Picture = Preview.FindChild("CameraPicture")!.GetComponent<RawImage>()!;
        Fitter = Picture.GetComponent<RatioFitter>()!;
    }

    /// <summary>The trace's camera lines without their frame numbers.</summary>
    public List<string> CameraTrace() => World.Engine.Trace.Lines.Select(l => l.Split(' ', 3)).Where(p => p[1] == "camera").Select(p => p[2]).ToList();

    /// <summary>Shows the preview (its first activation starts the first camera) and steps until the start settled.</summary>
    public void Show()
    {
        Preview.SetActive(true);
        StepUntil(() => Picture.Texture is not null);
    }

    /// <summary>Shows the preview over hand-driven cameras and lets camera 0 deliver its first picture.</summary>
    public RawTexture ShowByHand(int width, int height, byte value)
    {
        var cams = (HandCameras)Cameras;
        Preview.SetActive(true);
        StepUntil(() => cams.Opened.Count == 1);
        cams.Deliver(0, width, height, value);
        StepUntil(() => Picture.Texture is not null);
        return Picture.Texture!;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds. Synthetic cameras film on threads of their own,
    /// so frames are given real time to let their pictures arrive; a few seconds without is a failure.</summary>
    public void StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the cameras did not get there");
            World.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        World.Engine.Shutdown();
        World.Dispose();
    }
}
