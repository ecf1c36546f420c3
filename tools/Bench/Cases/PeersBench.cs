using System.Diagnostics;

namespace LevelCrossing.Bench;

/// <summary>
/// The game's processor time beside an empty MonoGame window (tools/EmptyWindow: the same loop settings, a clear and
/// one small texture a frame), at 960 x 640 on an Xvfb of its own: in each round the empty window alone, then the
/// game on the title at rest, in style B at rest (no train, the crossing still) and in style B with trains sent by
/// the strip buttons. Each figure is the median over the rounds of the share of a core over a few seconds, and the
/// ratios to the empty window are held to their goals. Then, in rounds of their own, the shipped package beside the
/// empty window (<see cref="PackagePeer"/>): start to first frame and resident memory at most after twenty seconds of
/// trains, each over the empty window's, and the package's .tar.gz size. Builds the empty window and the package
/// first; needs xdotool.
/// </summary>
public sealed class PeersBench : IBenchCase
{
    const int Rounds = 3, Width = 960, Height = 640;
    const double RestGoal = 0.35, TrainsGoal = 2.5, StartGoal = 1.25, MemoryGoal = 1.25, TarGzGoalMB = 30;
    static readonly TimeSpan Span = TimeSpan.FromSeconds(8);

    public string Name => "peers";

    public bool Run(BenchReport report)
    {
        if (!File.Exists(GameProcess.Program) || !File.Exists("/usr/bin/xdotool"))
        {
            report.Line("  the peers case needs the game beside the benchmark and xdotool (bash tools/setup.sh installs it)");
            return false;
        }
        var empty = BuildEmptyWindow(out var why);
        if (empty is null)
        {
            report.Line($"  the empty window cannot be built: {why}");
            return false;
        }
        var packageFolder = Path.Combine(Path.GetTempPath(), "lc-bench-package-" + Guid.NewGuid().ToString("N"));
        try
        {
            var package = PackagePeer.Make(SourceRoot()!, packageFolder, out var notMade);
            if (package is null)
            {
                report.Line($"  the package cannot be made: {notMade}");
                return false;
            }
            return Measure(report, empty, package.Value.Program, package.Value.TarGz);
        }
        finally
        {
            try { Directory.Delete(packageFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool Measure(BenchReport report, string empty, string packaged, string tarGz)
    {
        using var xvfb = LevelCrossing.Tooling.XvfbServer.TryStart("1280x800x24", out var whyNot);
        if (xvfb is null)
        {
            report.Line($"  the peers case needs a display: {whyNot}");
            return false;
        }
        var emptyCpu = new List<double>();
        var title = new List<double>();
        var rest = new List<double>();
        var trains = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            emptyCpu.Add(EmptyWindowCpu(xvfb.Display, empty));
            var failure = GameCpu(xvfb.Display, title, rest, trains);
            if (failure is not null)
            {
                report.Line($"  round {round + 1}: {failure}");
                return false;
            }
        }
        double e = Median(emptyCpu);
        report.Figure("empty window, share of a core", e, "%");
        report.Figure("game on the title at rest", Median(title), "%");
        report.Figure("game in style B at rest", Median(rest), "%");
        report.Figure("game in style B with trains running", Median(trains), "%");
        bool ok = report.Figure("title at rest / empty window", Median(title) / e, "", RestGoal);
        ok &= report.Figure("style B at rest / empty window", Median(rest) / e, "", RestGoal);
        ok &= report.Figure("style B with trains running / empty window", Median(trains) / e, "", TrainsGoal);

        var emptyStart = new List<double>();
        var emptyMost = new List<double>();
        var gameStart = new List<double>();
        var gameMost = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // A start that does not get on, on a shared machine, is tried once more before the round fails.
            var window = PackagePeer.EmptyWindow(xvfb.Display, empty, Width, Height, out var why)
                         ?? PackagePeer.EmptyWindow(xvfb.Display, empty, Width, Height, out why);
            var game = window is null ? null
                : PackagePeer.Game(xvfb.Display, packaged, Width, Height, out why) ?? PackagePeer.Game(xvfb.Display, packaged, Width, Height, out why);
            if (window is null || game is null)
            {
                report.Line($"  package round {round + 1}: {why}");
                return false;
            }
            emptyStart.Add(window.Value.StartMs);
            emptyMost.Add(window.Value.MostMB);
            gameStart.Add(game.Value.StartMs);
            gameMost.Add(game.Value.MostMB);
        }
        report.Figure("empty window: start to first frame", Median(emptyStart), "ms");
        report.Figure("package: start to first frame", Median(gameStart), "ms");
        ok &= report.Figure("start to first frame, package / empty window", Median(gameStart) / Median(emptyStart), "", StartGoal);
        report.Figure($"empty window: resident most after {PackagePeer.TrainSeconds} s", Median(emptyMost), "MB");
        report.Figure($"package: resident most after {PackagePeer.TrainSeconds} s of trains", Median(gameMost), "MB");
        ok &= report.Figure("resident most, package / empty window", Median(gameMost) / Median(emptyMost), "", MemoryGoal);
        ok &= report.Figure("package .tar.gz", PackagePeer.SizeMB(tarGz), "MB", TarGzGoalMB);
        return ok;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Builds tools/EmptyWindow into a folder of its own; answers its program.</summary>
    static string? BuildEmptyWindow(out string why)
    {
        why = "";
        var root = SourceRoot();
        if (root is null)
        {
            why = "the source tree is not above the benchmark";
            return null;
        }
        // A folder of this run alone: benchmarks of other checkouts may build their own empty window at the same time.
        var output = Path.Combine(Path.GetTempPath(), $"lc-bench-empty-window-{Environment.ProcessId}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", "-c", "Release", "-o", output, Path.Combine(root, "tools", "EmptyWindow", "EmptyWindow.csproj") })
            psi.ArgumentList.Add(a);
        using var build = Process.Start(psi)!;
        var log = build.StandardOutput.ReadToEndAsync();
        build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            why = string.Join('\n', log.Result.Split('\n').Where(l => l.Contains("error", StringComparison.Ordinal)).Take(5));
            return null;
        }
        return Path.Combine(output, "LevelCrossing.EmptyWindow.dll");
    }

    /// <summary>The source tree the benchmark was built from, or none.</summary>
    static string? SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "LevelCrossing.sln"))) dir = dir.Parent;
        return dir?.FullName;
    }

    static double EmptyWindowCpu(string display, string program)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(program);
        psi.ArgumentList.Add($"{Width}x{Height}");
        psi.Environment["DISPLAY"] = display;
        using var window = Process.Start(psi)!;
        window.ErrorDataReceived += (_, _) => { };
        window.OutputDataReceived += (_, _) => { };
        window.BeginErrorReadLine();
        window.BeginOutputReadLine();
        try
        {
            WindowBench.Xdotool(display, $"search --sync --onlyvisible --name Empty");
            Thread.Sleep(2000);
            return Cpu(window);
        }
        finally
        {
            window.Kill(true);
            window.WaitForExit();
        }
    }

    /// <summary>The game from fresh preferences: the title, then style B at rest and with trains; none, or what failed.</summary>
    static string? GameCpu(string display, List<double> title, List<double> rest, List<double> trains)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-bench-peers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var trace = Path.Combine(dir, "trace.txt");
        using var game = GameProcess.Start(display, ["--prefs", Path.Combine(dir, "prefs"), "--windowed", "--size", $"{Width}x{Height}",
            "--camera", "none", "--trace", trace]);
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            if (!WindowBench.WaitFor(trace, " scene SceneTitle", 1, 30) || !WindowBench.WaitFor(trace, " cover idle", 1, 10))
                return "the title did not show within 40 s";
            Thread.Sleep(2000);
            title.Add(Cpu(game));
            var window = WindowBench.Xdotool(display, $"search --sync --onlyvisible --pid {game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (window is null) return "the game's window was not found";
            WindowBench.Xdotool(display, $"mousemove --window {window} 480 340 click 1"); // the start button; a first run plays style B
            if (!WindowBench.WaitFor(trace, " scene SceneBook", 1, 30) || !WindowBench.WaitFor(trace, " cover idle", 2, 10))
                return "the play scene did not show within 40 s";
            Thread.Sleep(3000);
            rest.Add(Cpu(game));
            // The four strip buttons in turn and a tap on the scene, four times a second, while the time is measured.
            using var clicks = new CancellationTokenSource();
            var clicking = Task.Run(() =>
            {
                for (int i = 0; !clicks.IsCancellationRequested; i++)
                {
                    WindowBench.Xdotool(display, i % 5 == 4 ? $"mousemove --window {window} 480 200 click 1"
                        : $"mousemove --window {window} {240 + 160 * (i % 5)} 565 click 1");
                    Thread.Sleep(250);
                }
            });
            Thread.Sleep(2000);
            trains.Add(Cpu(game));
            clicks.Cancel();
            clicking.Wait();
            WindowBench.SendSignal(game.Id, WindowBench.SigTerm);
            game.WaitForExit(15000);
            return null;
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The process's processor time over <see cref="Span"/>, as a percentage of one core.</summary>
    static double Cpu(Process p)
    {
        p.Refresh();
        var before = p.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        Thread.Sleep(Span);
        p.Refresh();
        return (p.TotalProcessorTime - before).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
    }
}
