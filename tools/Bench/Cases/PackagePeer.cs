using System.Collections.Concurrent;
using System.Diagnostics;

namespace LevelCrossing.Bench;

/// <summary>
/// The shipped game beside the empty window, for the peers case: the Linux package made by tools/package.sh into a
/// folder of its own, its .tar.gz size, and for each of the two programs the time from its start to its first frame
/// (as the starter sees the program's own line) and its resident memory at most after a run of the same kind as the
/// player's: the game from fresh preferences through the title into style B with trains for twenty seconds.
/// </summary>
internal static class PackagePeer
{
    public const int TrainSeconds = 20;
    const string FirstFrameLine = "first frame drawn";

    /// <summary>Makes the package into <paramref name="folder"/>; answers its program and .tar.gz, or why not.</summary>
    public static (string Program, string TarGz)? Make(string sourceRoot, string folder, out string why)
    {
        why = "";
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(sourceRoot, "tools", "package.sh"));
        psi.ArgumentList.Add("linux-x64");
        psi.ArgumentList.Add(folder);
        psi.Environment.Remove("DISPLAY");
        using var script = Process.Start(psi)!;
        var output = script.StandardOutput.ReadToEndAsync();
        var errors = script.StandardError.ReadToEnd();
        script.WaitForExit();
        var tar = Directory.Exists(folder) ? Directory.GetFiles(folder, "level-crossing-*-linux-x64.tar.gz").FirstOrDefault() : null;
        if (script.ExitCode != 0 || tar is null)
        {
            why = string.Join('\n', (output.Result + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(5));
            return null;
        }
        return (Path.Combine(tar[..^".tar.gz".Length], "lib", "level-crossing", "level-crossing"), tar);
    }

    /// <summary>The empty window: start to first frame, then its resident memory at most after it ran as long as
    /// the game's trains did.</summary>
    public static (double StartMs, double MostMB)? EmptyWindow(string display, string program, int width, int height, out string why)
    {
        using var window = Launch("dotnet", [program, $"{width}x{height}"], display, out var firstFrame);
        try
        {
            if (!firstFrame.Wait(TimeSpan.FromSeconds(30)))
            {
                why = "the empty window drew no frame within 30 s" + Said(window);
                return null;
            }
            Thread.Sleep(TimeSpan.FromSeconds(TrainSeconds));
            why = "";
            return (firstFrame.Result, WindowBench.ResidentMB(window.Id, "VmHWM"));
        }
        finally
        {
            End(window);
        }
    }

    /// <summary>The packaged game from fresh preferences: start to first frame, then the title, style B and twenty
    /// seconds of trains sent by the strip buttons; its resident memory at most at the end.</summary>
    public static (double StartMs, double MostMB)? Game(string display, string program, int width, int height, out string why)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-bench-package-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var trace = Path.Combine(dir, "trace.txt");
        using var game = Launch(program, ["--prefs", Path.Combine(dir, "prefs"), "--windowed", "--size", $"{width}x{height}",
            "--camera", "none", "--trace", trace], display, out var firstFrame);
        try
        {
            if (!firstFrame.Wait(TimeSpan.FromSeconds(30)))
            {
                why = "the packaged game drew no frame within 30 s" + Said(game);
                return null;
            }
            if (!WindowBench.WaitFor(trace, " scene SceneTitle", 1, 30) || !WindowBench.WaitFor(trace, " cover idle", 1, 10))
            {
                why = "the packaged game's title did not show within 40 s";
                return null;
            }
            var window = WindowBench.Xdotool(display, $"search --sync --onlyvisible --pid {game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (window is null)
            {
                why = "the packaged game's window was not found";
                return null;
            }
            WindowBench.Xdotool(display, $"mousemove --window {window} 480 340 click 1"); // the start button; a first run plays style B
            if (!WindowBench.WaitFor(trace, " scene SceneBook", 1, 30) || !WindowBench.WaitFor(trace, " cover idle", 2, 10))
            {
                why = "the packaged game's play scene did not show within 40 s";
                return null;
            }
            var clock = Stopwatch.StartNew();
            for (int i = 0; clock.Elapsed.TotalSeconds < TrainSeconds; i++)
            {
                WindowBench.Xdotool(display, i % 5 == 4 ? $"mousemove --window {window} 480 200 click 1"
                    : $"mousemove --window {window} {240 + 160 * (i % 5)} 565 click 1");
                Thread.Sleep(250);
            }
            why = "";
            return (firstFrame.Result, WindowBench.ResidentMB(game.Id, "VmHWM"));
        }
        finally
        {
            End(game);
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts a program with its sound into a silent device; <paramref name="firstFrame"/> completes with the
    /// milliseconds from the start until its first-frame line arrived.</summary>
    static Process Launch(string file, IEnumerable<string> args, string display, out Task<double> firstFrame)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_CONF"] = GameProcess.SilentSound();
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        var p = Process.Start(psi)!;
        var last = new ConcurrentQueue<string>();
        LastLines[p.Id] = last;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal)) seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
            last.Enqueue(line);
            while (last.Count > 3) last.TryDequeue(out var _);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        firstFrame = seen.Task;
        return p;
    }

    static readonly ConcurrentDictionary<int, ConcurrentQueue<string>> LastLines = new();

    /// <summary>How a program that did not get on ended, and its last lines on standard error.</summary>
    static string Said(Process p)
    {
        var state = p.HasExited ? $" (it ended with {p.ExitCode})" : " (it still runs)";
        return LastLines.TryGetValue(p.Id, out var lines) && !lines.IsEmpty ? $"{state}: {string.Join(" / ", lines)}" : state;
    }

    static void End(Process p)
    {
        LastLines.TryRemove(p.Id, out _);
        if (!p.HasExited)
        {
            WindowBench.SendSignal(p.Id, WindowBench.SigTerm);
            if (!p.WaitForExit(15000)) p.Kill(true);
        }
        p.WaitForExit();
    }

    /// <summary>Size of a file in MB (10^6 bytes).</summary>
    public static double SizeMB(string file) => new FileInfo(file).Length / 1e6;
}
