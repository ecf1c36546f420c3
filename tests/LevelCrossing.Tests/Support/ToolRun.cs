/*
 * Looks for a tool by file name in the PATH folders, and starts it without a shell, leaving the
 * exit code for the caller to judge.
 */
using System.Diagnostics;

namespace LevelCrossing.Tests.Support;

/// <summary>Outside programs the packaging checks call: found on PATH, run to the end with their output kept.</summary>
public static class ToolRun
{
    /// <summary>
    /// The name must match with its extension; an unset PATH gives false.
    /// </summary>
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public static (int Code, string Output) Run(string tool, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 600_000)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Drained in the background, since a tool blocked on a full error pipe would never close
        // its output.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{tool} did not finish in {timeoutMs} ms"); }
        // Errors follow all the output, not in the order written.
        return (p.ExitCode, output + err.Result);
    }
}
