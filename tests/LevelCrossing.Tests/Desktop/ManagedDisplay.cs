using System.Diagnostics;
using LevelCrossing.Tooling;

namespace LevelCrossing.Tests.Desktop;

/// <summary>A display of these tests' own with a small window manager, which is what turns Alt+F4 into a close
/// request and lays out full-screen windows; the shared test display has none.</summary>
public sealed class ManagedDisplay : IDisposable
{
    public const int Width = 1280, Height = 800;

    readonly XvfbServer? _server;
    readonly Process? _manager;

    public string? Name { get; }
    public string? SkipReason { get; }

    public ManagedDisplay()
    {
        if (!File.Exists("/usr/bin/openbox")) { SkipReason = "openbox is not installed (bash tools/setup.sh installs it)"; return; }
        _server = XvfbServer.TryStart($"{Width}x{Height}x24", out var whyNot);
        if (_server is null) { SkipReason = whyNot; return; }
        Name = _server.Display;
        var psi = new ProcessStartInfo("/usr/bin/openbox") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        _manager = Process.Start(psi);
        _manager?.BeginOutputReadLine();
        _manager?.BeginErrorReadLine();
        // The manager takes the screen before the first window maps: it has once it names itself on the root window.
        var sw = Stopwatch.StartNew();
        while (!Run("xprop", "-root _NET_SUPPORTING_WM_CHECK").output.Contains("window id", StringComparison.Ordinal) && sw.ElapsedMilliseconds < 20000)
            Thread.Sleep(100);
    }

    public (int code, string output) Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    public void Dispose()
    {
        if (_manager is { HasExited: false }) _manager.Kill();
        _manager?.Dispose();
        _server?.Dispose();
    }
}
