using System.Globalization;

namespace LevelCrossing.Desktop;

/// <summary>
/// The window's log lines, also kept in a small file for parents and bug reports: level-crossing.log in
/// $XDG_STATE_HOME/LevelCrossing (~/.local/state) or %LOCALAPPDATA%\LevelCrossing. When the file passes
/// <see cref="Limit"/> it becomes level-crossing.log.1 (the one before is dropped) and a new file starts.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "level-crossing.log";
    public const long Limit = 256 * 1024;

    readonly object _gate = new();
    readonly string _path;
    StreamWriter? _writer;
    long _length;

    LogFile(string path)
    {
        _path = path;
        Open();
        Log.Written += OnLine;
    }

    /// <summary>Starts the file in <paramref name="folder"/> (the user's state folder when not given); none, with a
    /// message on standard error, when it cannot be written.</summary>
    public static LogFile? Start(string? folder = null)
    {
        folder ??= DefaultFolder();
        try
        {
            Directory.CreateDirectory(folder);
            return new LogFile(Path.Combine(folder, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"LevelCrossing: no log file in {folder} ({e.Message})");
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

    void Open()
    {
        if (File.Exists(_path) && new FileInfo(_path).Length >= Limit) File.Move(_path, _path + ".1", true);
        _writer = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        _length = _writer.BaseStream.Length;
    }

    void OnLine(LogKind kind, string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {(kind == LogKind.Error ? "error: " : "")}{message}";
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                if (_length >= Limit)
                {
                    _writer.Dispose();
                    Open();
                }
                _writer!.WriteLine(line);
                _length += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a removed folder: the lines still go to standard error.
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLine;
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
