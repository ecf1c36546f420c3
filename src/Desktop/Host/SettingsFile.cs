namespace LevelCrossing.Desktop;

/// <summary>
/// The parents' configuration files: the command line's switches, one a line without the dashes ("kiosk",
/// "mute = yes", "lang en"), "#" starting a comment. The system-wide file is read first, then the user's, then
/// the command line, so the later one wins. A line that is not a known switch is left out with a message that
/// names the file and the line; switches for automation are not taken from a file.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = "settings.conf";

    static readonly HashSet<string> CommandLineOnly = new(StringComparer.Ordinal)
    {
        "headless", "frames", "input", "trace", "dump-at", "dump", "screenshot-at", "screenshot", "stats", "seed",
        "forget-camera-permission", "help", "version", "manual-page",
    };

    /// <summary>The files read at start, system-wide first.</summary>
    public static IEnumerable<string> DefaultFiles()
    {
        yield return OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.CommonApplicationData), PrefsLocation.AppFolder, FileName)
            : "/etc/level-crossing.conf";
        yield return Path.Combine(PrefsLocation.DefaultFolder(), FileName);
    }

    /// <summary>The largest settings file that is read; a parent's file is a few lines.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Lines left out of one file that get a message each; the rest are counted in one closing message.</summary>
    public const int MessagesPerFile = 5;

    /// <summary>The arguments the files hold, in order, ahead of the command line. A missing file holds none; a file
    /// that is not a regular file of at most <see cref="MaxBytes"/> is left out with one message.</summary>
    public static List<string> Arguments(IEnumerable<string> files, Action<string> warn)
    {
        var args = new List<string>();
        foreach (var file in files)
        {
            string text;
            try { text = OutsideFile.ReadText(file, MaxBytes); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warn($"{file} cannot be read ({e.Message}); it is left out");
                continue;
            }
            int leftOut = 0;
            void LeftOut(string message)
            {
                if (++leftOut <= MessagesPerFile) warn(message);
            }
            var lines = text.Split('\n');
            for (int n = 0; n < lines.Length; n++)
            {
                var line = lines[n];
                int hash = line.IndexOf('#');
                if (hash >= 0) line = line[..hash];
                line = line.Trim();
                if (line.Length == 0) continue;
                if (Argument(line) is not { } arg) { LeftOut($"{file}:{n + 1}: '{OutsideFile.Printable(line)}' is not a setting; the line is left out"); continue; }
                var name = arg[2..].Split('=')[0];
                if (CommandLineOnly.Contains(name)) { LeftOut($"{file}:{n + 1}: {name} is for the command line only; the line is left out"); continue; }
                try { Options.Parse([arg]); }
                catch (ArgumentException e) { LeftOut($"{file}:{n + 1}: {OutsideFile.Printable(e.Message, 200)}; the line is left out"); continue; }
                catch (Exception e) when (e is Options.HelpRequested or Options.VersionRequested or Options.ManualPageRequested) { continue; }
                args.Add(arg);
            }
            if (leftOut > MessagesPerFile) warn($"{file}: {leftOut - MessagesPerFile} more lines are left out");
        }
        return args;
    }

    /// <summary>"name", "name = value" or "name value" (dashes allowed) as "--name" or "--name=value".</summary>
    static string? Argument(string line)
    {
        var text = line.TrimStart('-');
        int split = text.IndexOfAny(['=', ' ', '\t']);
        var name = (split < 0 ? text : text[..split]).Trim();
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterLower(c) || c == '-')) return null;
        if (split < 0) return "--" + name;
        var value = text[(split + 1)..].Trim().TrimStart('=').Trim();
        return value.Length == 0 ? "--" + name : $"--{name}={value}";
    }
}
