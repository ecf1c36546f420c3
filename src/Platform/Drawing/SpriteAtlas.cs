using System.Numerics;
using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>
/// One sprite sheet: pictures packed into page images, found by name. Read from the name index that the
/// content build writes beside the pages ({"atlas", "pixelsPerUnit", "pages", "sprites": [{name, page, x, y, w, h, pivot}]}).
/// </summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites;

    public string Name { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Full paths of the page images.</summary>
    public IReadOnlyList<string> Pages { get; }
    public int Count => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    SpriteAtlas(string name, float pixelsPerUnit, string[] pages, Dictionary<string, Sprite> sprites)
    {
        Name = name; PixelsPerUnit = pixelsPerUnit; Pages = pages; _sprites = sprites;
    }

    /// <summary>An atlas that holds nothing, standing in for one that a data file names and no sheet provides.</summary>
    internal static SpriteAtlas Empty(string name) => new(name, 1, Array.Empty<string>(), new Dictionary<string, Sprite>());

    /// <summary>The picture of that name (exactly as written, case included); none when the atlas lacks it.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>Reads a name index; page paths are taken relative to the index file's folder.</summary>
    public static SpriteAtlas Read(string indexPath)
    {
        var shown = Path.GetFileName(indexPath);
        JsonDocument doc;
        try { doc = DataFile.Parse(indexPath, shown); }
        catch (ContentException e) when (e.InnerException is JsonException j)
        {
            throw new ContentException(shown, e.Where, $"is not a sprite sheet index ({j.Message})", e);
        }
        using var _ = doc;
        try
        {
            var root = doc.RootElement;
            var name = root.GetProperty("atlas").GetString() ?? throw new ContentException(shown, "atlas", "must be a string");
            var ppu = root.GetProperty("pixelsPerUnit").GetSingle();
            if (!(ppu > 0)) throw new ContentException(shown, "pixelsPerUnit", "must be above 0");
            var folder = Path.GetDirectoryName(Path.GetFullPath(indexPath))!;
            var pages = new List<string>();
            foreach (var p in root.GetProperty("pages").EnumerateArray())
                pages.Add(Path.Combine(folder, p.GetString() ?? throw new ContentException(shown, "pages", "must hold file names")));
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            int i = 0;
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
            {
                var where = $"sprites[{i++}]";
                var sn = s.GetProperty("name").GetString() ?? throw new ContentException(shown, where + ".name", "must be a string");
                int page = s.GetProperty("page").GetInt32();
                if (page < 0 || page >= pages.Count) throw new ContentException(shown, where + ".page", $"no page {page}");
                int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
                if (w <= 0 || h <= 0) throw new ContentException(shown, where, "a picture needs a width and a height");
                var pivot = new Vector2(0.5f, 0.5f);
                if (s.TryGetProperty("pivot", out var pv))
                    pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
                Vector2? size = null;
                if (s.TryGetProperty("size", out var sz))
                {
                    size = new Vector2(sz[0].GetSingle(), sz[1].GetSingle());
                    if (!(size.Value.X > 0 && size.Value.Y > 0)) throw new ContentException(shown, where + ".size", "must be above 0");
                }
                if (!sprites.TryAdd(sn, new Sprite(sn, pages[page], s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), w, h, ppu, pivot, size)))
                    throw new ContentException(shown, where + ".name", $"'{sn}' is there twice");
            }
            return new SpriteAtlas(name, ppu, pages.ToArray(), sprites);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new ContentException(shown, "", $"is not a sprite sheet index ({e.Message})", e);
        }
    }
}
