namespace LevelCrossing.Platform;

/// <summary>Content files of one world that could not be used: each is reported once, with the file and the
/// place inside it, however many objects name it; what names it goes on without it.</summary>
public sealed class ContentFaults
{
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The files reported so far, in order.</summary>
    public List<string> Files { get; } = new();

    public void Report(ContentException e) => Report(e.File, e.Message);

    public void Report(string file, string message)
    {
        if (!_reported.Add(file)) return;
        Files.Add(file);
        Log.Error(message);
    }
}
