using System.Diagnostics;

namespace LevelCrossing.Tests.Support;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb started for the test run when DISPLAY is unset.
/// <see cref="SkipReason"/> says why window tests cannot run here.
/// </summary>
public static class VirtualDisplay
{
    static readonly Lazy<(string? name, string? skip)> Shared = new(Start);

    public static string? Name => Shared.Value.name;
    public static string? SkipReason => Shared.Value.skip;

    static (string?, string?) Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return (existing, null);
        var server = LevelCrossing.Tooling.XvfbServer.TryStart("2560x1600x24", out var whyNot);
        return server is null ? (null, whyNot) : (server.Display, null);
    }

    /// <summary>Runs a program against the display and waits for it; answers its output and status.</summary>
    public static (int code, string output) Run(string file, string args, int timeoutMs = 30000)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{file} {args} took too long"); }
        return (p.ExitCode, output.Result + error.Result);
    }
}
