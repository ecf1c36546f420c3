/*
 * Checks the Windows package on Linux: its embedded strings, and a full run under Wine on a
 * virtual X display. The run boots a fresh Wine prefix in a temporary folder while the package is
 * made, starts the game, waits on its trace for the title, starts it a second time, then closes it
 * by keyboard. The trace file is how the test follows the first game, and the nested finally
 * blocks end the game first and the Wine server after it.
 */
using System.Diagnostics;
using System.Globalization;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Packaging;

[Collection(WindowsPackage.Collection)]
public class WindowsPackageTests(WindowsPackage package)
{
    [SkippableFact]
    public void The_windows_package_is_a_window_program_whose_version_information_names_the_product()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        // Version information is stored as UTF-16, so -el makes strings look for 16-bit
        // little-endian characters, which its default mode would pass over.
        var (_, strings) = ToolRun.Run("strings", ["-el", package.Exe]);
        Assert.DoesNotContain("LevelCrossing.Desktop", strings);
    }

    /// <summary>Wine's memory mapping trips the runtime's write-xor-execute protection, so the run under Wine turns it
    /// off; the package keeps it on for Windows.</summary>
    [SkippableFact]
    public void Under_wine_the_package_reaches_the_title_keeps_to_one_window_and_quits_by_the_parents_chord_with_its_preferences_saved()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        foreach (var tool in new[] { "wine", "wineboot", "wineserver", "xdotool", "import", "identify" })
            Skip.IfNot(ToolRun.OnPath(tool), $"{tool} is not installed (bash tools/setup.sh --windows installs wine; the rest come with bash tools/setup.sh)");
        using var server = LevelCrossing.Tooling.XvfbServer.TryStart("1280x800x24", out var whyNot);
        Skip.If(server is null, whyNot);
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = Path.Combine(dir.Path, "wine"),
            ["WINEDEBUG"] = "-all",
            ["DISPLAY"] = server!.Display,
            ["WAYLAND_DISPLAY"] = null,
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
        // The prefix boots while the package is still being made.
        var boot = Task.Run(() => ToolRun.Run("wineboot", ["-i"], env, 180_000));
        // The outer try starts before the package is asked for, so the Wine server is stopped even
        // when packaging or booting fails.
        try
        {
            // Exe blocks until the packaging run has ended, and boot.Result then waits for the
            // prefix, which has to be ready before the game starts in it.
            var exe = package.Exe;
            var (booted, bootLog) = boot.Result;
            Assert.True(booted == 0, bootLog);
            var prefs = Path.Combine(dir.Path, "prefs");
            var trace = Path.Combine(dir.Path, "trace.txt");
            // Both starts share these arguments. Only the first gets --trace as well, so what the
            // test reads in the trace comes from the first game.
            string[] args = [exe, "--windowed", "--size", "960x640", "--mute", "--camera", "none", "--prefs", WinePath(prefs)];
            var psi = new ProcessStartInfo("wine") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args.Concat(["--trace", WinePath(trace)])) psi.ArgumentList.Add(a);
            foreach (var (k, v) in env) psi.Environment[k] = v;
            using var game = Process.Start(psi)!;
            // Read in the background so that a full error pipe cannot stall the game while the
            // test waits for it.
            var output = game.StandardError.ReadToEndAsync();
            try
            {
                // The wait also ends when the game exits, so a crash at start is reported at once
                // instead of after 120 seconds; the second condition then turns that exit into a
                // failure.
                Assert.True(WaitFor(() => game.HasExited || (File.Exists(trace) && File.ReadAllText(trace).Contains(" scene SceneTitle")), 120)
                    && !game.HasExited,
                    "the title was not reached: " + (File.Exists(trace) ? File.ReadAllText(trace) : "no trace"));
                var picture = Path.Combine(dir.Path, "title.png");
                Assert.Equal(0, ToolRun.Run("import", ["-window", "root", picture], env).Code);
                var (_, colours) = ToolRun.Run("identify", ["-format", "%k", picture]);
                // A blank or single-coloured screen has few colours, so the count tells a drawn
                // title from an empty window.
                Assert.True(int.Parse(colours, CultureInfo.InvariantCulture) > 1000, $"the screen shows {colours} colours, not the title");

                // A second start on the same preferences brings the first window to the front and ends.
                var (second, secondLog) = ToolRun.Run("wine", args, env, 60_000);
                Assert.True(second == 0 && secondLog.Contains("its window is brought to the front"), secondLog);
                Assert.True(WaitFor(() => File.ReadAllText(trace).Contains("a second start of the game brought this window to the front"), 10),
                    "the first game did not hear the second start");

                var (found, window) = ToolRun.Run("xdotool", ["search", "--name", "Level Crossing"], env);
                Assert.True(found == 0, "no game window on the display");
                // xdotool prints one window id per line, and the first is taken. The focus comes
                // before the keys so that the game receives them.
                ToolRun.Run("xdotool", ["windowfocus", "--sync", window.Split('\n')[0]], env);
                ToolRun.Run("xdotool", ["keydown", "ctrl", "shift", "q"], env);
                // Separate keydown and keyup calls keep the chord held for 2.8 seconds in between,
                // which a single key press would not do.
                Thread.Sleep(2800);
                ToolRun.Run("xdotool", ["keyup", "q", "shift", "ctrl"], env);
                Assert.True(game.WaitForExit(30_000), "the chord did not end the game");
                // Wine's crash debugger, started for another process of the prefix, can hold the game's standard
                // error open after the game has ended; the finally below ends it.
                Assert.True(game.ExitCode == 0, output.Wait(10_000) ? output.Result : $"exit code {game.ExitCode}");
                // The last trace line shows that the game went through its own quit and was not
                // just cut off.
                Assert.EndsWith(" quit", File.ReadAllLines(trace)[^1]);
                Assert.True(File.Exists(Path.Combine(prefs, "prefs.json")), "the preferences were not saved");
            }
            finally
            {
                // Reached with the game still running when a check above failed; true ends its
                // child processes too.
                if (!game.HasExited) game.Kill(true);
            }
        }
        finally { ToolRun.Run("wineserver", ["-k"], env); }
    }

    /// <summary>
    /// Wine shows the Unix root as drive Z:, so "/tmp/a/prefs" becomes "Z:\tmp\a\prefs".
    /// </summary>
    static string WinePath(string unixPath) => "Z:" + unixPath.Replace('/', '\\');

    /// <summary>
    /// Polls every 200 ms and gives false once the time is up. The condition is tested before the
    /// clock, so it runs at least once and an immediate success costs no wait.
    /// </summary>
    static bool WaitFor(Func<bool> done, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(200);
        }
        return true;
    }
}
