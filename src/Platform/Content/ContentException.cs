namespace LevelCrossing.Platform;

/// <summary>A content file that cannot be used, with the file and the place inside it. The message may quote the
/// file's own values, so its control characters are shown as '?': none reaches the log.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Where { get; }

    public ContentException(string file, string where, string message, Exception? inner = null)
        : base(OutsideFile.Printable($"{file}: {(where.Length == 0 ? "" : where + ": ")}{message}", int.MaxValue), inner)
    {
        File = file;
        Where = where;
    }
}
