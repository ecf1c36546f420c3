using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using LevelCrossing.Tooling;
using Microsoft.Win32.SafeHandles;

namespace LevelCrossing.Bench;

/// <summary>
/// From process start to the first frame on the screen: the game's own executable started in a window with
/// empty preferences, timed until it reports its first drawn frame; then on to the first frame in which the
/// title takes a touch (after the splash and the cover, whose timings set most of it). Cold: the program's files (assemblies,
/// natives, sheets, sounds) put out of the page cache first; warm: started again straight away. Needs a
/// display: an Xvfb of its own when DISPLAY is unset.
/// </summary>
public sealed class StartupBench : IBenchCase
{
    const int WarmRuns = 5;
    const double WarmGoalMs = 350, ColdGoalMs = 600;
    const string FirstFrameLine = "first frame drawn", TitleLine = "title takes touches";

    public string Name => "startup";

    public bool Run(BenchReport report)
    {
        if (!File.Exists(GameProcess.Program))
        {
            report.Line($"  the game is not beside the benchmark ({GameProcess.Program})");
            return false;
        }
        XvfbServer? xvfb = null;
        try
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                xvfb = XvfbServer.TryStart("1280x800x24", out var whyNot);
                if (xvfb is null)
                {
                    report.Line($"  the start-up case needs a display: {whyNot}");
                    return false;
                }
                display = xvfb.Display;
            }

            int evicted = Evict(AppContext.BaseDirectory);
            var cold = StartOnce(display);
            if (cold.failure is not null)
            {
                report.Line("  " + cold.failure);
                return false;
            }
            var warm = new List<(double outside, double inside, double title)>();
            for (int i = 0; i < WarmRuns; i++)
            {
                var run = StartOnce(display);
                if (run.failure is not null)
                {
                    report.Line("  " + run.failure);
                    return false;
                }
                warm.Add((run.outsideMs, run.insideMs, run.titleMs));
            }

            var outside = warm.Select(r => r.outside).Order().ToList();
            var inside = warm.Select(r => r.inside).Order().ToList();
            report.Line(evicted > 0
                ? $"  cold: {evicted} files of the program out of the page cache (the runtime the benchmark itself runs on stays cached)"
                : "  cold: the page cache could not be emptied here; the cold run is the first of this benchmark");
            bool ok = report.Figure("cold: start to first frame, seen by the starter", cold.outsideMs, "ms", ColdGoalMs);
            report.Figure("cold: start to first frame, reported by the game", cold.insideMs, "ms");
            ok &= report.Figure($"warm: start to first frame, seen by the starter (median of {WarmRuns})", outside[WarmRuns / 2], "ms", WarmGoalMs);
            report.Figure($"warm: start to first frame, seen by the starter (best of {WarmRuns})", outside[0], "ms");
            report.Figure($"warm: start to first frame, reported by the game (median of {WarmRuns})", inside[WarmRuns / 2], "ms");
            var title = warm.Select(r => r.title).Where(double.IsFinite).Order().ToList();
            if (title.Count == WarmRuns) report.Figure($"warm: start to the first title frame that takes a touch, reported by the game (median of {WarmRuns})", title[WarmRuns / 2], "ms");
            else report.Line($"  the title did not report taking touches within {TitleWaitSeconds} s in {WarmRuns - title.Count} of {WarmRuns} runs");
            return ok;
        }
        finally
        {
            xvfb?.Dispose();
        }
    }

    /// <summary>Starts the game with fresh preferences and ends it once its first frame was reported.</summary>
    const int TitleWaitSeconds = 20;

    static double MsOf(string line, string prefix) =>
        double.TryParse(line[prefix.Length..].Trim().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : double.NaN;

    static (double outsideMs, double insideMs, double titleMs, string? failure) StartOnce(string display)
    {
        var prefs = Path.Combine(Path.GetTempPath(), "lc-bench-prefs-" + Guid.NewGuid().ToString("N"));
        var seen = new TaskCompletionSource<(double, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var title = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var sw = Stopwatch.StartNew();
        using var game = GameProcess.Start(display, ["--prefs", prefs, "--windowed"]);
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(FirstFrameLine, StringComparison.Ordinal))
                seen.TrySetResult((sw.Elapsed.TotalMilliseconds, line));
            else if (e.Data is { } later && later.StartsWith(TitleLine, StringComparison.Ordinal))
                title.TrySetResult(later);
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            if (!seen.Task.Wait(TimeSpan.FromSeconds(30)))
                return (0, 0, 0, game.HasExited ? $"the game ended with {game.ExitCode} before drawing a frame" : "no first frame within 30 s");
            var (outside, line) = seen.Task.Result;
            // "first frame drawn N ms after the process started", "title takes touches N ms after the process started"
            double inside = MsOf(line, FirstFrameLine);
            double titleMs = title.Task.Wait(TimeSpan.FromSeconds(TitleWaitSeconds)) ? MsOf(title.Task.Result, TitleLine) : double.NaN;
            return (outside, inside, titleMs, null);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            try { Directory.Delete(prefs, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [DllImport("libc", EntryPoint = "posix_fadvise")]
    static extern int PosixFadvise(SafeFileHandle fd, long offset, long length, int advice);

    const int POSIX_FADV_DONTNEED = 4;

    /// <summary>Asks the kernel to drop the cached pages of every file under <paramref name="folder"/>;
    /// answers how many files it could. Pages that a running process has mapped stay.</summary>
    static int Evict(string folder)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try
            {
                using var h = File.OpenHandle(file, FileMode.Open, FileAccess.Read);
                if (PosixFadvise(h, 0, 0, POSIX_FADV_DONTNEED) == 0) n++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
            {
                // A file that cannot be opened is simply left cached.
            }
        }
        return n;
    }
}
