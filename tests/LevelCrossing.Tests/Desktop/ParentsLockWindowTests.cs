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
        Assert.False(X11.KeyboardFree(display.Name!), "the game does not hold the keyboard");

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

    /// <summary>Why the window is not in front of the child holding the keyboard: hidden, on another desktop, under
    /// another window, not full screen, or the keyboard free for another program; none when it is.</summary>
    string? NotInFront(ulong window)
    {
        var name = display.Name!;
        if (!X11.Viewable(name, window)) return "the window is not shown";
        var desktop = X11.Property(name, window, "_NET_WM_DESKTOP");
        var current = X11.Property(name, 0, "_NET_CURRENT_DESKTOP");
        if (desktop is not [0xFFFFFFFF] && !desktop.SequenceEqual(current))
            return $"the window is on desktop {string.Join(",", desktop)} while {string.Join(",", current)} is shown";
        if (X11.Property(name, 0, "_NET_CLIENT_LIST_STACKING") is not [.., var top] || top != window) return "another window is above";
        if (!Geometry(window).Contains($"Geometry: {ManagedDisplay.Width}x{ManagedDisplay.Height}")) return "not full screen: " + Geometry(window);
        return X11.KeyboardFree(name) ? "another program can take the keyboard" : null;
    }

    /// <summary>What a child's keys and mouse, the window manager or another program do to the locked game: the
    /// game holds the keyboard from the title's first frame on, and within a second of each it is in front again.</summary>
    [SkippableTheory]
    [InlineData("key super+d")] // show the desktop
    [InlineData("key ctrl+alt+Right")] // the next desktop
    [InlineData("mousemove 640 400 keydown alt click 5 click 5 keyup alt")] // the window manager's wheel over a window
    [InlineData("windowminimize WINDOW")]
    [InlineData("windowunmap WINDOW")]
    [InlineData("set_desktop 1")]
    [InlineData("set_desktop_for_window WINDOW 2")]
    [InlineData("xmessage")] // another program's window
    public void The_locked_game_holds_the_keyboard_from_the_title_on_and_comes_back_in_front_whatever_is_done(string attack)
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        display.Run("xdotool", "set_desktop 0");
        using var game = new Game(display, NewPrefs(), "--kiosk");
        var window = Window(game);
        Assert.True(game.WaitFor(TitleLoaded), "the title did not come:\n" + game.Errors);
        Assert.False(X11.KeyboardFree(display.Name!), "another program could take the keyboard on the title");
        Thread.Sleep(500);
        Process? other = null;
        try
        {
            if (attack == "xmessage")
            {
                var psi = new ProcessStartInfo("xmessage", "-geometry 900x600+100+100 over the game") { RedirectStandardError = true };
                psi.Environment["DISPLAY"] = display.Name;
                other = Process.Start(psi);
                Thread.Sleep(500); // mapped
            }
            else display.Run("xdotool", attack.Replace("WINDOW", window.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Thread.Sleep(1000);
            Assert.True(NotInFront(window) is null, $"after '{attack}': {NotInFront(window)}\n{game.Errors}");
            Assert.False(game.Process.HasExited);
        }
        finally
        {
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
            display.Run("xdotool", "set_desktop 0");
        }
    }

    /// <summary>A stand-in for the system's opener, first on PATH, writes down what it was asked to open.</summary>
    [SkippableFact]
    public void In_the_parents_lock_the_homepage_button_is_gone_and_no_browser_is_started()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var prefs = NewPrefs();
        var bin = Path.Combine(prefs, "bin");
        Directory.CreateDirectory(bin);
        var opened = Path.Combine(prefs, "opened");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var trace = Path.Combine(prefs, "trace.txt");
        var path = new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        using var game = new Game(display, prefs, path, "--kiosk", "--trace", trace);
        Window(game);
        Assert.True(game.WaitFor("title takes touches"), "the title did not come:\n" + game.Errors);
        // Where the homepage button is at the top right of the title, and Return for a question that might open.
        display.Run("xdotool", $"mousemove {ManagedDisplay.Width * 89 / 100} {ManagedDisplay.Height * 75 / 1000} click 1");
        Thread.Sleep(1500);
        Keys("Return");
        Thread.Sleep(1000);
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains(" dialog ", StringComparison.Ordinal) || l.Contains(" link ", StringComparison.Ordinal));
        Assert.False(File.Exists(opened), "a program was started: " + (File.Exists(opened) ? File.ReadAllText(opened) : ""));
    }

    /// <summary>Another program destroys the window (any X client may): the game ends through its own quit.</summary>
    [SkippableTheory]
    [InlineData("--kiosk")]
    [InlineData("--windowed")]
    public void A_destroyed_window_ends_the_game_with_its_final_save_and_status_zero(string mode)
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var prefs = NewPrefs();
        using var game = new Game(display, prefs, mode);
        var window = Window(game);
        Assert.True(game.WaitFor(TitleLoaded), "the title did not come:\n" + game.Errors);
        display.Run("xdotool", $"windowclose {window}");
        Assert.True(game.Process.WaitForExit(15000), "the game did not end:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.True(File.Exists(Path.Combine(prefs, Preferences.FileName)), "no preferences were saved on the way out");
    }

    [SkippableFact]
    public void A_screenshot_run_in_the_parents_lock_writes_its_picture_and_ends()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var prefs = NewPrefs();
        var shot = Path.Combine(prefs, "shot.png");
        using var game = new Game(display, prefs, "--kiosk", "--screenshot-at", "60", "--screenshot", shot);
        Assert.True(game.Process.WaitForExit(30000), "the screenshot run did not end:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.True(new FileInfo(shot).Length > 0, "no picture was written");
    }

    /// <summary>An unlocked game, minimised as any window may be; a second start in the lock brings it back locked.
    /// There the chord with another key held (a palm on the keyboard) does not quit; the chord alone does.</summary>
    [SkippableFact]
    public void A_second_start_in_the_parents_lock_turns_the_running_games_lock_on()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        display.Run("xdotool", "set_desktop 0");
        var prefs = NewPrefs();
        using var first = new Game(display, prefs, "--windowed", "--size", "800x600");
        var window = Window(first);
        Assert.True(first.WaitFor(TitleLoaded), "the title did not come:\n" + first.Errors);
        display.Run("xdotool", $"windowminimize {window}");
        Thread.Sleep(1000);
        Assert.False(X11.Viewable(display.Name!, window), "outside the lock the window could not be minimised");

        using (var second = new Game(display, prefs, "--kiosk"))
        {
            Assert.True(second.Process.WaitForExit(20000), "the second start did not end:\n" + second.Errors);
            Assert.Equal(0, second.Process.ExitCode);
        }
        Assert.True(first.WaitFor("turned the parents' lock on", 5000), first.Errors);
        Thread.Sleep(1500);
        Assert.True(NotInFront(window) is null, NotInFront(window));
        X11.RequestClose(display.Name!, window);
        Thread.Sleep(1000);
        Assert.False(first.Process.HasExited, "the close was not refused:\n" + first.Errors);

        display.Run("xdotool", "keydown ctrl+shift+q+a");
        Thread.Sleep(2400);
        display.Run("xdotool", "keyup ctrl+shift+q+a");
        Thread.Sleep(500);
        Assert.False(first.Process.HasExited, "the chord with another key held ended the game");
        HoldChord(2400);
        Assert.True(first.Process.WaitForExit(15000), "the held chord did not end the game:\n" + first.Errors);
        Assert.Equal(0, first.Process.ExitCode);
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

    [SkippableFact]
    public void On_a_display_without_a_window_manager_the_locked_game_comes_back_from_an_unmap_holding_the_keyboard()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var game = WindowLifecycleTests.StartGame(NewPrefs(), "--kiosk");
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            Thread.Sleep(1000);
            VirtualDisplay.Run("xdotool", $"windowunmap {window}");
            Thread.Sleep(1000);
            Assert.True(X11.Viewable(VirtualDisplay.Name!, window), "the window stayed unmapped");
            Assert.False(X11.KeyboardFree(VirtualDisplay.Name!), "another program can take the keyboard");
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
