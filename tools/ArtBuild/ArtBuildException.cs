namespace LevelCrossing.Tools.ArtBuild;

/// <summary>A source problem that stops the build; the message names the file and what is wrong.</summary>
public sealed class ArtBuildException : Exception
{
    public IReadOnlyList<string> Problems { get; }

    public ArtBuildException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems)) => Problems = problems;

    public ArtBuildException(string problem) : this([problem]) { }
}
