namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>A fault in a sound source, reported in the form build logs link to: <c>file(line): message</c>.</summary>
public sealed class SourceException : Exception
{
    public SourceException(string path, int line, string problem)
        : base($"{path}({line}): error: {problem}")
    {
        SourcePath = path;
        Line = line;
        Problem = problem;
    }

    public string SourcePath { get; }
    public int Line { get; }
    public string Problem { get; }
}
