using System.Diagnostics;
using System.Globalization;
using LevelCrossing.Tooling;

namespace LevelCrossing.Bench;

/// <summary>
/// Memory and frame work of the real game in a window, at the 960 x 640 design size and at 1920 x 1080: started with fresh
/// preferences, measured on the title, then clicked into style B and played there for twenty seconds (the four
/// strip buttons in turn and taps on the scene, so the crossing works, every train runs and touch effects show).
/// Figures: the texture pixels the game holds (its own count, written at quit by --stats) and the process's
/// resident memory (the kernel's count: on the title, the most while playing, and the most since the start).
/// The share of the graphics driver's own libraries is shown beside it, as a software driver maps a compiler.
/// The main thread's work per frame over the whole run (world step, drawing list and hand-over to the driver) comes from the
/// same stats, with the frames missed.
/// Needs xdotool and a display; starts an Xvfb of its own, large enough for both sizes.
/// </summary>
public sealed class WindowBench : IBenchCase
{
    const double TextureGoalMiB = 64, WorkGoalMs = 2;
    const int PlaySeconds = 20;

    public string Name => "window";

    public bool Run(BenchReport report)
    {
        if (!File.Exists(GameProcess.Program))
        {
            report.Line($"  the game is not beside the benchmark ({GameProcess.Program})");
            return false;
        }
        if (!File.Exists("/usr/bin/xdotool"))
        {
            report.Line("  the window case clicks with xdotool (bash tools/setup.sh installs it)");
            return false;
        }
        using var xvfb = XvfbServer.TryStart("1920x1200x24", out var whyNot);
        if (xvfb is null)
        {
            report.Line($"  the window case needs a display: {whyNot}");
            return false;
        }
        bool ok = true;
        foreach (var (w, h) in new[] { (960, 640), (1920, 1080) })
        {
            var run = Measure(xvfb.Display, w, h);
            if (run.Failure is not null)
            {
                report.Line($"  {w}x{h}: {run.Failure}");
                ok = false;
                continue;
            }
            bool design = w == 960;
            report.Line($"  {w}x{h}: sheets at {run.Sheets}, {run.Pages} pages held at the end of play");
            ok &= report.Figure($"{w}x{h}: texture pixels held at the end of play", run.TextureMiB, "MiB", design ? TextureGoalMiB : null);
            report.Figure($"{w}x{h}: texture pixels held at most", run.TexturePeakMiB, "MiB");
            report.Figure($"{w}x{h}: process resident on the title", run.TitleMB, "MB");
            report.Figure($"{w}x{h}: process resident while playing, most", run.PlayMB, "MB");
            report.Figure($"{w}x{h}: process resident since the start, most", run.HighWaterMB, "MB");
            report.Figure($"{w}x{h}:   of it the graphics driver's libraries", run.DriverLibrariesMB, "MB");
            report.Line($"  {w}x{h}: work per frame over the run (title and play), ms: p50 {run.Work[0]:0.###}, p99 {run.Work[1]:0.###}, max {run.Work[2]:0.###}; {run.Missed}");
            ok &= report.Figure($"{w}x{h}: work per frame over the run, p99", run.Work[1], "ms", design ? WorkGoalMs : null);
            report.Figure($"{w}x{h}: sheet pages read or waited for on the main thread", run.MainThreadPages, "");
        }
        return ok;
    }

    sealed record Figures(double TitleMB, double PlayMB, double HighWaterMB, double DriverLibrariesMB,
        double TextureMiB, double TexturePeakMiB, int Pages, string Sheets, double[] Work, string Missed, double MainThreadPages,
        string? Failure = null);

    static Figures Failed(string why) => new(0, 0, 0, 0, 0, 0, 0, "", [], "", 0, why);

    static Figures Measure(string display, int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-bench-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var trace = Path.Combine(dir, "trace.txt");
        var stats = Path.Combine(dir, "stats.txt");
        using var game = GameProcess.Start(display, ["--prefs", Path.Combine(dir, "prefs"), "--windowed", "--size", $"{width}x{height}",
            "--camera", "none", "--trace", trace, "--stats", stats]);
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            if (!WaitFor(trace, " scene SceneTitle", 1, 30) || !WaitFor(trace, " cover idle", 1, 10)) return Failed("the title did not show within 40 s");
            Thread.Sleep(2000);
            double title = ResidentMB(game.Id, "VmRSS");
            var window = Xdotool(display, $"search --sync --onlyvisible --pid {game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (window is null) return Failed("the game's window was not found");

            // Logical points of the 960 x 640 layout (from the top left) in window pixels: the screen is scaled by the
            // height and centred in wider windows.
            double k = Math.Min(width / 960.0, height / 640.0);
            string At(double x, double y) => $"{Math.Round(width / 2.0 + (x - 480) * k)} {Math.Round(height / 2.0 + (y - 320) * k)}";
            Xdotool(display, $"mousemove --window {window} {At(480, 340)} click 1"); // the start button; a first run plays style B
            if (!WaitFor(trace, " scene SceneBook", 1, 30) || !WaitFor(trace, " cover idle", 2, 10)) return Failed("the play scene did not show within 40 s");

            double play = 0;
            var strip = new[] { 240.0, 400, 560, 720 };
            var clock = Stopwatch.StartNew();
            for (int i = 0; clock.Elapsed.TotalSeconds < PlaySeconds; i++)
            {
                Xdotool(display, i % 5 == 4 ? $"mousemove --window {window} {At(480, 200)} click 1"
                    : $"mousemove --window {window} {At(strip[i % 5], 565)} click 1");
                Thread.Sleep(250);
                play = Math.Max(play, ResidentMB(game.Id, "VmRSS"));
            }
            double highWater = ResidentMB(game.Id, "VmHWM");
            double driver = DriverLibrariesMB(game.Id);
            SendSignal(game.Id, SigTerm); // the game quits through its quit path and writes the stats
            if (!game.WaitForExit(15000)) return Failed("the game did not end within 15 s of SIGTERM");
            if (!File.Exists(stats)) return Failed("the game wrote no stats at quit");
            var text = File.ReadAllText(stats);
            var tex = Numbers(text, "texture pixels resident, MiB:");
            return new Figures(title, play, highWater, driver, tex.Length > 0 ? tex[0] : double.NaN, tex.Length > 2 ? tex[2] : double.NaN,
                tex.Length > 1 ? (int)tex[1] : 0, Line(text, "sheets:") ?? "?", Numbers(text, "work:") is [_, _, _] work ? work : [double.NaN, double.NaN, double.NaN],
                text.Split('\n')[0], Numbers(text, "sheet pages read or waited for on the main thread:") is [var read] ? read : double.NaN);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    internal const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    internal static extern int SendSignal(int pid, int signal);

    internal static bool WaitFor(string file, string text, int times, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            try
            {
                int n = 0;
                foreach (var l in File.ReadLines(file)) if (l.Contains(text, StringComparison.Ordinal) && ++n >= times) return true;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    internal static string Xdotool(string display, string args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output;
    }

    /// <summary>A field of /proc/PID/status in MB (10^6 bytes).</summary>
    internal static double ResidentMB(int pid, string field)
    {
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            if (l.StartsWith(field + ":", StringComparison.Ordinal))
                return double.Parse(l[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024 / 1e6;
        return double.NaN;
    }

    /// <summary>Resident pages of the OpenGL driver's own libraries (the Mesa drivers and the compiler they map).</summary>
    static double DriverLibrariesMB(int pid)
    {
        long kb = 0;
        bool driver = false;
        foreach (var l in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (l.Length > 0 && char.IsAsciiHexDigit(l[0]) && l.Contains('-'))
            {
                var path = l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(5).FirstOrDefault() ?? "";
                driver = path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal)
                    || path.Contains("libgallium", StringComparison.Ordinal);
            }
            else if (driver && l.StartsWith("Rss:", StringComparison.Ordinal))
                kb += long.Parse(l[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        return kb * 1024 / 1e6;
    }

    static string? Line(string text, string prefix) =>
        text.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..].Trim();

    /// <summary>The numbers on the line starting with <paramref name="prefix"/>, in order.</summary>
    static double[] Numbers(string text, string prefix) =>
        Line(text, prefix) is not { } rest ? []
            : System.Text.RegularExpressions.Regex.Matches(rest, @"\d+(\.\d+)?")
                .Select(m => double.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray();
}
