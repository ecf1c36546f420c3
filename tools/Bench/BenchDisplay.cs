using System.Runtime.InteropServices;
using LevelCrossing.Tooling;

namespace LevelCrossing.Bench;

/// <summary>A display for the cases that open windows: the one in DISPLAY, else one Xvfb for the whole run. The
/// window library keeps its connection to the first display it saw, so a second server would leave a later window
/// talking to a display that is gone.</summary>
public static class BenchDisplay
{
    static XvfbServer? _server;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>True when a display is there; <paramref name="whyNot"/> says why when there is none. A server started
    /// here ends when the benchmark command does.</summary>
    public static bool Ensure(out string? whyNot)
    {
        whyNot = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        _server = XvfbServer.TryStart("1280x800x24", out whyNot);
        if (_server is null) return false;
        // SDL reads the process's own environment, which Environment.SetEnvironmentVariable does not change.
        SetEnv("DISPLAY", _server.Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", _server.Display);
        return true;
    }
}
