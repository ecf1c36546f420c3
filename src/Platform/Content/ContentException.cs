namespace LevelCrossing.Platform;

/// <summary>A content file that cannot be used, with the file and the place inside it.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Where { get; }

    public ContentException(string file, string where, string message, Exception? inner = null)
        : base($"{file}: {(where.Length == 0 ? "" : where + ": ")}{message}", inner)
    {
        File = file;
        Where = where;
    }
}
