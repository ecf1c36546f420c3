using System.ComponentModel;
using System.Diagnostics;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Finds the font files of the text chain through fontconfig: a setting first (a file, or a family name),
/// then the rounded Japanese family the game is drawn with, or any family with Japanese glyphs, then a
/// general sans-serif for whatever the first ones lack.
/// </summary>
internal static class FontLocator
{
    /// <summary>The environment variable that overrides the font (a file path or a family name); --font does the same.</summary>
    public const string Variable = "LEVELCROSSING_FONT";

    const string Preferred = "MotoyaLMaru";

    public static List<string> Find(string? setting)
    {
        var files = new List<string>();
        setting ??= Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting)) files.Add(Path.GetFullPath(setting));
            else if (Match(setting) is { } named && Same(named.families, setting)) files.Add(named.file);
            else Log.Error($"font '{setting}' is not found; the game's own choice is used");
        }
        var japanese = Match(Preferred + ":lang=ja");
        if (japanese is { } ja)
        {
            if (!ja.langs.Split('|').Contains("ja")) Log.Error($"no font with Japanese glyphs is installed; {ja.file} is used");
            Add(files, ja.file);
        }
        if (Match("sans-serif") is { } sans) Add(files, sans.file);
        return files;
    }

    /// <summary>fontconfig always answers with some font; a named family counts as found only when it is that family.</summary>
    static bool Same(string families, string wanted)
    {
        static string Plain(string s) => s.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant();
        foreach (var f in families.Split(','))
            if (Plain(f) == Plain(wanted)) return true;
        return false;
    }

    static void Add(List<string> files, string file)
    {
        if (!files.Contains(file)) files.Add(file);
    }

    /// <summary>What fc-match answers for a pattern: the file, its family names and the languages it covers; none without fontconfig.</summary>
    static (string file, string families, string langs)? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{family}\n%{lang}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000) || p.ExitCode != 0) return null;
            var lines = output.Split('\n');
            return lines.Length >= 3 && File.Exists(lines[0]) ? (lines[0], lines[1], lines[2]) : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
