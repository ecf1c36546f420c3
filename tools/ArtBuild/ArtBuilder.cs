using System.Collections.Concurrent;
using System.Diagnostics;
using LevelCrossing.Platform;
using SkiaSharp;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// Sheets and PageSizes describe the full set only; Icon is null when there is no icon source.
/// </summary>
public sealed record ArtBuildReport(IReadOnlyList<SheetIndex> Sheets, IReadOnlyList<(string Atlas, IReadOnlyList<(int Width, int Height)> Pages)> PageSizes,
    string ContactSheet, string? Icon, TimeSpan Elapsed);

/// <summary>
/// The content build for pictures: every content/art/&lt;atlas&gt;/&lt;Name&gt;.svg becomes a sprite of that atlas
/// in the sheets under &lt;out&gt;/Sheets, with a contact sheet for review and the window icon; every picture with
/// English words also in each language of the catalogues in the language folder (<see cref="LanguagePictures"/>).
/// </summary>
public static class ArtBuilder
{
    /// <summary>The sheets for windows up to about a third larger than the 960 x 640 design are drawn at one pixel
    /// per unit, in <see cref="SmallSetFolder"/> below the sheets; the full set, at two, serves larger windows.
    /// Sizes on the screen come from the full set, so both sets lay out the same.</summary>
    public const double PixelsPerUnit = 2;
    public const double SmallPixelsPerUnit = 1;
    public const string SmallSetFolder = "ppu1";
    public const string SharedFolder = "shared";
    public const int IconSize = 256;
    /// <summary>
    /// The folder is also an ordinary atlas folder to LoadSources, so this picture becomes a sprite
    /// as well as the icon.
    /// </summary>
    static readonly string IconSource = Path.Combine("extra", "AppIcon.svg");

    public static ArtBuildReport Build(string srcDir, string outDir, string? langDir = null)
    {
        var clock = Stopwatch.StartNew();
        if (!Directory.Exists(srcDir))
            throw new ArtBuildException($"{srcDir}: error ART11: the art source folder does not exist");

        var problems = new List<string>();
        var shared = SharedPieces.Load(Path.Combine(srcDir, SharedFolder), Path.Combine(srcDir, SharedFolder), problems);
        var sources = LoadSources(srcDir, problems);
        var languages = LanguagePictures.Load(langDir, problems);
        sources = LanguagePictures.WithWords(sources, languages, problems);
        if (problems.Count > 0) throw new ArtBuildException(problems);

        var fonts = new Fonts();
        var captions = new CaptionWords(fonts);
        var rasterizer = new Rasterizer(fonts);
        var rendered = new RenderedSprite?[sources.Count];
        var small = new RenderedSprite?[sources.Count];
        var found = new ConcurrentBag<(int Order, List<string> Problems)>();
        Parallel.For(0, sources.Count, i =>
        {
            var own = new List<string>();
            var source = sources[i];
            var doc = shared.Compose(source, own);
            captions.Apply(doc, source, own);
            fonts.Check(doc, source.DisplayPath, own);
            if (own.Count == 0 && rasterizer.Draw(doc, source.Width, source.Height, PixelsPerUnit, source.DisplayPath, own) is { } pixels)
            {
                var limit = SheetWriter.OversizePage - 2 * SheetWriter.Padding;
                if (pixels.Width > limit || pixels.Height > limit)
                    own.Add($"{source.DisplayPath}: error ART12: {pixels.Width} x {pixels.Height} pixels do not fit a sheet page (at most {limit} x {limit})");
                else
                {
                    double[] size = [pixels.Width / PixelsPerUnit, pixels.Height / PixelsPerUnit];
                    rendered[i] = new RenderedSprite(source, pixels, size);
                    if (rasterizer.Draw(doc, source.Width, source.Height, SmallPixelsPerUnit, source.DisplayPath, own) is { } few)
                        small[i] = new RenderedSprite(source, few, size);
                }
            }
            if (own.Count > 0) found.Add((i, own));
        });
        problems.AddRange(found.OrderBy(f => f.Order).SelectMany(f => f.Problems));
        if (problems.Count > 0) throw new ArtBuildException(problems);

        var byAtlas = rendered.Select(r => r!).GroupBy(r => r.Source.Atlas, StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (Atlas: g.Key, Sprites: (IReadOnlyList<RenderedSprite>)g.ToArray())).ToArray();
        var groups = byAtlas.ToDictionary(a => a.Atlas,
            a => ByLanguage(PageGroups.Assign(Path.Combine(srcDir, a.Atlas), a.Sprites.Select(s => s.Source.Name).ToArray(), problems),
                a.Sprites, languages));
        if (problems.Count > 0) throw new ArtBuildException(problems);

        // Written next to the output folder (so the content build's glob does not see it) and swapped in at the end,
        // so a reader, or a second build running at the same time, never sees a half-written set.
        var finalSheets = Path.Combine(outDir, "Sheets");
        var scratch = Path.GetDirectoryName(Path.GetFullPath(outDir).TrimEnd(Path.DirectorySeparatorChar))!;
        var sheetsDir = Path.Combine(scratch, $".art-sheets-{Guid.NewGuid():N}");
        var reviewDir = Path.Combine(outDir, "review");
        Directory.CreateDirectory(sheetsDir);
        Directory.CreateDirectory(reviewDir);

        var sheets = byAtlas.Select(a => SheetWriter.Write(a.Atlas, a.Sprites, PixelsPerUnit, sheetsDir, groups[a.Atlas])).ToArray();
        var smallDir = Path.Combine(sheetsDir, SmallSetFolder);
        Directory.CreateDirectory(smallDir);
        // Grouped in the same order as the full set, so each picture keeps its group.
        foreach (var g in small.Select(r => r!).GroupBy(r => r.Source.Atlas, StringComparer.Ordinal))
            SheetWriter.Write(g.Key, g.ToArray(), SmallPixelsPerUnit, smallDir, groups[g.Key]);
        var pageSizes = sheets.Select(s => (s.Atlas, (IReadOnlyList<(int, int)>)s.Pages
            .Select(p => PngSize(Path.Combine(sheetsDir, p))).ToArray())).ToArray();

        SwapIn(sheetsDir, finalSheets);
        var contact = Path.Combine(reviewDir, "contact_sheet.png");
        ContactSheet.Write(byAtlas, contact);
        var icon = WriteIcon(srcDir, outDir, shared, rasterizer);

        foreach (var r in rendered.Concat(small)) r!.Pixels.Dispose();
        return new ArtBuildReport(sheets, pageSizes, contact, icon, clock.Elapsed);
    }

    /// <summary>The pictures of each catalogue's language get pages of their own within their group, so that the game
    /// holds only the pages of the language it speaks.</summary>
    static int[] ByLanguage(int[] groups, IReadOnlyList<RenderedSprite> sprites, IReadOnlyList<Translation> languages)
    {
        // Japanese pictures have sources of their own and keep their places, beside the English ones.
        var order = languages.Where(l => l.Language != Languages.Japanese).Select((l, i) => (l.Language, i + 1))
            .ToDictionary(p => p.Language, p => p.Item2, StringComparer.Ordinal);
        return groups.Select((g, i) => g * (languages.Count + 1)
            + (sprites[i].Source.Translation is { } t && order.TryGetValue(t.Language, out var k) ? k : 0)).ToArray();
    }

    /// <summary>
    /// Sprite names must be unique across all atlases, not just within one. Folders and files are
    /// visited in ordinal order, so of two equal names the same one is kept and the other reported
    /// on any machine. A name counts as taken even if its file then fails to load.
    /// </summary>
    static List<SpriteSource> LoadSources(string srcDir, List<string> problems)
    {
        var sources = new List<SpriteSource>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in Directory.GetDirectories(srcDir).Order(StringComparer.Ordinal))
        {
            var atlas = Path.GetFileName(dir);
            if (atlas == SharedFolder) continue;
            foreach (var file in Directory.GetFiles(dir, "*.svg").Order(StringComparer.Ordinal))
            {
                var display = Path.Combine(srcDir, atlas, Path.GetFileName(file));
                var name = Path.GetFileNameWithoutExtension(file);
                if (seen.TryGetValue(name, out var other))
                {
                    problems.Add($"{display}: error ART13: sprite name \"{name}\" is already used by {other}");
                    continue;
                }
                seen[name] = display;
                if (SpriteSource.Load(atlas, file, display, problems) is { } source) sources.Add(source);
            }
        }
        return sources;
    }

    /// <summary>
    /// Runs after the sheets are swapped in, so a failure here leaves the new sheets in place.
    /// </summary>
    static string? WriteIcon(string srcDir, string outDir, SharedPieces shared, Rasterizer rasterizer)
    {
        var file = Path.Combine(srcDir, IconSource);
        if (!File.Exists(file)) return null;
        var problems = new List<string>();
        var source = SpriteSource.Load("extra", file, file, problems);
        if (source is null) throw new ArtBuildException(problems);
        var composed = shared.Compose(source, problems);
        SKBitmap Draw(int size)
        {
            // The longer side fills the square and the shorter one is centred: a 64 x 32 picture
            // at size 256 gets scale 4, and its 256 x 128 pixels are drawn 64 down from the top.
            var scale = size / Math.Max(source.Width, source.Height);
            using var pixels = rasterizer.Draw(composed, source.Width, source.Height, scale, file, problems);
            if (pixels is null) throw new ArtBuildException(problems);
            var icon = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(icon);
            canvas.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(pixels);
            canvas.DrawImage(image, (size - pixels.Width) / 2f, (size - pixels.Height) / 2f, SKSamplingOptions.Default);
            return icon;
        }
        return AppIcons.Write(Draw, outDir, IconSize);
    }

    /// <summary>
    /// Moves the old folder aside before deleting it, so the target vanishes in one rename rather
    /// than file by file. An IOException, such as another build having just put its own folder
    /// there, is retried after 100 ms; after 20 retries, about two seconds of waiting, it reaches
    /// the caller. If only the delete failed, the next round finds no target and goes straight to
    /// the final move.
    /// </summary>
    static void SwapIn(string fresh, string target)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(target))
                {
                    var old = fresh + "-old";
                    Directory.Move(target, old);
                    Directory.Delete(old, recursive: true);
                }
                Directory.Move(fresh, target);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// Opens the codec for its header information without decoding the pixels.
    /// </summary>
    static (int, int) PngSize(string file)
    {
        using var codec = SKCodec.Create(file);
        return (codec.Info.Width, codec.Info.Height);
    }
}
