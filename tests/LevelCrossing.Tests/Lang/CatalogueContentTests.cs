using System.Text;
using System.Xml.Linq;
using LevelCrossing.Desktop;
using LevelCrossing.Screens;
using LevelCrossing.Tests.Support;
using SkiaSharp;

namespace LevelCrossing.Tests.Lang;

/// <summary>The game's own catalogues against the texts the game has: every one is there, in every language,
/// English and Japanese word for word as before, in letters the carried fonts have.</summary>
public sealed class CatalogueContentTests
{
    static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    static readonly string Art = RepoFolder.File("content/art");
    static readonly string[] Templates = [HouseAdService.BannerTemplate, HouseAdService.InterTemplate];

    static Dictionary<(string, string), string> Catalogue(string code)
    {
        var file = Path.Combine(LanguageFiles.Folder, code + ".po");
        return PoReader.Read(File.ReadAllText(file), file);
    }

    /// <summary>The texts the code asks for, with their Japanese as the game has always said them.</summary>
    public static TheoryData<string, string> CodeTexts => new()
    {
        { Platform.Catalogue.Yes, "はい" },
        { Platform.Catalogue.No, "いいえ" },
        { AskingPermissions.TitleEn, "カメラ" },
        { AskingPermissions.QuestionEn, "カメラの映像を踏切の背景に映します。\n映像はこのコンピューターの画面に映すだけで、録画や送信は一切しません。\nカメラを使ってもよろしいですか？" },
        { pCamChk.ERR_MSG_DENIED_EN, "カメラを利用したい場合、もう一度カメラのボタンにタッチして、質問に「はい」と答えて、カメラへのアクセスを許可してください。" },
        { pCamChk.ERR_MSG_NOCAM_EN, "カメラが見つかりませんでした。カメラを利用したい場合、このコンピューターにカメラをつないでから、もう一度カメラのボタンにタッチしてください。" },
        { ManagerTitle.ERR_MSG_EN, "カメラを利用したい場合、端末の「設定」からこのアプリを選び、カメラへのアクセスを許可してください。" },
        { ManagerTitle.DIALOG_MSG_EN, "ぴこらシリーズのホームページをみますか？" },
        { ParentsNote.English, "終了するには {0} を2秒間押し続けてください" },
    };

    /// <summary>Every picture with words: its name without the language, its English words and its Japanese ones as
    /// the pictures draw them (a logo's letters one after the other).</summary>
    static IEnumerable<(string Context, string English, string Japanese, bool Letters)> Pictures()
    {
        var shared = Directory.GetFiles(Path.Combine(Art, "shared"), "*.svg").Select(f => XDocument.Load(f)).ToArray();
        (string, bool) Words(string file)
        {
            var doc = XDocument.Load(file);
            var uses = doc.Descendants(Svg + "use").Select(u => ((string?)u.Attribute("href"))?.Replace("shared:", "")).OfType<string>();
            var texts = doc.Descendants(Svg + "text").Concat(uses.SelectMany(id => shared.SelectMany(s => s.Descendants())
                .Where(e => (string?)e.Attribute("id") == id).SelectMany(e => e.Descendants(Svg + "text"))))
                .Select(t => t.Value).ToList();
            // A logo repeats its letters in each of its layers; a caption its words in each of its strokes.
            if (texts.Any(t => t.Length > 1)) return (texts.Distinct().Single(), false);
            var period = Enumerable.Range(1, texts.Count).First(k => texts.Count % k == 0 && texts.Select((t, i) => t == texts[i % k]).All(same => same));
            return (string.Concat(texts.Take(period)), true);
        }
        foreach (var english in Directory.GetFiles(Art, "*_En.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(english)[..^3];
            var (en, letters) = Words(english);
            yield return (name, en, Words(english[..^6] + "Jp.svg").Item1, letters);
        }
    }

    /// <summary>The texts of the templates' language pairs: English words and the Japanese at the same place.</summary>
    static List<(string English, string Japanese)> TemplateTexts()
    {
        using var w = TestWorld.WithGameContent();
        var found = new List<(string, string)>();
        foreach (var template in Templates)
            foreach (var en in Assets.LoadTemplate(template)!.DepthFirst().Where(o => o.Name == "En").ToList())
            {
                var jp = en.Parent!.FindChild("Jp")!;
                foreach (var o in en.DepthFirst().Where(o => o.GetComponent<Text>() is not null))
                {
                    var path = new List<string>();
                    for (var p = o; p != en; p = p.Parent!) path.Insert(0, p.Name);
                    found.Add((o.GetComponent<Text>()!.Value, jp.FindChild(string.Join('/', path))!.GetComponent<Text>()!.Value));
                }
            }
        return found;
    }

    public static TheoryData<string> Codes => new(Languages.In(Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void The_english_catalogue_holds_every_text_of_the_game_as_it_is_written()
    {
        var en = Catalogue("en");
        Assert.All(en, e => Assert.Equal(e.Key.Item2, e.Value));
        // A logo's letters are its words without the spaces.
        var wanted = CodeTexts.Select(r => ("", (string)r[0])).Concat(TemplateTexts().Select(t => ("", t.English)))
            .Concat(Pictures().Select(p => (p.Context, p.Letters ? en.Keys.Single(k => k.Item1 == p.Context).Item2 : p.English))).ToHashSet();
        Assert.Equal(wanted.Order(), en.Keys.Order());
        Assert.All(Pictures().Where(p => p.Letters), p => Assert.Equal(p.English, en[(p.Context, en.Keys.Single(k => k.Item1 == p.Context).Item2)].Replace(" ", "")));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_catalogue_translates_every_text_of_the_english_one(string code)
    {
        var en = Catalogue("en");
        var other = Catalogue(code);
        Assert.Equal(en.Keys.Order(), other.Keys.Order());
        // A text that keeps its lines keeps its look: the cards and questions are laid out line by line.
        Assert.All(other, e => Assert.Equal(e.Key.Item2.Count(c => c == '\n'), e.Value.Count(c => c == '\n')));
    }

    [Fact]
    public void Japanese_keeps_the_words_it_has()
    {
        var ja = Catalogue("ja");
        Assert.All(CodeTexts, r => Assert.Equal((string)r[1], ja[("", (string)r[0])]));
        Assert.All(TemplateTexts(), t => Assert.Equal(t.Japanese, ja[("", t.English)]));
        Assert.All(Pictures(), p =>
        {
            var words = ja[ja.Keys.Single(k => k.Item1 == p.Context)];
            Assert.Equal(p.Japanese, p.Letters ? words.Replace(" ", "") : words);
        });
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_letter_of_a_catalogue_is_in_the_font_that_draws_it(string code)
    {
        using var latin = new SKFont(SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "Quicksand-Bold.ttf")));
        using var japanese = new SKFont(SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "MTLmr3m.ttf")));
        // Japanese is drawn in its own font, with Quicksand's digits and Latin letters on the screen; every other
        // language in Quicksand alone, as a letter it lacks would come out in the Japanese font's fixed widths.
        bool Drawn(int c) => code == Languages.Japanese ? japanese.GetGlyph(c) != 0 : latin.GetGlyph(c) != 0;
        var missing = Catalogue(code).Values.SelectMany(s => s.EnumerateRunes()).Where(r => !Rune.IsWhiteSpace(r) && !Drawn(r.Value))
            .Select(r => r.ToString()).Distinct().ToArray();
        Assert.Empty(missing);
    }
}
