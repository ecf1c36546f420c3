/*
 * Checks the touch test from a real mouse click through to the game's answer. The test writes a
 * small content folder, runs DesktopGame on a thread of its own, finds the two coloured objects in
 * a picture of the window and clicks around them. TouchRecorder, placed in the scene, runs inside
 * the game and puts its answers in a static queue, from which Click takes them on the test's
 * thread. Aim runs once for each window size, as a resize changes where the objects are drawn.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Input;

/// <summary>On every new press of touch 0, writes down what the touch test answers for two objects.</summary>
public sealed class TouchRecorder : Component
{
    /// <summary>
    /// Filled from the object paths that the scene gives under the same names.
    /// </summary>
    public SceneObject? Target, Other;
    /// <summary>
    /// Static because the scene creates the component and the test holds no reference to it, and
    /// concurrent because the game's thread adds while the test's thread takes.
    /// </summary>
    public static readonly ConcurrentQueue<(bool Target, bool Other, Vector2 At)> Presses = new();

    protected override void Start()
    {
        libSprite.setCollider(Target!);
        libSprite.setCollider(Other!);
    }

    protected override void Update()
    {
        if (libTouch.touchDown(0))
            Presses.Enqueue((libSprite.chkTouchObj(Target!, false, 0), libSprite.chkTouchObj(Other!, false, 0), LevelCrossing.Platform.Input.GetTouch(0).Position));
    }
}

/// <summary>
/// The real window under a virtual display, clicked with xdotool: the game runs in this process so that a
/// test component can report the touch test. Where to click comes from a picture of the window, so the
/// clicks aim at what is drawn.
/// </summary>
[OwnDisplay]
public sealed class WindowTouchTests
{
    /// <summary>
    /// The two objects lie on opposite sides of the canvas centre, 120 × 80 each, so a point can
    /// hit at most one. Their colours differ clearly from each other and from the background, which
    /// is how Box finds them.
    /// </summary>
    const string Scene = """
        { "objects": [
          { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
            "children": [
              { "name": "Bg", "rect": { "stretch": true }, "components": [ { "type": "Image", "Color": "#FFF6E0" } ] },
              { "name": "Target", "rect": { "size": [120, 80] }, "position": [-200, 100], "components": [ { "type": "Image", "Color": "#2D7DD2" } ] },
              { "name": "Other", "rect": { "size": [120, 80] }, "position": [200, -100], "components": [ { "type": "Image", "Color": "#F25C54" } ] } ] },
          { "name": "Recorder", "components": [ { "type": "TouchRecorder", "Target": "Canvas/Target", "Other": "Canvas/Other" } ] } ] }
        """;

    /// <summary>
    /// These must stay equal to the colours of Target and Other in the scene, or the picture search
    /// times out.
    /// </summary>
    static readonly (byte, byte, byte) Blue = (0x2D, 0x7D, 0xD2), Red = (0xF2, 0x5C, 0x54);

    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes just .NET's own copy, which native
    /// libraries do not see, hence the direct call.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [SkippableFact]
    public void A_click_answers_true_exactly_on_the_object_it_lands_on_at_two_window_shapes()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/import"), "xdotool and imagemagick are needed to click and look (bash tools/setup.sh installs them)");

        var dir = Path.Combine(Path.GetTempPath(), "lc-touch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["TouchTest"] }""");
        File.WriteAllText(Path.Combine(dir, "Scenes", "TouchTest.json"), Scene);
        var audio = Path.Combine(dir, "alsoft.conf");
        // The null driver lets OpenAL run without a sound device.
        File.WriteAllText(audio, "[general]\ndrivers=null\n");
        // SDL and OpenAL read the process environment directly.
        setenv("DISPLAY", VirtualDisplay.Name!, 1);
        setenv("ALSOFT_CONF", audio, 1);

        var lines = new ConcurrentQueue<string>();
        void Listen(LogKind kind, string message) => lines.Enqueue(message);
        // Attached before the game's thread starts, so that messages from the start-up are caught
        // as well.
        Log.Written += Listen;
        var oldRoot = Assets.Root;
        // Lets the scene name TouchRecorder as a component type, so it has to come before the game
        // loads the scene.
        ComponentTypes.Register(typeof(TouchRecorder).Assembly);
        TouchRecorder.Presses.Clear();
        var options = Options.Parse(new[] { "--content", dir, "--prefs", Path.Combine(dir, "prefs"), "--windowed", "--size", "960x640" });
        DesktopGame? game = null;
        Exception? failure = null;
        // Set on success and on failure alike, so a failed start ends the wait at once and shows
        // its exception instead of a timeout.
        var started = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                GameSetup.Prepare(options);
                using var g = new DesktopGame(options);
                game = g;
                // Signalled before Run, which holds this thread until the game exits. The window
                // may not be up yet, so WaitForWindow polls for it.
                started.Set();
                g.Run();
            }
            catch (Exception e) { failure = e; started.Set(); }
        })
        { IsBackground = true, Name = "window" };
        thread.Start();
        try
        {
            Assert.True(started.Wait(30000), "the window did not start");
            Assert.Null(failure);
            var window = WaitForWindow();
            Aim(window, 960, 640, dir);

            Xdo($"windowsize {window} 1280 600");
            Aim(window, 1280, 600, dir);
            // The clicks came through the event watch, not the mouse fallback.
            Assert.DoesNotContain(lines, l => l.StartsWith("touch screen input is off", StringComparison.Ordinal));
        }
        finally
        {
            // The exit is posted to the engine rather than called from the test's thread.
            if (game is not null && Engine.HasCurrent) Engine.Current.Post(game.Exit);
            // Joined before failure is read, so that an exception from play or shutdown is seen
            // too.
            thread.Join(20000);
            Assert.Null(failure);
            Log.Written -= Listen;
            Assets.Root = oldRoot;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Finds the two objects in a picture of the window and clicks on, beside and between them.</summary>
    static void Aim(string window, int width, int height, string dir)
    {
        // The box is measured afresh for this size, in window pixels with y down and both ends
        // inside the object. Two pixels in from a corner must hit, while four pixels out must miss
        // both objects.
        var (target, other) = WaitForPicture(window, width, height, dir);
        var (l, t, r, b) = target;
        int cx = (l + r) / 2, cy = (t + b) / 2;
        Assert.Equal((true, false), Click(window, cx, cy));
        Assert.Equal((true, false), Click(window, l + 2, t + 2));
        Assert.Equal((true, false), Click(window, r - 2, b - 2));
        Assert.Equal((false, false), Click(window, l - 4, cy));
        Assert.Equal((false, false), Click(window, cx, b + 4));
        var (ol, ot, or, ob) = other;
        Assert.Equal((false, true), Click(window, (ol + or) / 2, (ot + ob) / 2));
    }

    static (bool, bool) Click(string window, int x, int y)
    {
        // Drops presses left from before, so the answer belongs to this click.
        while (TouchRecorder.Presses.TryDequeue(out _)) { }
        // The coordinates count from the window's top-left corner, the same as the pixels of its
        // picture.
        Xdo($"mousemove --window {window} {x} {y} click 1");
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 5000)
        {
            if (TouchRecorder.Presses.TryDequeue(out var p)) return (p.Target, p.Other);
            Thread.Sleep(20);
        }
        throw new TimeoutException($"the click at ({x}, {y}) arrived as no touch");
    }

    /// <summary>The window's picture once it has the asked size and shows both objects: their pixel boxes.</summary>
    static ((int, int, int, int) target, (int, int, int, int) other) WaitForPicture(string window, int width, int height, string dir)
    {
        var file = Path.Combine(dir, $"window-{width}x{height}.png");
        var sw = Stopwatch.StartNew();
        string seen = "nothing";
        while (sw.ElapsedMilliseconds < 20000)
        {
            // Waits before the first look too, giving the window time to draw after a start or
            // resize.
            Thread.Sleep(300);
            var (code, output) = VirtualDisplay.Run("/usr/bin/import", $"-window {window} png:{file}", 10000);
            if (code != 0) { seen = output; continue; }
            var (w, h, rgba) = PngFile.Read(file);
            seen = $"{w}x{h}";
            // After a resize the window can still have its old size for a while, and a box taken
            // then would aim wrongly.
            if ((w, h) != (width, height)) continue;
            var target = Box(w, h, rgba, Blue);
            var other = Box(w, h, rgba, Red);
            if (target is { } a && other is { } b) return (a, b);
        }
        throw new TimeoutException($"the window never showed both objects at {width}x{height} (last look: {seen})");
    }

    /// <summary>
    /// The smallest box around the pixels within 8 of the colour on each channel; a red of 45
    /// accepts 37 to 53. Without a match r - l is far below zero, so the result is null, as it is
    /// for specks spanning less than 20 by 10.
    /// </summary>
    static (int, int, int, int)? Box(int w, int h, byte[] rgba, (byte r, byte g, byte b) c)
    {
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes a pixel, row by row: in a picture 960 wide, x = 2, y = 1 starts at
                // byte (960 + 2) * 4 = 3848.
                int i = (y * w + x) * 4;
                if (Math.Abs(rgba[i] - c.r) > 8 || Math.Abs(rgba[i + 1] - c.g) > 8 || Math.Abs(rgba[i + 2] - c.b) > 8) continue;
                l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y);
            }
        return r - l >= 20 && b - t >= 10 ? (l, t, r, b) : null;
    }

    static string WaitForWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 20000)
        {
            var (code, output) = VirtualDisplay.Run("/usr/bin/xdotool", $"search --onlyvisible --pid {Environment.ProcessId} --name \"Level Crossing\"", 5000);
            var id = output.Split('\n')[0].Trim();
            // The id goes into later command lines, so output that is not a plain number counts as
            // no window yet.
            if (code == 0 && id.Length > 0 && id.All(char.IsAsciiDigit)) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window appeared");
    }

    /// <summary>
    /// A failed command stops the test here with xdotool's own output, rather than later as a click
    /// that did not arrive.
    /// </summary>
    static void Xdo(string args)
    {
        var (code, output) = VirtualDisplay.Run("/usr/bin/xdotool", args, 10000);
        Assert.True(code == 0, $"xdotool {args}: {output}");
    }
}
