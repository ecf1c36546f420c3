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
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null) return (null, "no DISPLAY and no Xvfb installed (bash tools/setup.sh installs it)");
        for (int n = 140; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 2560x1600x24 -nolisten tcp")
            { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p is null) continue;
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { try { p.Kill(); } catch (InvalidOperationException) { } continue; }
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { p.Kill(); } catch (InvalidOperationException) { } };
            return ($":{n}", null);
        }
        return (null, "Xvfb could not be started");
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
