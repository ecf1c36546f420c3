namespace LevelCrossing.Tests.Support;

/// <summary>The game's catalogues of some languages, as files for <see cref="TestWorld.WithFiles"/>.</summary>
public static class LanguageFiles
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", Languages.Folder);

    public static (string path, string text)[] Of(params string[] codes) =>
        codes.Select(c => (Path.Combine(Languages.Folder, c + ".po"), File.ReadAllText(Path.Combine(Folder, c + ".po")))).ToArray();
}
