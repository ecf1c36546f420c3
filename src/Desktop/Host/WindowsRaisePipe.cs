using System.IO.Pipes;
using System.Runtime.Versioning;
using System.Text;

namespace LevelCrossing.Desktop;

/// <summary>
/// On Windows the running game hears a second start through a named pipe of the user's own, where Unix uses a
/// socket beside the lock (Windows before 10 1803 and Wine have no Unix-domain sockets). One short line a
/// connection, as on Unix.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed class WindowsRaisePipe : IDisposable
{
    readonly string _name;
    readonly Action<string> _heard;
    volatile bool _stopped;

    WindowsRaisePipe(string name, Action<string> heard)
    {
        _name = name;
        _heard = heard;
    }

    /// <summary>The pipe's name for a lock: the lock file's name, so each preferences folder has its own.</summary>
    public static string NameFor(string lockPath) => "LevelCrossing-" + Path.GetFileNameWithoutExtension(lockPath);

    /// <summary>Listens on a background thread; each line heard goes to <paramref name="heard"/> on that thread.</summary>
    public static WindowsRaisePipe Listen(string name, Action<string> heard)
    {
        var pipe = new WindowsRaisePipe(name, heard);
        new Thread(pipe.Serve) { IsBackground = true, Name = "single instance" }.Start();
        return pipe;
    }

    /// <summary>Writes <paramref name="line"/> to the running game; whether it was there within <paramref name="wait"/>.</summary>
    public static bool Send(string name, string line, TimeSpan wait)
    {
        try
        {
            using var client = new NamedPipeClientStream(".", name, PipeDirection.Out, PipeOptions.CurrentUserOnly);
            client.Connect(wait);
            client.Write(Encoding.ASCII.GetBytes(line + "\n"));
            return true;
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException) { return false; }
    }

    void Serve()
    {
        var buffer = new byte[16];
        while (!_stopped)
        {
            try
            {
                using var server = new NamedPipeServerStream(_name, PipeDirection.In, 1, PipeTransmissionMode.Byte, PipeOptions.CurrentUserOnly);
                server.WaitForConnection();
                if (_stopped) return;
                int n = server.Read(buffer);
                _heard(Encoding.ASCII.GetString(buffer, 0, n));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"a second start cannot bring this window to the front ({e.Message})");
                return;
            }
        }
    }

    /// <summary>Stops listening: a connection of its own wakes the waiting thread.</summary>
    public void Dispose()
    {
        _stopped = true;
        Send(_name, "", TimeSpan.FromMilliseconds(200));
    }
}
