using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

public class FontLocatorTests
{
    static readonly string? Skip = File.Exists("/usr/bin/fc-match") ? null : "fontconfig (fc-match) is not installed";

    [SkippableFact]
    public void The_rounded_Japanese_font_leads_the_chain_and_a_general_font_follows()
    {
        Xunit.Skip.If(Skip is not null, Skip);
        var files = FontLocator.Find(null);
        Assert.True(files.Count >= 1);
        Assert.Contains("motoya", files[0], StringComparison.OrdinalIgnoreCase);
        Assert.Equal(files.Count, files.Distinct().Count());
    }

    [SkippableFact]
    public void A_font_file_or_family_named_by_the_setting_comes_first_and_an_unknown_one_is_reported()
    {
        Xunit.Skip.If(Skip is not null, Skip);
        using var w = TestWorld.WithFiles();
        var japanese = FontLocator.Find(null)[0];
        var sans = FontLocator.Find(null)[^1];
        Assert.Equal(sans, FontLocator.Find(sans)[0]);
        Assert.Empty(w.Errors);
        Assert.Equal(japanese, FontLocator.Find("No Such Family Anywhere")[0]);
        Assert.Single(w.Errors, e => e.Contains("'No Such Family Anywhere' is not found"));
    }
}
