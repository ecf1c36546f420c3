namespace LevelCrossing.Platform;

/// <summary>
/// Finds a helper program by name in the folders of PATH only. Starting a program by its bare name would
/// also look in the game's own folder and the current folder first, so a file of that name planted where
/// the game is started would run instead of the system's program.
/// </summary>
public static class ProgramPath
{
    /// <summary>The absolute path of the first executable <paramref name="name"/> in the absolute folders of
    /// <paramref name="searchPath"/> (PATH when not given); empty and relative entries are skipped. None when not found.</summary>
    public static string? Find(string name, string? searchPath = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in searchPath.Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder)) continue;
            foreach (var candidate in Candidates(Path.Combine(folder, name)))
                if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    static IEnumerable<string> Candidates(string path)
    {
        yield return path;
        if (OperatingSystem.IsWindows() && !Path.HasExtension(path)) yield return path + ".exe";
    }

    static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
