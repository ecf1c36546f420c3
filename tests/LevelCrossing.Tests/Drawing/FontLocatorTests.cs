/*
 * Checks the ordered list of font files that FontLocator.Find returns for a setting and a content
 * folder. The setting may be absent, a file path or a family name, and the fonts in the content
 * folder follow or replace it. TestWorld gathers the messages reported along the way, so each test
 * checks the files and the messages together. WithoutLatinLetters makes a damaged font from a
 * carried one for the refusal test.
 */
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

public class FontLocatorTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly string Latin = Path.Combine(Content, "Fonts", "Quicksand-Bold.ttf");
    static readonly string Japanese = Path.Combine(Content, "Fonts", "MTLmr3m.ttf");

    [Fact]
    public void The_carried_Latin_face_leads_the_chain_and_the_carried_Japanese_font_follows()
    {
        using var w = TestWorld.WithFiles();
        Assert.Equal([Latin, Japanese], FontLocator.Find(null, Content));
        Assert.Empty(w.Errors);
        // The length check catches a licence text that is present but empty or cut to a stub.
        foreach (var licence in new[] { "Quicksand-LICENSE.txt", "MTLmr3m-LICENSE.txt" })
            Assert.True(new FileInfo(Path.Combine(Content, "Fonts", licence)).Length > 1000, licence);
    }

    [Fact]
    public void A_font_file_named_by_the_setting_comes_first()
    {
        using var w = TestWorld.WithFiles();
        // The named file is also one of the carried fonts, and it must move to the front without
        // being listed twice.
        Assert.Equal([Japanese, Latin], FontLocator.Find(Japanese, Content));
        Assert.Empty(w.Errors);
    }

    /// <summary>Files that would crash the font library: each is refused with its reason and the carried fonts are used.</summary>
    [Theory]
    [InlineData("text", "not a TrueType or OpenType font")]
    [InlineData("empty", "too short to be a font")]
    [InlineData("truncated", "cut short")]
    [InlineData("no-letters", "no Latin letters")]
    public void A_setting_that_names_a_file_that_is_not_a_usable_font_is_refused_with_its_reason(string kind, string reason)
    {
        using var w = TestWorld.WithFiles();
        var file = Path.Combine(Path.GetTempPath(), $"lc-font-{kind}-{Guid.NewGuid():N}.ttf");
        var font = File.ReadAllBytes(Japanese);
        // The halved font keeps its valid beginning, so checking only the first bytes would not
        // reject it; the last kind keeps its full length and loses just the letter lookup.
        File.WriteAllBytes(file, kind switch
        {
            "text" => "root:x:0:0:root:/root:/bin/bash\n"u8.ToArray(),
            "empty" => [],
            "truncated" => font[..(font.Length / 2)],
            _ => WithoutLatinLetters(font),
        });
        try
        {
            Assert.Equal([Latin, Japanese], FontLocator.Find(file, Content));
            // Path and reason must stand in the same message, and exactly one such message may
            // appear.
            Assert.Single(w.Errors, e => e.Contains(file) && e.Contains(reason));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Without_the_carried_fonts_the_system_fonts_stand_in_with_a_message()
    {
        using var w = TestWorld.WithFiles();
        var empty = Path.Combine(Path.GetTempPath(), "lc-nofonts-" + Guid.NewGuid().ToString("N"));
        var files = FontLocator.Find(null, empty);
        Assert.Contains(w.Errors, e => e.Contains("fonts are missing"));
        // Without fc-match the list may be empty, and the check on each file then passes
        // trivially.
        if (ProgramPath.Find("fc-match") is not null) Assert.NotEmpty(files);
        Assert.All(files, f => Assert.True(FontFile.IsUsable(f, out _), f));
    }

    [SkippableFact]
    public void A_family_is_looked_up_through_fontconfig_and_an_unknown_one_is_reported()
    {
        Xunit.Skip.If(ProgramPath.Find("fc-match") is null, "fontconfig (fc-match) is not installed");
        using var w = TestWorld.WithFiles();
        Assert.Contains("quicksand", FontLocator.Find("Quicksand", Content)[0], StringComparison.OrdinalIgnoreCase);
        Assert.Empty(w.Errors);
        // fc-match answers an unknown family with the nearest font it has, so an answer alone does
        // not prove a hit. The carried Latin font has to lead here, not that substitute.
        Assert.Equal(Latin, FontLocator.Find("No Such Family Anywhere", Content)[0]);
        Assert.Single(w.Errors, e => e.Contains("'No Such Family Anywhere' is not found"));
    }

    /// <summary>The font with a character map of no subtables, so that no letter has a glyph.</summary>
    static byte[] WithoutLatinLetters(byte[] font)
    {
        // Works on a copy, so the caller's array keeps its contents.
        var copy = (byte[])font.Clone();
        // TrueType numbers are big-endian, so the high byte comes first. Bytes 4 and 5 hold the
        // number of tables.
        int tables = (copy[4] << 8) | copy[5];
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header with 16 bytes per table, so the third record
            // starts at 12 + 32 = 44. A record opens with its four-letter tag and holds the
            // table's file offset at byte 8.
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(copy, record, 4) != "cmap") continue;
            int offset = (copy[record + 8] << 24) | (copy[record + 9] << 16) | (copy[record + 10] << 8) | copy[record + 11];
            // The subtable count is the second 16-bit field of the cmap table; zeroing it leaves
            // the table in place with nothing to look letters up in.
            copy[offset + 2] = 0; // no subtables
            copy[offset + 3] = 0;
        }
        return copy;
    }
}
