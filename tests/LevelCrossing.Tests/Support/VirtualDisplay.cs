using System.Diagnostics;
using LevelCrossing.Tooling;

namespace LevelCrossing.Tests.Support;

/// <summary>
/// The display of the window test running now, which its class asks for with <see cref="OwnDisplayAttribute"/>: an
/// Xvfb of the test's own, or the one in DISPLAY when Xvfb is not installed. <see cref="SkipReason"/> says why window
/// tests cannot run here.
/// </summary>
public static class VirtualDisplay
{
    /// <summary>One test's display, started on first use. The test's own flow carries it, so tests running side by
    /// side each see theirs.</summary>
    sealed class Lease
    {
        readonly Lazy<(XvfbServer? server, string? name, string? skip)> _display = new(Start);

        public string? Name => _display.Value.name;
        public string? SkipReason => _display.Value.skip;

        public void End()
        {
            if (_display.IsValueCreated) _display.Value.server?.Dispose();
        }
    }

    static readonly AsyncLocal<Lease?> Current = new();

    static Lease Held => Current.Value
        ?? throw new InvalidOperationException("this test has no display of its own: mark its class [OwnDisplay]");

    public static string? Name => Held.Name;
    public static string? SkipReason => Held.SkipReason;

    internal static void Begin() => Current.Value = new Lease();

    internal static void End()
    {
        Current.Value?.End();
        Current.Value = null;
    }

    static (XvfbServer?, string?, string?) Start()
    {
        var server = XvfbServer.TryStart("2560x1600x24", out var whyNot);
        if (server is not null) return (server, server.Display, null);
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(existing) ? (null, null, whyNot) : (null, existing, null);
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
