namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>A fault in a sound source, reported in the form build logs link to: <c>file(line): error: problem</c>.</summary>
public sealed class SourceException : Exception
{
    public SourceException(string path, int line, string problem)
        : base($"{path}({line}): error: {problem}")
    {
        Line = line;
    }

    public int Line { get; }
}
