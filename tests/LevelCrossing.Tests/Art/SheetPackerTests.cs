/*
 * Tests SheetPacker.Pack on random rectangles, checking the properties of a valid packing and not
 * exact positions. Placements come back in input order, so result i belongs to rectangle i. Fixed
 * seeds make a failing set repeatable.
 */
using LevelCrossing.Tools.ArtBuild;

namespace LevelCrossing.Tests.Art;

public class SheetPackerTests
{
    /// <summary>
    /// The third row allows sides up to the page limit itself, so a rectangle may fill a page's
    /// whole width or height.
    /// </summary>
    public static TheoryData<int, int, int, int> Sets => new()
    {
        // seed, count, largest side, page limit
        { 1, 300, 120, 1024 },
        { 2, 40, 900, 2048 },
        { 3, 12, 4096, 4096 },
        { 4, 1, 7, 512 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Packed_rectangles_stay_inside_their_pages_and_never_overlap(int seed, int count, int largest, int limit)
    {
        var random = new Random(seed);
        var rects = Enumerable.Range(0, count).Select(_ => (random.Next(1, largest + 1), random.Next(1, largest + 1))).ToArray();

        var result = SheetPacker.Pack(rects, limit);

        Assert.Equal(count, result.Placements.Count);
        // Summed as long, since the areas of many large rectangles can exceed an int.
        var area = rects.Sum(r => (long)r.Item1 * r.Item2);
        Assert.True(result.Pages.Sum(p => (long)p.Width * p.Height) >= area);
        for (var i = 0; i < count; i++)
        {
            var (page, x, y) = result.Placements[i];
            var (w, h) = rects[i];
            Assert.InRange(page, 0, result.Pages.Count - 1);
            Assert.True(x >= 0 && y >= 0 && x + w <= result.Pages[page].Width && y + h <= result.Pages[page].Height,
                $"rectangle {i} at {x},{y} leaves page {page} of {result.Pages[page]}");
            Assert.True(result.Pages[page].Width <= limit && result.Pages[page].Height <= limit);
            for (var j = 0; j < i; j++)
            {
                var (pj, xj, yj) = result.Placements[j];
                var (wj, hj) = rects[j];
                // The strict comparisons let rectangles touch: one ending at x 10 and another
                // starting there do not overlap.
                Assert.False(pj == page && x < xj + wj && xj < x + w && y < yj + hj && yj < y + h, $"rectangles {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void A_rectangle_larger_than_a_page_is_refused()
    {
        // The first rectangle fits, and the second is one pixel too wide.
        Assert.Throws<ArgumentException>(() => SheetPacker.Pack([(10, 10), (4097, 3)], 4096));
    }
}
