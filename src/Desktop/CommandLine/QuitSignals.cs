using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>Terminate, interrupt and hang-up (logout, a terminal's Ctrl+C) end the game through its own quit
/// path between frames, not at once, so nothing unsaved is lost and the trace is whole.</summary>
internal sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile bool _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; _received = true; })); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Received => _received;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
