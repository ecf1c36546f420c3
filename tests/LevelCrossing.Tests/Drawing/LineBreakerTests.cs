using LevelCrossing.Desktop.Rendering;

namespace LevelCrossing.Tests.Drawing;

public class LineBreakerTests
{
    // One unit per character: the width is the number of characters.
    static string[] Break(string text, float width) => LineBreaker.Break(text, width, s => s.Length);

    [Theory]
    [InlineData("Go to the webpage now", 10, new[] { "Go to the", "webpage", "now" })]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("abcdefghijkl", 5, new[] { "abcde", "fghij", "kl" })]          // a word wider than the line
    [InlineData("two\nparagraphs here", 10, new[] { "two", "paragraphs", "here" })]
    [InlineData("かめらを、つかいます。", 4, new[] { "かめら", "を、つか", "います。" })] // no line starts with 、 or 。
    [InlineData("「Settings」から", 6, new[] { "「Setti", "ngs」から" })]
    public void Lines_never_run_past_the_width_and_break_where_the_language_allows(string text, float width, string[] expected)
    {
        var lines = Break(text, width);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width, l));
    }
}
