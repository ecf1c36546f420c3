/*
 * Runs the game as a child process against a display that is missing, too small or taken away, and
 * judges it by its exit status and the text it writes. WindowLifecycleTests.StartGame launches it,
 * each time with a fresh preferences path. The first two situations go through Finish, which
 * gathers both streams and the status. The third needs to act while the game runs, so it reads the
 * error stream line by line, waits for the first frame and then ends an X server of its own.
 */
using System.Diagnostics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

/// <summary>The window and its display: none to open on, a size it cannot hold, a display that goes away.</summary>
[Collection(nameof(WindowDisplayTests))]
[OwnDisplay]
public class WindowDisplayTests
{
    static string Prefs() => Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));

    static (int code, string output) Finish(Process game, int timeoutMs = 20000)
    {
        // Both reads start before the wait, since a child that fills a redirected pipe nobody
        // empties would block and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(timeoutMs))
        {
            // The whole process tree is killed, and -1 matches no status the tests expect, so
            // their assertion fails and shows this text.
            game.Kill(true);
            return (-1, "still running after " + timeoutMs + " ms");
        }
        game.WaitForExit();
        return (game.ExitCode, output.Result + error.Result);
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", "found no display")] // named, but no server answers there
    public void Without_a_display_the_window_mode_says_so_and_ends_with_status_3(string? display, string says)
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        // A null removes the variable from the inherited environment, so the first row leaves no
        // display named at all and the second only ":987".
        using var game = WindowLifecycleTests.StartGame(Prefs(), new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEODRIVER"] = null,
        });
        var (code, output) = Finish(game);
        Assert.True(code == 3, $"status {code}: {output}");
        Assert.Contains(says, output);
        Assert.Contains("--headless", output);
    }

    [SkippableFact]
    public void A_size_larger_than_the_display_is_refused_as_an_odd_argument()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var game = WindowLifecycleTests.StartGame(Prefs(), "--windowed", "--size", "16000x16000");
        var (code, output) = Finish(game);
        Assert.True(code == 2, $"status {code}: {output}");
        Assert.Contains("LevelCrossing: --size 16000x16000 is larger than the display", output);
        Assert.Contains("usage:", output);
    }

    [SkippableFact]
    public void When_the_display_goes_away_the_game_ends_through_its_quit_path_and_keeps_its_preferences()
    {
        Skip.If(!OperatingSystem.IsLinux() || VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason ?? "X only");
        // A server of its own, because the test ends it.
        var server = LevelCrossing.Tooling.XvfbServer.TryStart("1280x800x24", out var whyNot);
        Skip.If(server is null, whyNot);
        var prefs = Prefs();
        var lines = new List<string>();
        using var game = WindowLifecycleTests.StartGame(prefs, new Dictionary<string, string?> { ["DISPLAY"] = server!.Display });
        try
        {
            // The handler runs on other threads than the test, hence the lock around the list;
            // null data only marks the end of the stream.
            game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            game.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            bool Shown() { lock (lines) return lines.Any(l => l.StartsWith("first frame drawn", StringComparison.Ordinal)); }
            while (!Shown() && !game.HasExited && sw.ElapsedMilliseconds < 20000) Thread.Sleep(50);
            Assert.True(Shown(), "no first frame");
            Thread.Sleep(500);

            server.Dispose(); // the X server ends under the game

            Assert.True(game.WaitForExit(15000), "the game did not end when its display went away");
            // The wait with a timeout can return before the last error lines are delivered; this
            // one also waits for them, so the list is complete when it is searched.
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode); // the X library's own end is status 1
            lock (lines) Assert.Contains("the display went away: the game saves and ends", lines);
            var stored = File.ReadAllText(Path.Combine(prefs, "prefs.json"));
            Assert.Contains("\"other_data213\": 1", stored);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            server.Dispose();
        }
    }
}
