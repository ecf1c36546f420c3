namespace LevelCrossing.Platform;

/// <summary>A catalogue file that is not in the translators' format, with the line that shows it.</summary>
public sealed class PoFormatException(string file, int line, string problem)
    : Exception($"{file}:{line}: {problem}")
{
    public int Line { get; } = line;
}
