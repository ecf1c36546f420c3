namespace LevelCrossing.Platform;

/// <summary>
/// The languages the game speaks: English, in which every text is written, and one for each catalogue
/// <c>lang/&lt;code&gt;.po</c> of the content folder. A translator adds a language by adding its file.
/// </summary>
public static class Languages
{
    public const string Folder = "lang";
    public const string English = "en";
    public const string Japanese = "ja";

    static readonly Dictionary<string, IReadOnlyList<string>> Found = new(StringComparer.Ordinal);

    /// <summary>Each world looks at the folders again: a test or a host may have put a catalogue there meanwhile.</summary>
    [WorldStart]
    internal static void ResetForWorld()
    {
        lock (Found) Found.Clear();
    }

    /// <summary>The codes of the languages in <paramref name="contentRoot"/>, in alphabetical order.</summary>
    public static IReadOnlyList<string> In(string contentRoot)
    {
        lock (Found)
        {
            if (!Found.TryGetValue(contentRoot, out var codes)) Found[contentRoot] = codes = Look(contentRoot);
            return codes;
        }
    }

    static IReadOnlyList<string> Look(string contentRoot)
    {
        var codes = new SortedSet<string>(StringComparer.Ordinal) { English };
        var dir = Path.Combine(contentRoot, Folder);
        if (Directory.Exists(dir))
            foreach (var file in Directory.GetFiles(dir, "*.po"))
                if (IsCode(Path.GetFileNameWithoutExtension(file))) codes.Add(Path.GetFileNameWithoutExtension(file));
        return codes.ToArray();
    }

    /// <summary>The languages of the current content folder.</summary>
    public static IReadOnlyList<string> Available => In(Assets.Root);

    /// <summary>A language code as the files are named: two or three small ASCII letters.</summary>
    public static bool IsCode(string code) => code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower);

    /// <summary>How pictures of a language are named after their English original: "Title_Logo_En" is
    /// "Title_Logo_De" in German. Japanese pictures keep their own "_Jp".</summary>
    public static string PictureSuffix(string code) => code == Japanese ? "Jp" : char.ToUpperInvariant(code[0]) + code[1..];

    /// <summary>The message that refuses a code the game has no catalogue for.</summary>
    public static string Refusal(string what, string code, IReadOnlyList<string> available) =>
        $"{what} takes one of {string.Join(", ", available)}, not '{OutsideFile.Printable(code)}'";
}
