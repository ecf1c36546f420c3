/*
 * Runs the real game without the parents' lock and checks that it behaves like an ordinary window:
 * stray keys are harmless, F11 switches full screen, Escape on the title and a close request quit.
 * A second start with the same preferences folder must hand over to the running game and end,
 * which shows in both games' messages and in the log file they share. Windows and log lines change
 * in their own time, so the tests poll for them with a time limit before asserting.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

/// <summary>Outside the lock: keys, full screen and a second start of the game.</summary>
[Collection(nameof(UnlockedWindowTests))]
[OwnDisplay]
public class UnlockedWindowTests(ManagedDisplay display) : ManagedDisplayTests(display), IClassFixture<ManagedDisplay>
{
    [SkippableFact]
    public void Outside_the_lock_mashed_keys_do_nothing_every_quick_F11_switches_and_a_close_quits()
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        using var game = new Game(Display, NewPrefs(), "--windowed", "--size", "960x640");
        var window = Window(game);
        Thread.Sleep(500);
        Display.Run("xdotool", "type --delay 20 \"asdf jkl; 1234567890 qwerty\"");
        // Escape and Alt+F4 are left out of the mashing because ending the game is their proper
        // effect here; F11 has its own check below.
        Keys("Tab Return space Up Down Left Right BackSpace Delete Home End ctrl+a ctrl+shift+z alt+x super F1 F5 F12");
        Thread.Sleep(800);
        Assert.False(game.Process.HasExited, "the game ended:\n" + game.Errors);
        Assert.Contains("Geometry: 960x640", Geometry(window));

        // Odd presses must lead to full screen and even ones back to 960x640. Each press is waited
        // for on its own, so a lost one fails under its own number and cannot be hidden by the
        // next.
        for (int i = 1; i <= 6; i++)
        {
            Display.Run("xdotool", "key --delay 0 F11"); // press and release at once, well inside one frame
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

    /// <summary>
    /// The C library's kill, for sending a chosen signal to a process. Signal 9 cannot be caught,
    /// so the game gets no chance to clean up.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    [SkippableFact]
    public void A_second_start_brings_the_first_window_forward_and_ends_and_a_killed_game_does_not_block_the_next()
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        var prefs = NewPrefs();
        using var first = new Game(Display, prefs, "--windowed", "--size", "800x600");
        Window(first);
        // Started without a size, as it should never get as far as running a game of its own.
        using (var second = new Game(Display, prefs, "--windowed"))
        {
            Assert.True(second.Process.WaitForExit(20000), "the second start did not end:\n" + second.Errors);
            Assert.Equal(0, second.Process.ExitCode);
            Assert.Contains("already running", second.Errors);
        }
        Assert.True(first.WaitFor("brought this window to the front", 5000), first.Errors);
        // Both wrote into one log file: the second's line stays, and so does the first's after it.
        var logFile = Path.Combine(prefs, "home", "state", PrefsLocation.AppFolder, LevelCrossing.Desktop.LogFile.FileName);
        // The line has been seen on the first game's error output, but may reach the file a little
        // later, so the file is polled as well.
        var sw = Stopwatch.StartNew();
        while (!File.ReadAllText(logFile).Contains("brought this window to the front") && sw.ElapsedMilliseconds < 5000) Thread.Sleep(50);
        var log = File.ReadAllText(logFile);
        Assert.True(log.Contains("the game is already running") && log.Contains("brought this window to the front"), log);
        var (_, windows) = Display.Run("xdotool", "search --onlyvisible --name \"Level Crossing\"");
        // One visible window is left with the game's title: the second start did not leave one of
        // its own.
        Assert.Single(windows.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(0, SendSignal(first.Process.Id, 9)); // killed: its lock file and socket stay behind
        // The killed process must be gone before the next start, which could otherwise still find
        // it running.
        first.Process.WaitForExit();
        using var next = new Game(Display, prefs, "--windowed", "--size", "800x600");
        // Getting a window shows that the new game took over as the first despite what was left
        // behind. The close request then has to end it normally.
        var window = Window(next);
        X11.RequestClose(Display.Name!, window);
        Assert.True(next.Process.WaitForExit(15000));
        Assert.Equal(0, next.Process.ExitCode);
    }
}
