using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LevelCrossing.Desktop;

/// <summary>
/// The window's log lines, also kept in a small file for parents and bug reports: level-crossing.log in
/// $XDG_STATE_HOME/LevelCrossing (~/.local/state) or %LOCALAPPDATA%\LevelCrossing. Each line goes to the end of
/// the file in one write, so two running games leave whole lines. When the file passes <see cref="Limit"/> it
/// becomes level-crossing.log.1 (the one before is dropped) and a new file starts; the folder is locked while
/// that happens, and a game whose file another one renamed moves on to the new file. A line repeated over and
/// over is held back (<see cref="LogFlood"/>). When the file cannot be written any more the game says so once on
/// standard error and keeps no file.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "level-crossing.log";
    public const long Limit = 256 * 1024;

    readonly object _gate = new();
    readonly string _folder, _path;
    readonly LogFlood _flood = new();
    SafeFileHandle? _file;

    LogFile(string folder, SafeFileHandle file)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        _file = file;
        Log.Written += OnLine;
    }

    /// <summary>Starts the file in <paramref name="folder"/> (the user's state folder when not given); none, with a
    /// message on standard error, when it cannot be written or the folder is not the user's own.</summary>
    public static LogFile? Start(string? folder = null)
    {
        folder ??= DefaultFolder();
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A link or a folder others may write in could point the file anywhere.
            if (SafeOpen.FolderProblem(folder) is { } why) throw new IOException(why);
            return new LogFile(folder, SafeOpen.ForAppending(Path.Combine(folder, FileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"LevelCrossing: no log file in {folder} ({e.Message}); the log goes to standard error only");
            return null;
        }
    }

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), PrefsLocation.AppFolder);
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var root = !string.IsNullOrEmpty(state) && Path.IsPathFullyQualified(state)
            ? state
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(root, PrefsLocation.AppFolder);
    }

    /// <summary>The time at the head of each line: local, with its offset from UTC.</summary>
    internal static string Stamp(DateTimeOffset time) => time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);

    void OnLine(LogKind kind, string message)
    {
        var now = DateTimeOffset.Now;
        var line = kind == LogKind.Error ? "error: " + message : message;
        lock (_gate)
        {
            foreach (var count in _flood.Due(now)) Append(count, now);
            if (_flood.Admit(line, now)) Append(line, now);
        }
    }

    void Append(string line, DateTimeOffset now)
    {
        if (_file is null) return;
        try
        {
            if (RandomAccess.GetLength(_file) >= Limit) StartNewFile();
            SafeOpen.Write(_file, Encoding.UTF8.GetBytes($"{Stamp(now)} {line}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk, a removed folder, something planted in the file's place: the lines still go to standard error.
            _file.Dispose();
            _file = null;
            Console.Error.WriteLine($"LevelCrossing: the log file {_path} cannot be written ({e.Message}); the log goes to standard error only from now on");
        }
    }

    /// <summary>Our file is full: unless another game already did, it becomes the older file; either way this one
    /// goes on in the file now at the path.</summary>
    void StartNewFile()
    {
        using (SafeOpen.LockFolder(_folder))
        {
            var current = SafeOpen.ForAppending(_path);
            if (RandomAccess.GetLength(current) >= Limit)
            {
                current.Dispose();
                File.Move(_path, _path + ".1", overwrite: true);
                current = SafeOpen.ForAppending(_path);
            }
            _file!.Dispose();
            _file = current;
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLine;
        lock (_gate)
        {
            var now = DateTimeOffset.Now;
            foreach (var count in _flood.Due(null)) Append(count, now);
            _file?.Dispose();
            _file = null;
        }
    }
}
