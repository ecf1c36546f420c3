/*
 * Starts the built game in a real window and checks that it opens, draws and ends with status 0,
 * whether closed through the X server or by a signal. StartGame prepares the child's arguments and
 * environment and is also used by WindowDisplayTests. A test then waits for a sign of life, either
 * a visible window through WaitForWindow or the "first frame drawn" line, before it asks the game
 * to end. A finally block kills a game that is still running, so a failed assertion leaves no
 * process behind.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

[Collection(nameof(WindowLifecycleTests))]
[OwnDisplay]
public class WindowLifecycleTests
{
    /// <summary>Starts the game's executable in a window on the test display, with its own preferences folder.</summary>
    internal static Process StartGame(string prefsDir, params string[] extraArgs) =>
        StartGame(prefsDir, new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Name }, extraArgs);

    /// <summary>The same with environment variables of the test's choosing (a null value removes one).</summary>
    internal static Process StartGame(string prefsDir, IReadOnlyDictionary<string, string?> environment, params string[] extraArgs)
    {
        // Both streams are redirected, so the caller has to read them if the game may write more
        // than a pipe holds.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Each argument is added on its own, so a path with blanks needs no quoting.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LevelCrossing.Desktop.dll"));
        psi.ArgumentList.Add("--prefs");
        psi.ArgumentList.Add(prefsDir);
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_CONF"] = SilentAudioConfig.Value;
        // The user's own settings file, log and one-window lock stay out of it, and games started side by side
        // never share them.
        var home = Path.Combine(prefsDir, "home");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(home, "run");
        // Applied last, so a test's value wins over the settings above. The child starts from the
        // test process's own environment, which is why leaving a variable out would not unset it
        // and a null is needed to remove it.
        foreach (var (name, value) in environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }

    /// <summary>Written once a run, whole under its name at once: a game starting meanwhile, of this run or another
    /// one on the machine, never reads it half written and falls back to a real sound device.</summary>
    static readonly Lazy<string> SilentAudioConfig = new(() =>
    {
        var path = Path.Combine(Path.GetTempPath(), "lc-alsoft-null.conf");
        // The process id keeps two runs on one machine from writing the same part file. Both names
        // lie in one folder, so the move is a plain rename that replaces the old file.
        var part = $"{path}.{Environment.ProcessId}";
        File.WriteAllText(part, "[general]\ndrivers=null\n");
        File.Move(part, path, overwrite: true);
        return path;
    });

    /// <summary>
    /// Polls until xdotool finds a visible window of this process with the game's title, and
    /// returns its X id. A game that ends first raises an exception with its status and error text
    /// at once, instead of using up the whole timeout.
    /// </summary>
    internal static ulong WaitForWindow(Process game, int timeoutMs = 20000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            // The error stream can be read directly only while BeginErrorReadLine has not been
            // called on this process; a test that collects lines by events must wait in another
            // way.
            if (game.HasExited) throw new InvalidOperationException($"the game ended early with {game.ExitCode}: {game.StandardError.ReadToEnd()}");
            var (code, output) = VirtualDisplay.Run("xdotool", $"search --onlyvisible --pid {game.Id} --name \"Level Crossing\"", 5000);
            // The first line of the answer is taken: "4194311\n" splits into "4194311" and an
            // empty rest, and gives 4194311. A failed search or an empty answer leads to another
            // try after 200 ms.
            if (code == 0 && ulong.TryParse(output.Split('\n')[0].Trim(), out var id)) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window appeared");
    }

    [SkippableFact]
    public void The_window_opens_with_the_games_name_and_a_close_ends_the_program_with_status_zero()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var prefs = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));
        using var game = StartGame(prefs);
        try
        {
            var window = WaitForWindow(game);
            Thread.Sleep(1500); // a few frames run
            X11.RequestClose(VirtualDisplay.Name!, window);
            Assert.True(game.WaitForExit(15000), "the game did not end after the window was closed");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Unix, which a program cannot handle;
    /// this call can send SIGTERM. It returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    [SkippableFact]
    public void A_terminate_signal_ends_the_game_as_closing_the_window_does()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var prefs = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));
        using var game = StartGame(prefs);
        try
        {
            // The window has to be up first: a signal that arrives before the game handles it
            // would end the process by default, with status 128 + 15 = 143.
            WaitForWindow(game);
            Thread.Sleep(1000);
            Assert.Equal(0, SendSignal(game.Id, 15)); // SIGTERM, as at logout
            Assert.True(game.WaitForExit(15000), "the game did not end after the signal");
            Assert.Equal(0, game.ExitCode); // left through its own quit path, not killed (143)
            // The folder name is new for this run, so the file can only come from this game.
            Assert.True(File.Exists(Path.Combine(prefs, "prefs.json")));
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    [SkippableFact]
    public void A_pipe_named_as_the_font_is_refused_the_first_frame_is_drawn_and_a_terminate_signal_ends_the_game()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var prefs = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));
        // The pipe has to exist before the game starts, so the folder is made here rather than
        // left to the game.
        Directory.CreateDirectory(prefs);
        var pipe = Path.Combine(prefs, "font.ttf");
        // Opening a pipe for reading blocks until someone opens it for writing, and nobody does
        // here. A game that simply opened the font would hang before its first frame.
        Process.Start("mkfifo", pipe).WaitForExit();
        var err = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var game = StartGame(prefs, "--font", pipe);
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } l) err.Enqueue(l); };
        game.BeginErrorReadLine();
        try
        {
            var sw = Stopwatch.StartNew();
            // The loop also stops when the game ends or 30 seconds pass; the assertion after it
            // then fails for want of the line. The queue can be searched while the event handler
            // still adds to it.
            while (!err.Any(l => l.StartsWith("first frame drawn", StringComparison.Ordinal)) && !game.HasExited && sw.ElapsedMilliseconds < 30000)
                Thread.Sleep(100);
            Assert.Contains(err, l => l.StartsWith("first frame drawn", StringComparison.Ordinal));
            // Exactly one line may name the pipe, so a refusal repeated for each text or frame
            // would fail here.
            Assert.Single(err, l => l.Contains(pipe) && l.Contains("not a regular file"));
            Assert.Equal(0, SendSignal(game.Id, 15));
            Assert.True(game.WaitForExit(15000), "the game did not end after the signal");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }
}
