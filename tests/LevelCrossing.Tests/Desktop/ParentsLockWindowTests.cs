/*
 * Starts the real game as a separate process on a managed display and checks what the parents'
 * lock lets through. Input comes from outside through xdotool and X11 requests; results are read
 * back from the window geometry, the game's error output, its exit code and the files in a
 * preferences folder. Each test gets a new preferences folder and waits for a line in the log
 * before it sends input, since keys or clicks sent earlier could come before the title is there.
 * The fixed pauses before a "still running" check give a wrong quit time to happen.
 */
using System.Diagnostics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

[Collection(nameof(ParentsLockWindowTests))]
[OwnDisplay]
public class ParentsLockWindowTests(ManagedDisplay display) : ManagedDisplayTests(display), IClassFixture<ManagedDisplay>
{
    [SkippableFact]
    public void In_the_parents_lock_keys_and_close_requests_do_nothing_and_only_the_held_chord_quits()
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        var prefs = NewPrefs();
        using var game = new Game(Display, prefs, "--kiosk");
        var window = Window(game);
        Assert.True(game.WaitFor(TitleLoaded), "the title did not come:\n" + game.Errors);
        Thread.Sleep(1500);
        var full = $"Geometry: {ManagedDisplay.Width}x{ManagedDisplay.Height}";
        // The window manager resizes the window in its own time, so the size is polled for up to
        // 10 seconds. The assertion after the loop is what fails if the full size never comes.
        var sw = Stopwatch.StartNew();
        while (!Geometry(window).Contains(full) && sw.ElapsedMilliseconds < 10000) Thread.Sleep(100);
        Assert.Contains(full, Geometry(window));
        Assert.False(X11.KeyboardFree(Display.Name!), "the game does not hold the keyboard");

        // Escape on the title is the back key, which quits there; in the lock it is not.
        Keys("Escape F11 alt+F4 super alt+Tab ctrl+w ctrl+q Escape");
        X11.RequestClose(Display.Name!, window);
        // Waiting for the refusal in the log proves that the request reached the game. Without it,
        // a request that got lost would look the same as one that was refused.
        Assert.True(game.WaitFor("window close refused"), "the close request was not refused:\n" + game.Errors);
        Thread.Sleep(1500);
        Assert.False(game.Process.HasExited, "the game ended:\n" + game.Errors);
        Assert.Contains(full, Geometry(window));

        // 900 ms is well under the two seconds the chord needs, so the game has to live on through
        // the pause that follows.
        HoldChord(900); // let go too early
        Thread.Sleep(1500);
        Assert.False(game.Process.HasExited, "a short chord ended the game");

        // 2400 ms is the two-second hold plus 400 ms for the keys to reach the game.
        HoldChord(2400);
        Assert.True(game.Process.WaitForExit(15000), "the held chord did not end the game:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        // A zero exit code together with a saved preferences file tells an orderly quit from a
        // crash or a kill.
        Assert.True(File.Exists(Path.Combine(prefs, Preferences.FileName)), "no preferences were saved on the way out");
        Assert.Contains("Ctrl+Shift+Q held", game.Errors);
    }

    /// <summary>A stand-in for the system's opener, first on PATH, writes down what it was asked to open.</summary>
    [SkippableFact]
    public void In_the_parents_lock_the_homepage_button_is_gone_and_no_browser_is_started()
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        var prefs = NewPrefs();
        var bin = Path.Combine(prefs, "bin");
        Directory.CreateDirectory(bin);
        var opened = Path.Combine(prefs, "opened");
        var opener = Path.Combine(bin, "xdg-open");
        // The script appends its arguments to a file, so the mere existence of that file shows
        // that the opener was run.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        // Without the execute bit the search along PATH would pass over the script and go on to a
        // real opener.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var trace = Path.Combine(prefs, "trace.txt");
        var path = new Dictionary<string, string?> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        using var game = new Game(Display, prefs, path, "--kiosk", "--trace", trace);
        Window(game);
        Assert.True(game.WaitFor("title takes touches"), "the title did not come:\n" + game.Errors);
        // Where the homepage button is at the top right of the title, and Return for a question that might open.
        Display.Run("xdotool", $"mousemove {ManagedDisplay.Width * 89 / 100} {ManagedDisplay.Height * 75 / 1000} click 1");
        Thread.Sleep(1500);
        Keys("Return");
        Thread.Sleep(1000);
        // The trace must show neither a question nor a link. This catches a button that still
        // reacts to the click even when no program gets started.
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains(" dialog ", StringComparison.Ordinal) || l.Contains(" link ", StringComparison.Ordinal));
        // The message is built even when the assertion holds, so the file is read only if it
        // exists.
        Assert.False(File.Exists(opened), "a program was started: " + (File.Exists(opened) ? File.ReadAllText(opened) : ""));
    }

    /// <summary>Another program destroys the window (any X client may): the game ends through its own quit.</summary>
    [SkippableTheory]
    [InlineData("--kiosk")]
    [InlineData("--windowed")]
    public void A_destroyed_window_ends_the_game_with_its_final_save_and_status_zero(string mode)
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        var prefs = NewPrefs();
        using var game = new Game(Display, prefs, mode);
        var window = Window(game);
        Assert.True(game.WaitFor(TitleLoaded), "the title did not come:\n" + game.Errors);
        // This destroys the window outright, unlike X11.RequestClose, which only asks. The lock
        // has nothing to refuse here, so both modes must end alike.
        Display.Run("xdotool", $"windowclose {window}");
        Assert.True(game.Process.WaitForExit(15000), "the game did not end:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.True(File.Exists(Path.Combine(prefs, Preferences.FileName)), "no preferences were saved on the way out");
    }

    [SkippableFact]
    public void A_screenshot_run_in_the_parents_lock_writes_its_picture_and_ends()
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        var prefs = NewPrefs();
        var shot = Path.Combine(prefs, "shot.png");
        using var game = new Game(Display, prefs, "--kiosk", "--screenshot-at", "60", "--screenshot", shot);
        // No key or close request is sent, so the run has to end by itself within 30 seconds, lock
        // or no lock.
        Assert.True(game.Process.WaitForExit(30000), "the screenshot run did not end:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        // Length throws when the file is missing, so a picture that was never written fails the
        // test just as an empty one does.
        Assert.True(new FileInfo(shot).Length > 0, "no picture was written");
    }

    /// <summary>An unlocked game, minimised as any window may be; a second start in the lock brings it back locked.
    /// There the chord with another key held (a palm on the keyboard) does not quit; the chord alone does.</summary>
    [SkippableFact]
    public void A_second_start_in_the_parents_lock_turns_the_running_games_lock_on()
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        // The tests of this class share one display, so the desktop is set here and not taken as
        // an earlier test left it.
        Display.Run("xdotool", "set_desktop 0");
        var prefs = NewPrefs();
        using var first = new Game(Display, prefs, "--windowed", "--size", "800x600");
        var window = Window(first);
        Assert.True(first.WaitFor(TitleLoaded), "the title did not come:\n" + first.Errors);
        Display.Run("xdotool", $"windowminimize {window}");
        Thread.Sleep(1000);
        // This has to hold before the second start. If the window had never gone away, finding it
        // in front later would prove nothing.
        Assert.False(X11.Viewable(Display.Name!, window), "outside the lock the window could not be minimised");

        // The second start uses the same preferences folder, which is how it finds the running
        // game. It must hand over and end with status zero.
        using (var second = new Game(Display, prefs, "--kiosk"))
        {
            Assert.True(second.Process.WaitForExit(20000), "the second start did not end:\n" + second.Errors);
            Assert.Equal(0, second.Process.ExitCode);
        }
        Assert.True(first.WaitFor("turned the parents' lock on", 5000), first.Errors);
        Thread.Sleep(1500);
        // NotInFront gives null when the window is in front and otherwise a text saying what is
        // wrong, which serves as the failure message.
        Assert.True(NotInFront(window) is null, NotInFront(window));
        X11.RequestClose(Display.Name!, window);
        Thread.Sleep(1000);
        Assert.False(first.Process.HasExited, "the close was not refused:\n" + first.Errors);

        Display.Run("xdotool", "keydown ctrl+shift+q+a");
        // Held as long as the chord that quits further down, so the extra key is the only
        // difference between the two.
        Thread.Sleep(2400);
        Display.Run("xdotool", "keyup ctrl+shift+q+a");
        Thread.Sleep(500);
        Assert.False(first.Process.HasExited, "the chord with another key held ended the game");
        HoldChord(2400);
        Assert.True(first.Process.WaitForExit(15000), "the held chord did not end the game:\n" + first.Errors);
        Assert.Equal(0, first.Process.ExitCode);
    }
}
