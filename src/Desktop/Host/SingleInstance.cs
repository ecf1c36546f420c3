using System.Net.Sockets;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LevelCrossing.Desktop;

/// <summary>
/// One game window per preferences folder (so one per user by default). The first start holds a lock file in
/// the user's runtime folder and listens on a socket beside it; a second start finds the lock held, asks the
/// first to bring its window to the front (and, started in the parents' lock, to turn the lock on), and ends. The
/// lock is the system's file lock, which dies with its process, so a lock file left by a killed game does not block
/// the next start. Only a lock that another game holds counts as a second start: a lock that cannot be made at all
/// (something else at its path, a full or read-only folder) lets the game start without the one-window guarantee,
/// with a log line. On Windows a named pipe (<see cref="WindowsRaisePipe"/>) takes the socket's place.
/// </summary>
internal sealed class SingleInstance : IDisposable
{
    const string RaiseWord = "raise", LockWord = "kiosk";

    readonly SafeFileHandle? _lock;
    readonly Socket? _listener;
    readonly WindowsRaisePipe? _pipe;
    readonly string _socketPath;

    /// <summary>Raised on a background thread when a second start asks for the window.</summary>
    public event Action? RaiseAsked;

    /// <summary>Raised on a background thread when a second start in the parents' lock asks for the lock.</summary>
    public event Action? LockAsked;

    /// <summary>Whether this is the only game on these preferences (also when no lock could be made at all).</summary>
    public bool IsFirst { get; }

    SingleInstance(bool first, SafeFileHandle? lockFile, string socketPath)
    {
        IsFirst = first;
        _lock = lockFile;
        _socketPath = socketPath;
        if (!first || lockFile is null) return;
        if (OperatingSystem.IsWindows())
        {
            _pipe = WindowsRaisePipe.Listen(WindowsRaisePipe.NameFor(socketPath), Heard);
            return;
        }
        try
        {
            File.Delete(socketPath); // left by a game that was killed
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            _listener.Listen(4);
            new Thread(Listen) { IsBackground = true, Name = "single instance" }.Start();
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Info($"a second start cannot bring this window to the front ({e.Message})");
            _listener?.Dispose();
            _listener = null;
        }
    }

    /// <summary>Claims the game on the preferences folder <paramref name="prefsFolder"/>, in <paramref name="runtimeFolder"/>
    /// (the user's runtime folder when not given).</summary>
    public static SingleInstance Claim(string prefsFolder, string? runtimeFolder = null)
    {
        var folder = runtimeFolder ?? RuntimeFolder();
        var key = KeyOf(Path.GetFullPath(prefsFolder));
        var socketPath = Path.Combine(folder ?? "", $"instance-{key}.sock");
        if (folder is null) return new SingleInstance(true, null, socketPath);
        var lockPath = Path.Combine(folder, $"instance-{key}.lock");
        SafeFileHandle? lockFile;
        try { lockFile = SafeOpen.TakeLock(lockPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"the one-window lock cannot be made ({e.Message}); a second start opens a second window");
            return new SingleInstance(true, null, socketPath);
        }
        if (lockFile is null) return new SingleInstance(false, null, socketPath);
        try
        {
            RandomAccess.SetLength(lockFile, 0);
            RandomAccess.Write(lockFile, Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"), 0);
        }
        catch (IOException e)
        {
            // The lock holds all the same: the number is only there for people looking.
            Log.Info($"the one-window lock holds, but its file cannot take the process number ({e.Message})");
        }
        return new SingleInstance(true, lockFile, socketPath);
    }

    /// <summary>A short name for a folder in file names: 64-bit FNV-1a of its UTF-8 bytes, in hex. It only tells
    /// folders apart (a cryptographic hash would load the system's crypto library, megabytes, for nothing).</summary>
    internal static string KeyOf(string folder)
    {
        ulong hash = 14695981039346656037;
        foreach (var b in Encoding.UTF8.GetBytes(folder)) hash = (hash ^ b) * 1099511628211;
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Asks the running game to show its window, and with <paramref name="locked"/> to turn the parents'
    /// lock on; answers whether it heard. Tries for a few seconds, as the other game may be starting up itself.</summary>
    public bool AskToRaise(bool locked)
    {
        var word = locked ? LockWord : RaiseWord;
        if (OperatingSystem.IsWindows()) return WindowsRaisePipe.Send(WindowsRaisePipe.NameFor(_socketPath), word, TimeSpan.FromSeconds(5));
        var until = DateTime.UtcNow.AddSeconds(5);
        while (true)
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(_socketPath));
                s.Send(Encoding.ASCII.GetBytes(word + "\n"));
                return true;
            }
            catch (SocketException)
            {
                if (DateTime.UtcNow > until) return false;
                Thread.Sleep(100);
            }
        }
    }

    void Listen()
    {
        var buffer = new byte[16];
        while (true)
        {
            Socket client;
            try { client = _listener!.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 2000;
                    int n = client.Receive(buffer);
                    Heard(Encoding.ASCII.GetString(buffer, 0, n));
                }
                catch (SocketException) { }
            }
        }
    }

    /// <summary>A line from a second start, through the socket or the pipe: "raise", or "kiosk" to raise and lock.</summary>
    void Heard(string line)
    {
        var word = line.Trim();
        if (word == LockWord) LockAsked?.Invoke();
        if (word is RaiseWord or LockWord) RaiseAsked?.Invoke();
    }

    /// <summary>The user's runtime folder for the game: $XDG_RUNTIME_DIR/LevelCrossing, %LOCALAPPDATA%\LevelCrossing on
    /// Windows, else a private folder of this user in the temporary folder. None (with a log line) when that folder
    /// cannot be made private.</summary>
    static string? RuntimeFolder()
    {
        string folder;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (OperatingSystem.IsWindows()) folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "LevelCrossing");
        else if (!string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime)) folder = Path.Combine(runtime, "LevelCrossing");
        else folder = Path.Combine(Path.GetTempPath(), "LevelCrossing-" + Environment.UserName);
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else
            {
                const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
                Directory.CreateDirectory(folder, Private);
                // A folder someone else made in a shared place, or a link, is not ours to keep a lock in.
                if (new DirectoryInfo(folder).LinkTarget is not null) throw new IOException($"{folder} is a link");
                // Set only when needed: a folder already private may be on a read-only disk, and the lock then says why.
                if (File.GetUnixFileMode(folder) != Private) File.SetUnixFileMode(folder, Private);
                if (SafeOpen.FolderProblem(folder) is { } why) throw new IOException(why);
            }
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"no private runtime folder for the one-window lock ({e.Message}); a second start opens a second window");
            return null;
        }
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) _pipe?.Dispose();
        if (_listener is not null)
        {
            _listener.Dispose();
            try { File.Delete(_socketPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _lock?.Dispose();
    }
}
