/*
 * Checks how the game picks its language and how a gettext catalogue then supplies its words and
 * pictures. Each test lays catalogue files into a TestWorld, sets Device.LanguageOverride or the
 * environment setting, and reads the outcome from Device.Language, Catalogue.Current,
 * SpriteSheets.Current and the world's error list. The environment setting belongs to the whole
 * process, so it is saved before each test and put back in Dispose.
 */
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Support;
using LevelCrossing.Tools.ArtBuild;

namespace LevelCrossing.Tests.Lang;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// The code qaa lies in the range that ISO 639 reserves for private use, so it cannot collide
    /// with a real translation.
    /// </summary>
    static readonly string MadeUp = RepoFolder.File("tests/LevelCrossing.Tests/Lang/Fixtures/qaa.po");
    /// <summary>
    /// xUnit makes a new instance for each test, so this is read before the test body can change
    /// the setting.
    /// </summary>
    readonly string? _setting = Environment.GetEnvironmentVariable(Device.LanguageSetting);

    public void Dispose() => Environment.SetEnvironmentVariable(Device.LanguageSetting, _setting);

    [Fact]
    public void A_broken_catalogue_is_named_with_its_line_and_the_game_speaks_english()
    {
        // The closing quote is missing on the fifth line of the file. The entry for "Yes" before
        // it is sound, yet its "Oui" must not be used either: one bad line drops the whole
        // catalogue.
        using var w = TestWorld.WithFiles(("lang/fr.po", "msgid \"Yes\"\nmsgstr \"Oui\"\n\nmsgid \"No\"\nmsgstr \"Non\n"));
        Device.LanguageOverride = "fr";
        Assert.Equal("en", Device.Language);
        Assert.False(Device.IsJapanese);
        Assert.Equal("Yes", Catalogue.Current.Text("Yes"));
        var line = Assert.Single(w.Errors);
        Assert.Contains(Path.Combine("lang", "fr.po") + ":5: a string must be in double quotes", line);
        Assert.EndsWith("the game speaks English", line);
    }

    [Fact]
    public void A_setting_without_a_catalogue_is_refused_with_the_list_and_the_system_language_is_used()
    {
        using var w = TestWorld.WithFiles(LanguageFiles.Of("de", "ja"));
        Environment.SetEnvironmentVariable(Device.LanguageSetting, "sv_SE.UTF-8");
        // The system language differs between machines, so the expected value is worked out by
        // Choose from the same list. English is in that list although only de and ja have files.
        Assert.Equal(Device.Choose(["de", "en", "ja"], Device.SystemLanguage), Device.Language);
        Assert.Contains(w.Errors, l => l.StartsWith("LEVELCROSSING_LANG takes one of de, en, ja, not 'sv_SE.UTF-8'", StringComparison.Ordinal));
        // The country part does not matter: de_AT finds the catalogue de.
        Environment.SetEnvironmentVariable(Device.LanguageSetting, "de_AT");
        Device.LanguageOverride = null;
        using var again = TestWorld.WithFiles(LanguageFiles.Of("de"));
        Assert.Equal("de", Device.Language);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("pt_BR", "pt")]
    [InlineData("sv_SE.UTF-8", "en")]
    [InlineData(null, "en")]
    public void The_locale_picks_a_language_that_has_a_catalogue_and_english_otherwise(string? locale, string expected) =>
        Assert.Equal(expected, Device.Choose(["de", "en", "ja", "pt"], null, null, locale));

    [Fact]
    public void A_new_catalogue_file_is_a_new_language_with_its_words_and_pictures()
    {
        using var w = TestWorld.WithFiles(("lang/qaa.po", File.ReadAllText(MadeUp)));
        var art = Path.Combine(Assets.Root, "art-src");
        // The build gets its own copy of a few art sources inside the world's content folder, so
        // its output stays out of the repository.
        foreach (var file in new[] { "ui/Title_Btn_Button1_En.svg", "ui/Title_Logo_En.svg", "shared/ui-logo.svg" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(art, file))!);
            File.Copy(RepoFolder.File("content/art/" + file), Path.Combine(art, file));
        }
        // The build reads the catalogue folder too, and makes from each _En source a picture with
        // the _Qaa ending that the sprite lookups below expect.
        ArtBuilder.Build(art, Assets.Root, Path.Combine(Assets.Root, Languages.Folder));

        Assert.Equal("qaa", Options.Parse(["--content", Assets.Root, "--lang", "qaa"]).Language);
        Device.LanguageOverride = "qaa";
        Assert.Equal("qaa", Device.Language);
        // The caller keeps asking for the English name; the lookup answers with the picture of the
        // current language.
        Assert.Equal("Title_Btn_Button1_Qaa", SpriteSheets.Current.Find("Title_Btn_Button1_En")!.Name);
        Assert.Equal("Title_Logo_Qaa", SpriteSheets.Current.Find("Title_Logo_En")!.Name);

        var pair = SceneObject.Create("Card");
        var english = SceneObject.Create("En", pair);
        var head = SceneObject.Create("Head", english).AddComponent<Text>();
        head.Value = "Two ways to play";
        var line = SceneObject.Create("Line", english).AddComponent<Text>();
        line.Value = "Camera mode";
        var own = SceneObject.Create("Line", SceneObject.Create("Jp", pair)).AddComponent<Text>();
        own.Value = "カメラモード";
        // The English child is the second argument both times: "Camera mode" has no translation,
        // so the Japanese line paired with it keeps its text.
        Catalogue.Current.Translate(own.SceneObject.Parent!, english);
        Catalogue.Current.Translate(english, english);
        Assert.Equal(("Du ludoj", "Camera mode"), (head.Value, line.Value)); // a text it lacks stays English
        Assert.Equal("カメラモード", own.Value); // or keeps the words of its own child
        Assert.Equal("Jes", Catalogue.Current.Text(Catalogue.Yes));
    }
}
