namespace LevelCrossing.Tests.Support;

/// <summary>The source tree the tests were built from, for checks on its files and scripts.</summary>
public static class RepoFolder
{
    public static readonly string Path = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (System.IO.File.Exists(System.IO.Path.Combine(dir.FullName, "LevelCrossing.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no LevelCrossing.sln above {AppContext.BaseDirectory}");
    }

    public static string File(string relative) => System.IO.Path.Combine(Path, relative);
}
