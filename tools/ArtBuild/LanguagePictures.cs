using LevelCrossing.Platform;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// Pictures with English words ("Name_En") in every language of the catalogues (content/lang/*.po): one more
/// picture "Name_De", "Name_Fr", … each, drawn from the English source with the catalogue's words. Japanese has
/// sources of its own ("Name_Jp"), drawn with the Japanese catalogue's words; English pictures are drawn as they are.
/// </summary>
public static class LanguagePictures
{
    public const string EnglishSuffix = "_En";
    public const string JapaneseSuffix = "_Jp";

    /// <summary>The translations of the catalogues in <paramref name="langDir"/> (none without one), in the order of their codes.</summary>
    public static IReadOnlyList<Translation> Load(string? langDir, List<string> problems)
    {
        var found = new List<Translation>();
        if (langDir is null || !Directory.Exists(langDir)) return found;
        foreach (var file in Directory.GetFiles(langDir, "*.po").Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileNameWithoutExtension(file);
            if (!Languages.IsCode(code))
            {
                problems.Add($"{file}: error ART15: a catalogue is named by its language's code (two or three small letters)");
                continue;
            }
            if (code == Languages.English) continue;
            try
            {
                found.Add(new Translation(code, Languages.PictureSuffix(code), PoReader.Read(File.ReadAllText(file), file)));
            }
            catch (PoFormatException e)
            {
                problems.Add($"{e.Message}: error ART16: the catalogue cannot be read");
            }
        }
        return found;
    }

    /// <summary>The sources, the Japanese ones with the Japanese catalogue's words, and a source for each English picture
    /// in each other language; a name taken by a drawn source is a problem.</summary>
    public static List<SpriteSource> WithWords(IReadOnlyList<SpriteSource> sources, IReadOnlyList<Translation> languages, List<string> problems)
    {
        var names = sources.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var japanese = languages.FirstOrDefault(l => l.Language == Languages.Japanese);
        var all = sources.Select(s => japanese is not null && s.Name.EndsWith(JapaneseSuffix, StringComparison.Ordinal)
            && names.Contains(s.Name[..^JapaneseSuffix.Length] + EnglishSuffix) ? s.InLanguage(s.Name, japanese) : s).ToList();
        all.AddRange(Others(sources, languages.Where(l => l != japanese), names, problems));
        return all;
    }

    static IEnumerable<SpriteSource> Others(IReadOnlyList<SpriteSource> sources, IEnumerable<Translation> languages, HashSet<string> names, List<string> problems)
    {
        foreach (var language in languages)
            foreach (var english in sources.Where(s => s.Name.EndsWith(EnglishSuffix, StringComparison.Ordinal)))
            {
                var name = english.Name[..^(EnglishSuffix.Length - 1)] + language.Suffix;
                if (names.Contains(name))
                {
                    problems.Add($"{english.DisplayPath}: error ART13: sprite name \"{name}\" of the {language.Language} catalogue is drawn by a source of its own");
                    continue;
                }
                yield return english.InLanguage(name, language);
            }
    }
}
