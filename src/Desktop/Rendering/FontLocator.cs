using System.ComponentModel;
using System.Diagnostics;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// The font chain of the texts: a setting first (a file, or a family name looked up through fontconfig), then
/// the fonts the game carries in its content (the rounded Latin face, then the rounded Japanese font for
/// everything the Latin face lacks). Only when those are missing does the system's fontconfig stand in.
/// Every file is looked over before it joins the chain.
/// </summary>
internal static class FontLocator
{
    /// <summary>The environment variable that overrides the font (a file path or a family name); --font does the same.</summary>
    public const string Variable = "LEVELCROSSING_FONT";

    /// <summary>The carried fonts under the content folder, in the order of the chain.</summary>
    public static readonly string[] CarriedFiles = ["Fonts/Quicksand-Bold.ttf", "Fonts/MTLmr3m.ttf"];

    const string JapaneseFamily = "MotoyaLMaru";

    public static List<string> Find(string? setting, string? contentRoot = null)
    {
        var files = new List<string>();
        setting ??= Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(setting)) AddSetting(files, setting);

        var carried = CarriedFiles.Select(f => Path.Combine(contentRoot ?? Assets.Root, f)).ToList();
        var usable = carried.Where(f => Usable(f, "carried font")).ToList();
        foreach (var f in usable) Add(files, f);
        if (usable.Count == carried.Count) return files;

        Log.Error("the game's own fonts are missing from its content; the system's fonts are used");
        if (Match(JapaneseFamily + ":lang=ja") is { } ja && Usable(ja.file, "system font"))
        {
            if (!ja.langs.Split('|').Contains("ja")) Log.Error($"no font with Japanese glyphs is installed; {ja.file} is used");
            Add(files, ja.file);
        }
        if (Match("sans-serif") is { } sans && Usable(sans.file, "system font")) Add(files, sans.file);
        return files;
    }

    static void AddSetting(List<string> files, string setting)
    {
        // A path is taken as a file even when it is no regular file (a pipe, a device, a link going round), so that
        // it is refused as a font with its reason rather than looked up as a family.
        if (File.Exists(setting) || new FileInfo(setting).LinkTarget is not null)
        {
            var full = Path.GetFullPath(setting);
            if (Usable(full, "font setting")) files.Add(full);
            return;
        }
        if (Match(setting) is { } named && Same(named.families, setting))
        {
            if (Usable(named.file, "font setting")) files.Add(named.file);
            return;
        }
        Log.Error($"font '{setting}' is not found; the game's own choice is used");
    }

    static bool Usable(string file, string what)
    {
        if (FontFile.IsUsable(file, out var problem)) return true;
        Log.Error($"{what} {file} is not used: {problem}; the game's own choice is used");
        return false;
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
        var program = ProgramPath.Find("fc-match");
        if (program is null) return null;
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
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
