namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// Which pictures of an atlas share sheet pages, from the atlas folder's <see cref="FileName"/>: one group a line,
/// names separated by spaces, a name ending in <c>*</c> standing for every picture that starts with the rest,
/// <c>#</c> starting a comment. A picture goes to the first line that names it; pictures no line names share the
/// pages after the last group. The game holds a page while it draws any picture of it, so pictures that are shown
/// together belong together, and pictures of different screens or choices apart.
/// </summary>
public static class PageGroups
{
    public const string FileName = "pages.txt";

    /// <summary>The group of each picture (in the order given), numbered from 0 in the order of the lines.</summary>
    public static int[] Assign(string atlasDir, IReadOnlyList<string> names, List<string> problems)
    {
        var file = Path.Combine(atlasDir, FileName);
        var groups = new int[names.Count];
        if (!File.Exists(file)) return groups;

        var lines = File.ReadAllLines(file);
        var assigned = new bool[names.Count];
        var group = 0;
        for (var n = 0; n < lines.Length; n++)
        {
            var text = lines[n];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var patterns = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (patterns.Length == 0) continue;
            foreach (var pattern in patterns)
            {
                var prefix = pattern.EndsWith('*') ? pattern[..^1] : null;
                var matched = false;
                for (var i = 0; i < names.Count; i++)
                {
                    if (!(prefix is null ? names[i] == pattern : names[i].StartsWith(prefix, StringComparison.Ordinal))) continue;
                    matched = true;
                    if (assigned[i]) continue;
                    assigned[i] = true;
                    groups[i] = group;
                }
                // A name that matches nothing is a typo or a picture gone: either way the grouping is not what it says.
                if (!matched) problems.Add($"{file}:{n + 1}: error ART14: \"{pattern}\" names no picture of this atlas");
            }
            group++;
        }
        for (var i = 0; i < names.Count; i++)
            if (!assigned[i]) groups[i] = group;
        return groups;
    }
}
