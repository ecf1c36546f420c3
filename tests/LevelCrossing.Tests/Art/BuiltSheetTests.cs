/*
 * Checks the real sheets in the content folder beside the test binaries against the SVG sources in
 * the repository. Indexes and SmallIndexes load the JSON of the two sets, keyed by atlas name, and
 * the tests compare names, sizes and page limits or decode the pages to look at pixels. Nothing is
 * built here, so the results are only as fresh as the last build.
 */
using System.Text.Json;
using SkiaSharp;

namespace LevelCrossing.Tests.Art;

/// <summary>The sheets the normal build made, as the game finds them in its content folder.</summary>
public class BuiltSheetTests
{
    static readonly string SheetsDir = Path.Combine(AppContext.BaseDirectory, "content", "Sheets");

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, so it works at any
    /// build output depth inside the repository. It throws when no parent has that file.
    /// </summary>
    static string ArtSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LevelCrossing.sln")))
                return Path.Combine(dir.FullName, "content", "art");
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads only the top folder, which keeps the ppu1 indexes out and the atlas names unique as
    /// keys.
    /// </summary>
    static Dictionary<string, JsonElement> Indexes() =>
        Directory.GetFiles(SheetsDir, "*.json").ToDictionary(
            f => Path.GetFileNameWithoutExtension(f), f => JsonDocument.Parse(File.ReadAllText(f)).RootElement);

    [Fact]
    public void Every_picture_source_is_in_the_index_of_its_atlas()
    {
        var indexes = Indexes();
        var missing = new List<string>();
        // The shared folder is left out because its pieces are used inside other pictures and have
        // no atlas.
        foreach (var atlasDir in Directory.GetDirectories(ArtSources()).Where(d => Path.GetFileName(d) != "shared"))
        {
            var atlas = Path.GetFileName(atlasDir);
            // An atlas without an index counts as an empty set, so its pictures are reported as
            // missing by name and no exception cuts the list short.
            var names = indexes.TryGetValue(atlas, out var index)
                ? index.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToHashSet()
                : [];
            missing.AddRange(Directory.GetFiles(atlasDir, "*.svg").Select(Path.GetFileNameWithoutExtension)
                .Where(n => !names.Contains(n)).Select(n => $"{atlas}/{n}"));
        }
        Assert.True(missing.Count == 0, "not in the sheets: " + string.Join(", ", missing));
    }

    /// <summary>
    /// True at the first pixel in the rectangle that is not fully transparent. It expects four
    /// bytes per pixel with alpha as the last one.
    /// </summary>
    static bool Drawn(SKBitmap page, int x, int y, int w, int h)
    {
        var pixels = page.GetPixelSpan();
        for (var row = y; row < y + h; row++)
            for (var col = x; col < x + w; col++)
                if (pixels[row * page.RowBytes + col * 4 + 3] != 0) return true;
        return false;
    }

    [Fact]
    public void Every_indexed_picture_lies_inside_its_page_and_is_not_empty()
    {
        foreach (var (atlas, index) in Indexes())
        {
            // Pages are decoded once per atlas and kept in an array, so that sprites can pick them
            // by page number and the finally block disposes the same bitmaps, even after a failed
            // assert.
            var pages = index.GetProperty("pages").EnumerateArray()
                .Select(p => SKBitmap.Decode(Path.Combine(SheetsDir, p.GetString()!))).ToArray();
            try
            {
                foreach (var s in index.GetProperty("sprites").EnumerateArray())
                {
                    var name = s.GetProperty("name").GetString();
                    var page = pages[s.GetProperty("page").GetInt32()];
                    int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32();
                    int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
                    Assert.True(x >= 2 && y >= 2 && x + w + 2 <= page.Width && y + h + 2 <= page.Height,
                        $"{atlas}/{name} and its padding leave the page");
                    Assert.True(Drawn(page, x, y, w, h), $"{atlas}/{name} is empty");
                }
            }
            finally
            {
                foreach (var p in pages) p.Dispose();
            }
        }
    }

    static Dictionary<string, JsonElement> SmallIndexes() =>
        Directory.GetFiles(Path.Combine(SheetsDir, "ppu1"), "*.json").ToDictionary(
            f => Path.GetFileNameWithoutExtension(f), f => JsonDocument.Parse(File.ReadAllText(f)).RootElement);

    static Dictionary<string, JsonElement> ByName(JsonElement index) =>
        index.GetProperty("sprites").EnumerateArray().ToDictionary(s => s.GetProperty("name").GetString()!);

    [Fact]
    public void The_small_set_holds_every_picture_at_one_pixel_per_unit_with_the_full_sets_size_on_the_screen()
    {
        var full = Indexes();
        var small = SmallIndexes();
        Assert.Equal(full.Keys.Order(), small.Keys.Order());
        foreach (var (atlas, index) in full)
        {
            Assert.Equal(1, small[atlas].GetProperty("pixelsPerUnit").GetDouble());
            var bigger = ByName(index);
            var fewer = ByName(small[atlas]);
            Assert.Equal(bigger.Keys.Order(), fewer.Keys.Order());
            foreach (var (name, s) in bigger)
            {
                var size = s.GetProperty("size").EnumerateArray().Select(v => v.GetDouble()).ToArray();
                // The full set has 2 pixels per unit, so half the pixel size is the size in units:
                // 80 x 40 pixels give 40 x 20.
                Assert.Equal(new[] { s.GetProperty("w").GetInt32() / 2.0, s.GetProperty("h").GetInt32() / 2.0 }, size);
                // The small set must state the same size in units although it has fewer pixels, or
                // pictures would change size on screen when the sets are swapped.
                Assert.Equal(size, fewer[name].GetProperty("size").EnumerateArray().Select(v => v.GetDouble()));
                // Drawn at half the pixels, give or take the rounding of an edge.
                Assert.InRange(fewer[name].GetProperty("w").GetInt32(), size[0] - 1, size[0] + 1);
                Assert.InRange(fewer[name].GetProperty("h").GetInt32(), size[1] - 1, size[1] + 1);
            }
        }
    }

    [Fact]
    public void Pages_are_at_most_2048_wide_and_high_except_a_page_of_one_picture_that_is_larger()
    {
        foreach (var (folder, indexes) in new[] { (SheetsDir, Indexes()), (Path.Combine(SheetsDir, "ppu1"), SmallIndexes()) })
            foreach (var (atlas, index) in indexes)
            {
                var sprites = index.GetProperty("sprites").EnumerateArray().ToArray();
                var pages = index.GetProperty("pages").EnumerateArray().Select(p => p.GetString()!).ToArray();
                for (int p = 0; p < pages.Length; p++)
                {
                    // The codec gives the page size from the image's header, so the pixels need
                    // not be decoded.
                    using var codec = SKCodec.Create(Path.Combine(folder, pages[p]));
                    if (codec.Info.Width <= 2048 && codec.Info.Height <= 2048) continue;
                    var on = sprites.Where(s => s.GetProperty("page").GetInt32() == p).ToArray();
                    // 2044 is 2048 less 2 pixels of padding on both sides. A picture 2045 wide
                    // needs 2049 and may exceed the limit, but only if it has the page to itself.
                    Assert.True(on.Length == 1 && (on[0].GetProperty("w").GetInt32() > 2044 || on[0].GetProperty("h").GetInt32() > 2044),
                        $"{folder}/{pages[p]} is {codec.Info.Width} x {codec.Info.Height}");
                }
            }
    }
}
