using System.Diagnostics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

/// <summary>What the window tests on the managed display share: a game started there and the ways to look at its
/// window and to type at it. Each class of them has a display of its own, so the classes run side by side.</summary>
public abstract class ManagedDisplayTests(ManagedDisplay display)
{
    protected ManagedDisplay Display { get; } = display;

    /// <summary>A game on the managed display, its standard error collected.</summary>
    protected sealed class Game : IDisposable
    {
        readonly List<string> _lines = new();
        public Process Process { get; }

        public Game(ManagedDisplay display, string prefs, params string[] args) : this(display, prefs, new Dictionary<string, string?>(), args) { }

        public Game(ManagedDisplay display, string prefs, Dictionary<string, string?> environment, params string[] args)
        {
            environment["DISPLAY"] = display.Name;
            Process = WindowLifecycleTests.StartGame(prefs, environment, args);
            Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
            Process.OutputDataReceived += (_, _) => { };
            Process.BeginErrorReadLine();
            Process.BeginOutputReadLine();
        }

        public string Errors { get { lock (_lines) return string.Join('\n', _lines); } }

        public bool WaitFor(string text, int ms = 15000)
        {
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < ms)
            {
                if (Errors.Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(50);
            }
            return false;
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(true);
            Process.Dispose();
        }
    }

    /// <summary>The debug line of the title's load (tests run the debug build).</summary>
    protected const string TitleLoaded = "scene load!!!! SceneTitle";

    protected static string NewPrefs() => Path.Combine(Path.GetTempPath(), "lc-lock-" + Guid.NewGuid().ToString("N"));

    protected ulong Window(Game game)
    {
        Assert.True(game.WaitFor("first frame drawn"), "the game drew nothing:\n" + game.Errors);
        var (code, output) = Display.Run("xdotool", $"search --onlyvisible --pid {game.Process.Id} --name \"Level Crossing\"");
        Assert.True(code == 0, "no game window: " + output);
        return ulong.Parse(output.Split('\n')[0].Trim());
    }

    protected string Geometry(ulong window) => Display.Run("xdotool", $"getwindowgeometry {window}").output;

    protected void Keys(string keys) => Display.Run("xdotool", "key --delay 60 " + keys);

    /// <summary>Holds the parents' chord for <paramref name="ms"/> milliseconds.</summary>
    protected void HoldChord(int ms)
    {
        Display.Run("xdotool", "keydown ctrl+shift+q");
        Thread.Sleep(ms);
        Display.Run("xdotool", "keyup ctrl+shift+q");
    }

    /// <summary>Why the window is not in front of the child holding the keyboard: hidden, on another desktop, under
    /// another window, not full screen, or the keyboard free for another program; none when it is.</summary>
    protected string? NotInFront(ulong window)
    {
        var name = Display.Name!;
        if (!X11.Viewable(name, window)) return "the window is not shown";
        var desktop = X11.Property(name, window, "_NET_WM_DESKTOP");
        var current = X11.Property(name, 0, "_NET_CURRENT_DESKTOP");
        if (desktop is not [0xFFFFFFFF] && !desktop.SequenceEqual(current))
            return $"the window is on desktop {string.Join(",", desktop)} while {string.Join(",", current)} is shown";
        if (X11.Property(name, 0, "_NET_CLIENT_LIST_STACKING") is not [.., var top] || top != window) return "another window is above";
        if (!Geometry(window).Contains($"Geometry: {ManagedDisplay.Width}x{ManagedDisplay.Height}")) return "not full screen: " + Geometry(window);
        return X11.KeyboardFree(name) ? "another program can take the keyboard" : null;
    }
}
