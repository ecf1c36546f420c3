namespace LevelCrossing.Platform;

/// <summary>
/// What happened, one line per event: the frame number, a category and the text. Kept in memory for
/// tests, and written to a file when the headless command line asks for one.
/// </summary>
public sealed class TraceLog
{
    readonly List<string> _lines = new();
    TextWriter? _file;

    public bool KeepInMemory { get; set; } = true;
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Whether a line written now is kept in memory or written to a file.</summary>
    public bool IsRecording => KeepInMemory || _file is not null;

    /// <summary>Lines go to <paramref name="writer"/> from now on; none stops the file (before it is closed).</summary>
    public void WriteTo(TextWriter? writer) => _file = writer;

    public void Write(string category, string text)
    {
        if (!IsRecording) return;
        long frame = Engine.HasCurrent ? Engine.Current.Clock.FrameCount : 0;
        var line = text.Length == 0 ? $"{frame} {category}" : $"{frame} {category} {text.Replace('\n', ' ').Replace('\r', ' ')}";
        if (KeepInMemory) _lines.Add(line);
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (IOException e) { DropFile(e); }
    }

    /// <summary>Why the trace file stopped being written (a full disk, a broken device), or null while it is fine.</summary>
    public string? FileError { get; private set; }

    public void Flush()
    {
        try { _file?.Flush(); }
        catch (IOException e) { DropFile(e); }
    }

    // The game goes on without its trace rather than failing in whatever code wrote the line.
    void DropFile(IOException e)
    {
        FileError ??= e.Message;
        _file = null;
    }

    public void Clear() => _lines.Clear();
}
