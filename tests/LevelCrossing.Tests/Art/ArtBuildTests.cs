/*
 * Runs ArtBuilder.Build on SVG sources written for each test and checks what lands in the output
 * folder. Write fills the source folder and Catalogue the language folder, both under one
 * temporary root; Build then writes sheet indexes as JSON and pages as PNG below Out. The tests
 * find a picture through Sprite, follow its page number to the PNG and compare sizes, pivots or
 * single pixels there. Faulty sources must instead raise an ArtBuildException whose message names
 * the cause. Dispose removes the root after each test.
 */
using System.Text.Json;
using LevelCrossing.Tools.ArtBuild;
using SkiaSharp;

namespace LevelCrossing.Tests.Art;

/// <summary>The picture build on small source folders written for each test.</summary>
public sealed class ArtBuildTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the GUID gives each case a root of its own
    /// and parallel runs can't see each other's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "art-test-" + Guid.NewGuid().ToString("N"));
    string Src => Path.Combine(_root, "art");
    string Out => Path.Combine(_root, "out");

    /// <summary>
    /// Runs after a failed test too. The check is needed because Directory.Delete throws on a
    /// missing folder, and the root exists only once something has been written.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Creates the parent folder first, since File.WriteAllText does not. The first folder in the
    /// relative path matters: "scene/Badge.svg" ends up in the sheet "scene".
    /// </summary>
    void Write(string relative, string text)
    {
        var path = Path.Combine(Src, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A chain of references: the pair uses the dot through "shared:", and the dot is filled by a
    /// gradient defined after it. Both gradient stops have the same colour, so a pixel can be
    /// compared exactly.
    /// </summary>
    const string SharedDot = """
        <svg xmlns="http://www.w3.org/2000/svg"><defs>
          <circle id="dot" r="4" fill="url(#red)"/>
          <linearGradient id="red"><stop offset="0" stop-color="#F25C54"/><stop offset="1" stop-color="#F25C54"/></linearGradient>
          <g id="pair"><use href="shared:dot" x="5" y="5"/><use href="shared:dot" x="15" y="5"/></g>
        </defs></svg>
        """;

    // 40 x 20 units: a blue bar across the bottom half, the shared pair of red dots at the top left, nothing elsewhere.
    const string Badge = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20" data-pivot="0.25 0">
          <rect x="0" y="10" width="40" height="10" fill="#2D7DD2"/>
          <use href="shared:pair"/>
        </svg>
        """;

    /// <summary>
    /// Has no data-pivot, so it also shows the default pivot, the centre.
    /// </summary>
    const string Bar = """
        <svg xmlns="http://www.w3.org/2000/svg" width="10" height="30" viewBox="0 0 10 30">
          <rect width="10" height="30" fill="#FFD23F"/>
        </svg>
        """;

    /// <summary>
    /// Single throws when the name is missing or listed twice, so each lookup also checks that the
    /// index holds the picture exactly once.
    /// </summary>
    static JsonElement Sprite(JsonElement index, string name) =>
        index.GetProperty("sprites").EnumerateArray().Single(s => s.GetProperty("name").GetString() == name);

    [Fact]
    public void A_sheet_index_and_its_page_agree_on_size_pivot_and_drawn_pixels()
    {
        Write("shared/parts.svg", SharedDot);
        Write("scene/Badge.svg", Badge);
        Write("trainparts/Bar.svg", Bar);

        ArtBuilder.Build(Src, Out);

        var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "Sheets", "scene.json"))).RootElement;
        Assert.Equal("scene", index.GetProperty("atlas").GetString());
        Assert.Equal(2, index.GetProperty("pixelsPerUnit").GetDouble());
        var badge = Sprite(index, "Badge");
        var (x, y) = (badge.GetProperty("x").GetInt32(), badge.GetProperty("y").GetInt32());
        // 40 x 20 units at 2 pixels per unit.
        Assert.Equal((80, 40), (badge.GetProperty("w").GetInt32(), badge.GetProperty("h").GetInt32()));
        Assert.Equal(new[] { 0.25, 0 }, badge.GetProperty("pivot").EnumerateArray().Select(p => p.GetDouble()));

        var pageName = index.GetProperty("pages")[badge.GetProperty("page").GetInt32()].GetString()!;
        Assert.Equal("scene-0.png", pageName);
        using var page = SKBitmap.Decode(Path.Combine(Out, "Sheets", pageName));
        // The 2 is the padding that must also fit to the right of the picture and below it.
        Assert.True(page.Width >= x + 80 + 2 && page.Height >= y + 40 + 2, $"page {page.Width} x {page.Height} cuts the picture");
        Assert.True(x >= 2 && y >= 2, "the picture needs its padding");

        // a dot of the shared piece (centre at units 5, 5), the blue bar, and the empty top right
        Assert.Equal(new SKColor(0xF2, 0x5C, 0x54, 0xFF), page.GetPixel(x + 10, y + 10));
        // Pixel (60, 30) is unit (30, 15), inside the bar, which covers units 10 to 20 from the
        // top.
        Assert.Equal(new SKColor(0x2D, 0x7D, 0xD2, 0xFF), page.GetPixel(x + 60, y + 30));
        // Pixel (60, 4) is unit (30, 2), above the bar and right of the second dot, which ends at
        // unit 19.
        Assert.Equal(0, page.GetPixel(x + 60, y + 4).Alpha);
        // the bar's edge is repeated one pixel out, and beyond that the padding stays clear
        Assert.Equal(page.GetPixel(x, y + 30), page.GetPixel(x - 1, y + 30));
        // The corner is repeated diagonally: (79, 39) is the last pixel of the picture and (80,
        // 40) lies just outside it.
        Assert.Equal(page.GetPixel(x + 79, y + 39), page.GetPixel(x + 80, y + 40));
        Assert.Equal(0, page.GetPixel(x - 2, y + 30).Alpha);

        var trains = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "Sheets", "trainparts.json"))).RootElement;
        var bar = Sprite(trains, "Bar");
        Assert.Equal((20, 60), (bar.GetProperty("w").GetInt32(), bar.GetProperty("h").GetInt32()));
        Assert.Equal(new[] { 0.5, 0.5 }, bar.GetProperty("pivot").EnumerateArray().Select(p => p.GetDouble()));
        Assert.True(File.Exists(Path.Combine(Out, "review", "contact_sheet.png")));
    }

    [Fact]
    public void Pictures_of_one_page_group_share_pages_that_no_other_group_uses_in_both_sets()
    {
        // The pictures are all the same bar, so only their names and pages.txt can decide which
        // page each one goes to.
        foreach (var name in new[] { "Sky_1", "Rails_1", "Sky_2", "Rails_2", "Loose" }) Write($"scene/{name}.svg", Bar);
        // Rails_* also matches Rails_1, which the first group has already taken. The text also
        // holds a comment line, a blank line and a comment after names, none of which may count as
        // a group.
        Write("scene/pages.txt", "# a comment line\nSky_1 Rails_1\n\nSky_2 Rails_*   # the first line wins for Rails_1\n");

        ArtBuilder.Build(Src, Out);

        foreach (var set in new[] { "", ArtBuilder.SmallSetFolder })
        {
            var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "Sheets", set, "scene.json"))).RootElement;
            int Page(string name) => Sprite(index, name).GetProperty("page").GetInt32();
            // Groups take their pages in the order of their lines: 0 for the first, 1 for the
            // second. Loose is in no group and must not fill up a group's page, so it gets page 2.
            Assert.Equal(new[] { 0, 0, 1, 1, 2 }, new[] { "Sky_1", "Rails_1", "Sky_2", "Rails_2", "Loose" }.Select(Page));
            Assert.Equal(3, index.GetProperty("pages").GetArrayLength());
        }
    }

    [Fact]
    public void A_page_group_naming_no_picture_stops_the_build_with_its_line()
    {
        Write("scene/Sky.svg", Bar);
        Write("scene/pages.txt", "Sky\nSkye_*\n");

        var e = Assert.Throws<ArtBuildException>(() => ArtBuilder.Build(Src, Out));

        Assert.Contains(Path.Combine("scene", "pages.txt") + ":2", e.Message);
        Assert.Contains("\"Skye_*\"", e.Message);
        Assert.False(Directory.Exists(Path.Combine(Out, "Sheets")));
    }

    /// <summary>
    /// Each row gives the broken file, its text, a second file that is filled with Bar, and the
    /// pieces the message must contain. In the Twin row neither file is wrong alone: the fault is
    /// one picture name in two folders, so both paths must be named.
    /// </summary>
    public static TheoryData<string, string, string, string[]> BrokenSources => new()
    {
        { "scene/Twin.svg", Bar, "ui/Twin.svg", new[] { Path.Combine("ui", "Twin.svg"), Path.Combine("scene", "Twin.svg"), "\"Twin\"" } },
        { "scene/Lost.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10"><use href="shared:nowhere"/></svg>
            """, "scene/Fine.svg", new[] { Path.Combine("scene", "Lost.svg"), "\"nowhere\"" } },
        { "scene/Paint.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10"><rect width="10" height="10" fill="url(shared:nowhere)"/></svg>
            """, "scene/Fine.svg", new[] { Path.Combine("scene", "Paint.svg"), "\"nowhere\"" } },
        { "scene/Font.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10"><text font-family="No Such Family Anywhere">A</text></svg>
            """, "scene/Fine.svg", new[] { Path.Combine("scene", "Font.svg"), "No Such Family Anywhere" } },
        { "scene/Sized.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="10px" height="10" viewBox="0 0 10 10"/>
            """, "scene/Fine.svg", new[] { Path.Combine("scene", "Sized.svg"), "width" } },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void A_broken_source_stops_the_build_with_a_message_naming_its_file(string file, string text, string other, string[] named)
    {
        // With a shared file present, the rows that ask for "nowhere" fail on the missing name and
        // not on a missing shared folder.
        Write("shared/parts.svg", SharedDot);
        Write(other, Bar);
        Write(file, text);

        var e = Assert.Throws<ArtBuildException>(() => ArtBuilder.Build(Src, Out));

        foreach (var part in named) Assert.Contains(part, e.Message);
        Assert.False(Directory.Exists(Path.Combine(Out, "Sheets")), "no sheets are written from broken sources");
    }

    [Fact]
    public void A_new_build_replaces_the_sheets_of_the_last_one()
    {
        // The first build makes only a "scene" sheet and the second only a "trainparts" sheet, so
        // any file left over from the first shows up in the list below.
        Write("scene/Old.svg", Bar);
        ArtBuilder.Build(Src, Out);
        File.Delete(Path.Combine(Src, "scene", "Old.svg"));
        Write("trainparts/New.svg", Bar);

        ArtBuilder.Build(Src, Out);

        // GetFiles promises no order, hence the sort. By ordinal comparison '-' comes before '.',
        // which puts the page ahead of the index.
        Assert.Equal(new[] { "trainparts-0.png", "trainparts.json" },
            Directory.GetFiles(Path.Combine(Out, "Sheets")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // No working folder of the build may stay behind next to the output folder.
        Assert.Empty(Directory.GetDirectories(_root, ".art-sheets-*"));
    }

    /// <summary>
    /// Reaches the build only where a test passes it as the third argument; the other tests build
    /// without catalogues.
    /// </summary>
    string Lang => Path.Combine(_root, "lang");

    // A caption as the option panel's are: words in the middle of a 160 x 40 picture.
    const string Caption = """
        <svg xmlns="http://www.w3.org/2000/svg" width="160" height="40" viewBox="0 0 160 40">
          <text x="80" y="30" font-family="Quicksand" font-weight="700" font-size="28" text-anchor="middle" fill="#2B2D42" stroke="#2B2D42" stroke-width="2.5">Train</text>
        </svg>
        """;

    /// <summary>
    /// The file name carries the language: "de" leads to Label_De and "ja" to Label_Jp. A second
    /// call with the same code overwrites the first catalogue.
    /// </summary>
    void Catalogue(string code, string text)
    {
        Directory.CreateDirectory(Lang);
        File.WriteAllText(Path.Combine(Lang, code + ".po"), text);
    }

    /// <summary>
    /// The second value is the font size, in units, at which the words are measured for comparison:
    /// 28 is the caption's own size, 22 a smaller one for the word that is too wide at 28.
    /// </summary>
    [Theory]
    [InlineData("Zug", 28)]
    [InlineData("Eisenbahnzug", 22)] // drawn smaller so that it fits
    public void A_catalogue_draws_the_english_picture_again_in_its_language_on_pages_of_its_own(string words, double largest)
    {
        Write("ui/Label_En.svg", Caption);
        // The context is the picture's name without "_En", and the msgid is the English text
        // inside it.
        Catalogue("de", $"msgctxt \"Label\"\nmsgid \"Train\"\nmsgstr \"{words}\"\n");

        ArtBuilder.Build(Src, Out, Lang);

        var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "Sheets", "ui.json"))).RootElement;
        var german = Sprite(index, "Label_De");
        Assert.NotEqual(Sprite(index, "Label_En").GetProperty("page").GetInt32(), german.GetProperty("page").GetInt32());
        using var page = SKBitmap.Decode(Path.Combine(Out, "Sheets", index.GetProperty("pages")[german.GetProperty("page").GetInt32()].GetString()!));
        int x = german.GetProperty("x").GetInt32(), y = german.GetProperty("y").GetInt32(), w = german.GetProperty("w").GetInt32(), h = german.GetProperty("h").GetInt32();
        // Lists the columns, left to right, that hold a pixel with alpha above 25 of 255, so the
        // faintest edge pixels don't count. The first and last entries are then the edges of the
        // words.
        var inked = Enumerable.Range(0, w).Where(i => Enumerable.Range(0, h).Any(j => page.GetPixel(x + i, y + j).Alpha > 25)).ToArray();
        // Ink in the first or last column would mean that the words touch the picture's edge or
        // are cut off by it.
        Assert.True(inked[0] > 0 && inked[^1] < w - 1, $"ink from {inked[0]} to {inked[^1]} of {w}");
        // The words are as wide as the catalogue's: "Zug" is narrower than "Train" at the same size, the long word filled the width.
        using var font = new SKFont(SKFontManager.Default.MatchFamily("Quicksand", SKFontStyle.Bold), (float)largest);
        // Halving turns pixels into units, as the font is measured in units. The tenth on either
        // side allows for the outline and for the space around the letters.
        Assert.InRange((inked[^1] - inked[0]) / 2.0, font.MeasureText(words) * 0.9, Math.Max(font.MeasureText(words), 160) * 1.1);
    }

    /// <summary>
    /// The first row is well formed, but its word is too long for the picture. The second leaves a
    /// quote open on its second line, so the message must give that line.
    /// </summary>
    [Theory]
    [InlineData("msgctxt \"Label\"\nmsgid \"Train\"\nmsgstr \"Eisenbahnwagenkupplungen\"\n", "ART18", "\"Eisenbahnwagenkupplungen\"")]
    [InlineData("msgid \"Train\"\nmsgstr \"Zug\n", "ART16", "de.po:2")]
    public void A_catalogue_with_words_too_long_for_the_picture_or_not_readable_stops_the_build_naming_it(string catalogue, string error, string named)
    {
        Write("ui/Label_En.svg", Caption);
        Catalogue("de", catalogue);

        var e = Assert.Throws<ArtBuildException>(() => ArtBuilder.Build(Src, Out, Lang));

        Assert.Contains(error, e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_japanese_catalogue_gives_the_japanese_pictures_their_words()
    {
        Write("ui/Label_En.svg", Caption);
        // The Japanese source differs from the English one only in its font and its words.
        Write("ui/Label_Jp.svg", Caption.Replace("Quicksand", "Motoya L Maruberi").Replace(">Train<", ">でんしゃ<"));
        // Builds with the given Japanese words and returns the distance in pixels between the
        // first and last inked columns. Each call replaces the catalogue and the sheets of the
        // call before, so the two widths are independent.
        int InkWidth(string words)
        {
            // The msgid stays the English "Train", although the picture being redrawn has Japanese
            // words in its source.
            Catalogue("ja", $"msgctxt \"Label\"\nmsgid \"Train\"\nmsgstr \"{words}\"\n");
            ArtBuilder.Build(Src, Out, Lang);
            var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, "Sheets", "ui.json"))).RootElement;
            var s = Sprite(index, "Label_Jp");
            using var page = SKBitmap.Decode(Path.Combine(Out, "Sheets", index.GetProperty("pages")[s.GetProperty("page").GetInt32()].GetString()!));
            int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32(), h = s.GetProperty("h").GetInt32();
            var inked = Enumerable.Range(0, s.GetProperty("w").GetInt32()).Where(i => Enumerable.Range(0, h).Any(j => page.GetPixel(x + i, y + j).Alpha > 25)).ToArray();
            return inked[^1] - inked[0];
        }
        // One character against four. If the build kept the words of the source, both widths would
        // be equal and this would fail.
        Assert.True(InkWidth("き") * 2 < InkWidth("でんしゃ"));
    }
}
