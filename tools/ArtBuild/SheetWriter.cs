using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>A picture ready for packing: its source facts, its pixels, and its size in units on the screen
/// (the same in every set of sheets, whatever the pixels per unit).</summary>
public sealed record RenderedSprite(SpriteSource Source, SKBitmap Pixels, double[] Size);

public sealed record SheetSprite(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("page")] int Page,
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("w")] int W,
    [property: JsonPropertyName("h")] int H,
    [property: JsonPropertyName("pivot")] double[] Pivot,
    [property: JsonPropertyName("size")] double[] Size);

/// <summary>The name index of one atlas, as the drawing runtime reads it.</summary>
public sealed record SheetIndex(
    [property: JsonPropertyName("atlas")] string Atlas,
    [property: JsonPropertyName("pixelsPerUnit")] double PixelsPerUnit,
    [property: JsonPropertyName("pages")] string[] Pages,
    [property: JsonPropertyName("sprites")] SheetSprite[] Sprites);

/// <summary>Packs an atlas's pictures into pages (padding and edge extrusion included) and writes pages and index.
/// Each group of pictures (<see cref="PageGroups"/>) gets pages of its own, in the order of the groups.</summary>
public static class SheetWriter
{
    /// <summary>Transparent pixels around each picture in its page.</summary>
    public const int Padding = 2;
    /// <summary>Pages are at most this wide and high; drivers handle them well and a page costs at most 16 MiB.</summary>
    public const int MaxPageSize = 2048;
    /// <summary>A picture larger than a page gets a page of its own, up to this size.</summary>
    public const int OversizePage = 4096;

    static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    public static SheetIndex Write(string atlas, IReadOnlyList<RenderedSprite> sprites, double pixelsPerUnit, string sheetsDir,
        IReadOnlyList<int>? groups = null)
    {
        var packed = PackGroups(sprites, groups ?? new int[sprites.Count]);
        var pageNames = Enumerable.Range(0, packed.Pages.Count).Select(n => $"{atlas}-{n}.png").ToArray();

        Parallel.For(0, packed.Pages.Count, page =>
        {
            var (pw, ph) = packed.Pages[page];
            using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.Erase(SKColors.Transparent);
            for (var i = 0; i < sprites.Count; i++)
                if (packed.Placements[i].Page == page)
                    Blit(sprites[i].Pixels, bitmap, packed.Placements[i].X + Padding, packed.Placements[i].Y + Padding);
            // Every filter tried and the strongest deflate: the pages are most of the package's bytes.
            using var pixmap = bitmap.PeekPixels();
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new ArtBuildException($"{pageNames[page]}: the page cannot be written as PNG");
            using var file = File.Create(Path.Combine(sheetsDir, pageNames[page]));
            data.SaveTo(file);
        });

        var index = new SheetIndex(atlas, pixelsPerUnit, pageNames,
            sprites.Select((s, i) => new SheetSprite(s.Source.Name, packed.Placements[i].Page,
                packed.Placements[i].X + Padding, packed.Placements[i].Y + Padding, s.Pixels.Width, s.Pixels.Height,
                [s.Source.Pivot.X, s.Source.Pivot.Y], s.Size)).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray());
        File.WriteAllText(Path.Combine(sheetsDir, atlas + ".json"), JsonSerializer.Serialize(index, JsonOptions));
        return index;
    }

    static PackResult PackGroups(IReadOnlyList<RenderedSprite> sprites, IReadOnlyList<int> groups)
    {
        var placements = new Placement[sprites.Count];
        var pages = new List<(int Width, int Height)>();
        foreach (var group in Enumerable.Range(0, sprites.Count).GroupBy(i => groups[i]).OrderBy(g => g.Key))
        {
            var members = group.ToArray();
            var cells = members.Select(i => (sprites[i].Pixels.Width + 2 * Padding, sprites[i].Pixels.Height + 2 * Padding)).ToArray();
            var packed = SheetPacker.Pack(cells, MaxPageSize, OversizePage);
            for (var k = 0; k < members.Length; k++)
                placements[members[k]] = packed.Placements[k] with { Page = packed.Placements[k].Page + pages.Count };
            pages.AddRange(packed.Pages);
        }
        return new PackResult(placements, pages);
    }

    /// <summary>Copies a picture to (x, y) and repeats its outermost pixels one pixel further out, so that
    /// filtering at the picture's edge samples its own colours and not a neighbour's.</summary>
    static void Blit(SKBitmap src, SKBitmap page, int x, int y)
    {
        var w = src.Width;
        var h = src.Height;
        var s = src.GetPixelSpan();
        var d = page.GetPixelSpan();
        var srcStride = src.RowBytes;
        var dstStride = page.RowBytes;
        for (var row = -1; row <= h; row++)
        {
            var from = Math.Clamp(row, 0, h - 1) * srcStride;
            var to = (y + row) * dstStride + x * 4;
            s.Slice(from, w * 4).CopyTo(d.Slice(to, w * 4));
            s.Slice(from, 4).CopyTo(d.Slice(to - 4, 4));
            s.Slice(from + (w - 1) * 4, 4).CopyTo(d.Slice(to + w * 4, 4));
        }
    }
}
