using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LevelCrossing.Tooling;

/// <summary>
/// A virtual X display for window tests and benchmarks. Xvfb picks a free display number itself
/// (-displayfd), and is ended with SIGTERM so that it removes its lock file and socket; a killed server
/// leaves them behind and the number stays taken.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    readonly Process _process;
    readonly EventHandler _onExit;

    public string Display { get; }

    XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
        // Servers that a run starts and ends one after another are not kept until it exits.
        _onExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    static readonly string[] Places = { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" };

    /// <summary>Starts a server with a screen such as "1920x1200x24"; none, with the reason, when that cannot be done.</summary>
    public static XvfbServer? TryStart(string screen, out string? whyNot)
    {
        whyNot = null;
        var exe = Places.FirstOrDefault(File.Exists);
        if (exe is null)
        {
            whyNot = "no DISPLAY and no Xvfb installed (bash tools/setup.sh installs it)";
            return null;
        }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p is null)
        {
            whyNot = "Xvfb could not be started";
            return null;
        }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(10000) || line.Result is not { } n || !int.TryParse(n.Trim(), out var number))
        {
            Stop(p);
            whyNot = "Xvfb did not report a display";
            return null;
        }
        return new XvfbServer(p, $":{number}");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    static void Stop(Process p)
    {
        const int SIGTERM = 15;
        try
        {
            if (p.HasExited) return;
            if (SendSignal(p.Id, SIGTERM) != 0 || !p.WaitForExit(3000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        Stop(_process);
        _process.Dispose();
    }
}
