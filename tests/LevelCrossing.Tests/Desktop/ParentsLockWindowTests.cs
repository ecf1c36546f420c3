using System.Diagnostics;
using System.Runtime.InteropServices;
using LevelCrossing.Tests.Support;
using LevelCrossing.Tooling;

namespace LevelCrossing.Tests.Desktop;

/// <summary>A display of these tests' own with a small window manager, which is what turns Alt+F4 into a close
/// request and lays out full-screen windows; the shared test display has none.</summary>
public sealed class ManagedDisplay : IDisposable
{
    public const int Width = 1280, Height = 800;

    readonly XvfbServer? _server;
    readonly Process? _manager;

    public string? Name { get; }
    public string? SkipReason { get; }

    public ManagedDisplay()
    {
        if (!File.Exists("/usr/bin/openbox")) { SkipReason = "openbox is not installed (bash tools/setup.sh installs it)"; return; }
        _server = XvfbServer.TryStart($"{Width}x{Height}x24", out var whyNot);
        if (_server is null) { SkipReason = whyNot; return; }
        Name = _server.Display;
        var psi = new ProcessStartInfo("/usr/bin/openbox") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        _manager = Process.Start(psi);
        _manager?.BeginOutputReadLine();
        _manager?.BeginErrorReadLine();
        // The manager takes the screen before the first window maps: it has once it names itself on the root window.
        var sw = Stopwatch.StartNew();
        while (!Run("xprop", "-root _NET_SUPPORTING_WM_CHECK").output.Contains("window id", StringComparison.Ordinal) && sw.ElapsedMilliseconds < 20000)
            Thread.Sleep(100);
    }

    public (int code, string output) Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    public void Dispose()
    {
        if (_manager is { HasExited: false }) _manager.Kill();
        _manager?.Dispose();
        _server?.Dispose();
    }
}

[Collection(nameof(ParentsLockWindowTests))]
[OwnDisplay]
public class ParentsLockWindowTests(ManagedDisplay display) : IClassFixture<ManagedDisplay>
{
    /// <summary>A game on the managed display, its standard error collected.</summary>
    sealed class Game : IDisposable
    {
        readonly List<string> _lines = new();
        public Process Process { get; }

        public Game(ManagedDisplay display, string prefs, params string[] args)
        {
            Process = WindowLifecycleTests.StartGame(prefs, new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, args);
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
    const string TitleLoaded = "scene load!!!! SceneTitle";

    static string NewPrefs() => Path.Combine(Path.GetTempPath(), "lc-lock-" + Guid.NewGuid().ToString("N"));

    ulong Window(Game game)
    {
        Assert.True(game.WaitFor("first frame drawn"), "the game drew nothing:\n" + game.Errors);
        var (code, output) = display.Run("xdotool", $"search --onlyvisible --pid {game.Process.Id} --name \"Level Crossing\"");
        Assert.True(code == 0, "no game window: " + output);
        return ulong.Parse(output.Split('\n')[0].Trim());
    }

    string Geometry(ulong window) => display.Run("xdotool", $"getwindowgeometry {window}").output;

    void Keys(string keys) => display.Run("xdotool", "key --delay 60 " + keys);

    /// <summary>Holds the parents' chord for <paramref name="ms"/> milliseconds.</summary>
    void HoldChord(int ms)
    {
        display.Run("xdotool", "keydown ctrl+shift+q");
        Thread.Sleep(ms);
        display.Run("xdotool", "keyup ctrl+shift+q");
    }

    [SkippableFact]
    public void In_the_parents_lock_keys_and_close_requests_do_nothing_and_only_the_held_chord_quits()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var prefs = NewPrefs();
        using var game = new Game(display, prefs, "--kiosk");
        var window = Window(game);
        Assert.True(game.WaitFor(TitleLoaded), "the title did not come:\n" + game.Errors);
        Thread.Sleep(1500);
        var full = $"Geometry: {ManagedDisplay.Width}x{ManagedDisplay.Height}";
        var sw = Stopwatch.StartNew();
        while (!Geometry(window).Contains(full) && sw.ElapsedMilliseconds < 10000) Thread.Sleep(100);
        Assert.Contains(full, Geometry(window));
        Assert.Equal(X11.AlreadyGrabbed, X11.TryGrabKeyboard(display.Name!)); // the game holds the keyboard

        // Escape on the title is the back key, which quits there; in the lock it is not.
        Keys("Escape F11 alt+F4 super alt+Tab ctrl+w ctrl+q Escape");
        X11.RequestClose(display.Name!, window);
        Assert.True(game.WaitFor("window close refused"), "the close request was not refused:\n" + game.Errors);
        Thread.Sleep(1500);
        Assert.False(game.Process.HasExited, "the game ended:\n" + game.Errors);
        Assert.Contains(full, Geometry(window));

        HoldChord(900); // let go too early
        Thread.Sleep(1500);
        Assert.False(game.Process.HasExited, "a short chord ended the game");

        HoldChord(2400);
        Assert.True(game.Process.WaitForExit(15000), "the held chord did not end the game:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.True(File.Exists(Path.Combine(prefs, Preferences.FileName)), "no preferences were saved on the way out");
        Assert.Contains("Ctrl+Shift+Q held", game.Errors);
    }

    [SkippableFact]
    public void Outside_the_lock_mashed_keys_do_nothing_every_quick_F11_switches_and_a_close_quits()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        using var game = new Game(display, NewPrefs(), "--windowed", "--size", "960x640");
        var window = Window(game);
        Thread.Sleep(500);
        display.Run("xdotool", "type --delay 20 \"asdf jkl; 1234567890 qwerty\"");
        Keys("Tab Return space Up Down Left Right BackSpace Delete Home End ctrl+a ctrl+shift+z alt+x super F1 F5 F12");
        Thread.Sleep(800);
        Assert.False(game.Process.HasExited, "the game ended:\n" + game.Errors);
        Assert.Contains("Geometry: 960x640", Geometry(window));

        for (int i = 1; i <= 6; i++)
        {
            display.Run("xdotool", "key --delay 0 F11"); // press and release at once, well inside one frame
            var wanted = i % 2 == 1 ? $"Geometry: {ManagedDisplay.Width}x{ManagedDisplay.Height}" : "Geometry: 960x640";
            var sw = Stopwatch.StartNew();
            while (!Geometry(window).Contains(wanted) && sw.ElapsedMilliseconds < 5000) Thread.Sleep(100);
            Assert.True(Geometry(window).Contains(wanted), $"F11 press {i} was lost: {Geometry(window)}");
            Thread.Sleep(300);
        }

        // Outside the lock Escape is the back key, and the back key on the title quits.
        Assert.True(game.WaitFor(LevelCrossing.Desktop.DesktopGame.TitleReadyLine), "the title did not come:\n" + game.Errors);
        Keys("Escape");
        Assert.True(game.Process.WaitForExit(15000), "Escape on the title did not end the game:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
    }

    [SkippableFact]
    public void Full_screen_covers_the_monitor_on_a_display_without_a_window_manager()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var game = WindowLifecycleTests.StartGame(NewPrefs(), "--kiosk");
        var lines = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            var (_, screen) = VirtualDisplay.Run("xdotool", "getdisplaygeometry");
            var size = screen.Trim().Replace(' ', 'x');
            var sw = Stopwatch.StartNew();
            string geometry;
            do { Thread.Sleep(200); geometry = VirtualDisplay.Run("xdotool", $"getwindowgeometry {window}").output; }
            while (!geometry.Contains($"Geometry: {size}") && sw.ElapsedMilliseconds < 10000);
            Assert.Contains("Position: 0,0", geometry);
            Assert.Contains($"Geometry: {size}", geometry);
            lock (lines) Assert.Contains("no window manager", lines.ToString());
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    [SkippableFact]
    public void A_second_start_brings_the_first_window_forward_and_ends_and_a_killed_game_does_not_block_the_next()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var prefs = NewPrefs();
        using var first = new Game(display, prefs, "--windowed", "--size", "800x600");
        Window(first);
        using (var second = new Game(display, prefs, "--windowed"))
        {
            Assert.True(second.Process.WaitForExit(20000), "the second start did not end:\n" + second.Errors);
            Assert.Equal(0, second.Process.ExitCode);
            Assert.Contains("already running", second.Errors);
        }
        Assert.True(first.WaitFor("brought this window to the front", 5000), first.Errors);
        // Both wrote into one log file: the second's line stays, and so does the first's after it.
        var logFile = Path.Combine(prefs, "home", "state", PrefsLocation.AppFolder, LevelCrossing.Desktop.LogFile.FileName);
        var sw = Stopwatch.StartNew();
        while (!File.ReadAllText(logFile).Contains("brought this window to the front") && sw.ElapsedMilliseconds < 5000) Thread.Sleep(50);
        var log = File.ReadAllText(logFile);
        Assert.True(log.Contains("the game is already running") && log.Contains("brought this window to the front"), log);
        var (_, windows) = display.Run("xdotool", "search --onlyvisible --name \"Level Crossing\"");
        Assert.Single(windows.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(0, SendSignal(first.Process.Id, 9)); // killed: its lock file and socket stay behind
        first.Process.WaitForExit();
        using var next = new Game(display, prefs, "--windowed", "--size", "800x600");
        var window = Window(next);
        X11.RequestClose(display.Name!, window);
        Assert.True(next.Process.WaitForExit(15000));
        Assert.Equal(0, next.Process.ExitCode);
    }
}
