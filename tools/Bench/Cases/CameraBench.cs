using System.Diagnostics;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Lib;
using LevelCrossing.Platform;
using LevelCrossing.Screens;

namespace LevelCrossing.Bench;

/// <summary>
/// A 1280 × 720 test camera at 30 pictures a second shown by the camera preview, with the world stepped at 60
/// frames a second of real time: what the main thread pays per frame for the camera (the step with the camera
/// running against the same step with it stopped), what a frame allocates, and, in a window, what handing a new
/// picture to the graphics driver costs. Needs a display for the last: an Xvfb of its own when DISPLAY is unset.
/// </summary>
public sealed class CameraBench : IBenchCase
{
    const int Frames = 300;

    public string Name => "camera";

    public bool Run(BenchReport report)
    {
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        var world = host.Engine;
        host.Engine.Trace.KeepInMemory = false;
        var cameras = new SyntheticCameras((1280, 720));
        CameraService.Use(world, cameras);
        Prefs.SetInt(AskingPermissions.GrantKey, 1);
        world.Display.SetDeviceSize(960, 640);
        var canvas = SceneObject.Create("Canvas");
        canvas.Rect = new RectBox();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var preview = SceneObject.Instantiate(Assets.LoadTemplate("Prefabs/Camera/CameraPreview")!, canvas);
        var camera = preview.GetComponent<pCamera>()!;
        var picture = preview.FindChild("CameraPicture")!.GetComponent<RawImage>()!;
        preview.SetActive(true);
        var clock = Stopwatch.StartNew();
        var one = new long[1];
        while (picture.Texture is null && clock.Elapsed.TotalSeconds < 10) Paced(host, clock, one);
        if (picture.Texture is not { } texture)
        {
            report.Line("  the test camera delivered no picture");
            return false;
        }
        Paced(host, clock, new long[60]);

        var running = new long[Frames];
        int version = texture.Version, fresh = 0;
        Action count = () => { if (texture.Version != version) { version = texture.Version; fresh++; } };
        long before = GC.GetAllocatedBytesForCurrentThread(), allBefore = GC.GetTotalAllocatedBytes(true);
        Paced(host, clock, running, count);
        double mainBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        double otherBytes = (double)(GC.GetTotalAllocatedBytes(true) - allBefore) - (GC.GetAllocatedBytesForCurrentThread() - before);
        camera.stop_Camera();
        Paced(host, clock, new long[30]);
        var stopped = new long[Frames];
        Paced(host, clock, stopped);
        world.Shutdown();

        var upload = UploadCost(report);
        double cost = (Mean(running) - Mean(stopped)) / 1e6;
        double perFrame = cost + (upload ?? 0) * fresh / Frames;
        bool ok = true;
        report.Line($"  {fresh} new pictures in {Frames} frames at 60 a second");
        report.Figure("world step, camera running (mean)", Mean(running) / 1e6, "ms/frame");
        report.Figure("world step, camera running (99th percentile)", Percentile(running, 0.99) / 1e6, "ms/frame");
        report.Figure("world step, camera stopped (mean)", Mean(stopped) / 1e6, "ms/frame");
        ok &= report.Figure("camera's cost to the world step", cost, "ms/frame", 0.5);
        ok &= report.Figure("managed allocation per frame, main thread", mainBytes, "bytes", 0);
        report.Figure("managed allocation per picture, camera thread", otherBytes / Math.Max(1, fresh), "bytes");
        if (upload is { } u)
        {
            report.Figure("upload of a new 1280x720 picture to the driver", u, "ms/picture");
            ok &= report.Figure("main thread per frame, step and uploads", perFrame, "ms/frame", 0.5);
        }
        else ok = false;
        return ok;
    }

    /// <summary>Steps a frame for each entry of <paramref name="took"/> at 60 a second of real time, noting each step's nanoseconds.</summary>
    static void Paced(HeadlessHost host, Stopwatch clock, long[] took, Action? after = null)
    {
        for (int i = 0; i < took.Length; i++)
        {
            long due = (long)((Math.Floor(clock.Elapsed.TotalSeconds * 60) + 1) / 60 * Stopwatch.Frequency);
            while (clock.ElapsedTicks < due) Thread.Sleep(1);
            long start = Stopwatch.GetTimestamp();
            host.Step();
            took[i] = (long)((Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency);
            after?.Invoke();
        }
    }

    static double Mean(long[] ns) => ns.Average();

    static double Percentile(long[] ns, double p)
    {
        var sorted = ns.OrderBy(x => x).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>The command-line word that makes the benchmark command measure only the upload, in a window of its own.</summary>
    public const string UploadArg = "--camera-upload";

    /// <summary>Milliseconds a changed 1280 × 720 picture adds to drawing it through the renderer's texture cache,
    /// measured by the benchmark command in a process of its own: the window library keeps one window per process,
    /// and the drawing case opens its own.</summary>
    static double? UploadCost(BenchReport report)
    {
        if (!BenchDisplay.Ensure(out var whyNot))
        {
            report.Line($"  the upload needs a display: {whyNot}");
            return null;
        }
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(CameraBench).Assembly.Location);
        psi.ArgumentList.Add(UploadArg);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(120_000)) child.Kill(true);
        if (child.ExitCode == 0 && double.TryParse(output.Result.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms)) return ms;
        report.Line($"  the upload could not be measured (exit {child.ExitCode}): {error.Result.Trim()}");
        return null;
    }

    /// <summary>The child's part: opens the window, measures, prints the milliseconds.</summary>
    public static int UploadChild()
    {
        using var game = new UploadGame();
        game.Run();
        if (game.Failure is not null)
        {
            Console.Error.WriteLine(game.Failure);
            return 1;
        }
        Console.WriteLine(game.Ms.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    sealed class UploadGame : Microsoft.Xna.Framework.Game
    {
        public double Ms;
        public string? Failure;

        public UploadGame()
        {
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 320,
                PreferredBackBufferHeight = 200,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            try
            {
                using var cache = new TextureCache(GraphicsDevice);
                var texture = new RawTexture("bench camera", 1280, 720);
                var pixel = new Microsoft.Xna.Framework.Color[1];
                var corner = new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1);
                using var batch = new Microsoft.Xna.Framework.Graphics.SpriteBatch(GraphicsDevice);
                // Drawn and read back, so that the driver has really taken the pixels, not only queued them.
                void Show(bool changed)
                {
                    if (changed) texture.MarkChanged();
                    batch.Begin();
                    batch.Draw(cache.Raw(texture), new Microsoft.Xna.Framework.Rectangle(0, 0, 320, 200), Microsoft.Xna.Framework.Color.White);
                    batch.End();
                    GraphicsDevice.GetBackBufferData(corner, pixel, 0, 1);
                }
                double Time(bool changed)
                {
                    double total = 0;
                    for (int i = 0; i < 60; i++)
                    {
                        Array.Fill(texture.Pixels, (byte)i); // new pixels each time, as a camera gives
                        long start = Stopwatch.GetTimestamp();
                        Show(changed);
                        total += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
                    }
                    return total / 60;
                }
                Show(true);
                Time(true);
                Ms = Time(true) - Time(false);
            }
            catch (Exception e) { Failure = $"{e.GetType().Name}: {e.Message}"; }
            Exit();
        }
    }
}
