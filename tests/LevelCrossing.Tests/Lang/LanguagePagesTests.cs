using LevelCrossing.Tests.Screens;

namespace LevelCrossing.Tests.Lang;

/// <summary>The game holds a sheet page while it draws a picture of it: the title in one language draws from no page
/// that holds another language's pictures made by the content build.</summary>
public sealed class LanguagePagesTests
{
    [Theory]
    [InlineData("de")]
    [InlineData("nl")]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_title_draws_only_pages_of_its_own_language(string code)
    {
        using var s = new TitleStage(code);
        s.ToTitle();
        s.Frames(2);
        var list = new DrawList();
        list.Build(s.Engine);
        var pages = list.Commands.ToArray().Where(c => c.Sprite != null).Select(c => c.Sprite!.Page).ToHashSet(StringComparer.Ordinal);
        var others = Languages.In(Assets.Root).Where(c => c != code && c is not (Languages.English or Languages.Japanese))
            .Select(c => "_" + Languages.PictureSuffix(c)).ToArray();
        var foreign = SpriteSheets.Current.Atlases.SelectMany(a => a.Sprites)
            .Where(p => pages.Contains(p.Page) && others.Any(o => p.Name.EndsWith(o, StringComparison.Ordinal))).Select(p => p.Name).ToArray();
        Assert.Empty(foreign);
        if (code is not (Languages.English or Languages.Japanese))
            Assert.Contains(list.Commands.ToArray(), c => c.Sprite != null && c.Sprite.Name == "Title_Logo_" + Languages.PictureSuffix(code));
    }
}
