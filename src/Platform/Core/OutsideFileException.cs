namespace LevelCrossing.Platform;

/// <summary>An outside file that is not read: not a regular file, or larger than its kind of file may be. The message
/// says why in plain words, fit for a log line.</summary>
public sealed class OutsideFileException(string message) : IOException(message);
