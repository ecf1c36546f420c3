namespace LevelCrossing.Platform;

/// <summary>
/// Every sprite sheet of the content folder (Sheets/&lt;atlas&gt;.json with its pages), read on first use.
/// Pictures are found by name across all sheets, atlases by their name. Data files name pictures and atlases
/// the same way: a name that no sheet holds is logged once and stands for a picture that draws nothing (or an
/// empty atlas), so a game without generated sheets still runs.
/// </summary>
public sealed class SpriteSheets
{
    static readonly object Gate = new();
    const string SmallSet = "ppu1";
    static SpriteSheets? _current;

    readonly List<SpriteAtlas> _atlases = new();
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> _missing = new(StringComparer.Ordinal);
    readonly Dictionary<string, SpriteAtlas> _missingAtlases = new(StringComparer.Ordinal);
    readonly List<string> _missingNames = new();

    /// <summary>The folder the sheets were read from.</summary>
    public string Folder { get; }
    public IReadOnlyList<SpriteAtlas> Atlases => _atlases;
    /// <summary>Picture and atlas names asked for that no sheet holds (each logged once).</summary>
    public IReadOnlyList<string> MissingNames => _missingNames;

    readonly string _root;
    readonly float _pixelsPerUnit;

    /// <summary>The set of sheets to read: 2 (the full set) or 1 pixel per unit (a set a quarter the size, in
    /// "Sheets/ppu1", for windows not much larger than the design). Chosen by the window before the first scene;
    /// the full set stands in where the smaller one was not built.</summary>
    public static float PixelsPerUnit { get; set; } = 2;

    /// <summary>The set a window of this many pixels needs: the smaller one unless the window is larger than the
    /// 960 x 640 design by more than about a third.</summary>
    public static float PixelsPerUnitFor(int windowWidth, int windowHeight) =>
        Math.Min(windowWidth / 960f, windowHeight / 640f) > 4f / 3f + 0.01f ? 2 : 1;

    SpriteSheets(string root, float pixelsPerUnit)
    {
        _root = root;
        _pixelsPerUnit = pixelsPerUnit;
        var folder = Path.Combine(root, "Sheets");
        if (pixelsPerUnit < 2 && Directory.Exists(Path.Combine(folder, SmallSet))) folder = Path.Combine(folder, SmallSet);
        Folder = folder;
        if (!Directory.Exists(folder))
        {
            Log.Info($"no sprite sheets in {folder}: pictures are not drawn");
            return;
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            SpriteAtlas atlas;
            try { atlas = SpriteAtlas.Read(file); }
            catch (ContentException e)
            {
                Log.Error(e.Message);
                continue;
            }
            _atlases.Add(atlas);
            foreach (var s in atlas.Sprites)
                if (!_byName.TryAdd(s.Name, s))
                    Log.Error($"picture '{s.Name}' of sheet '{atlas.Name}' is in an earlier sheet too; the earlier one is used");
            ReportPicturesOutside(atlas);
        }
    }

    /// <summary>Pictures outside a page's own size would draw its edge pixels stretched, or nothing: each gets a line,
    /// up to a few a sheet. The sizes come from the pages' headers; a page that cannot be read says so when drawn.</summary>
    static void ReportPicturesOutside(SpriteAtlas atlas)
    {
        const int LinesPerSheet = 5;
        var sizes = new Dictionary<string, (int width, int height)?>(StringComparer.Ordinal);
        int outside = 0;
        foreach (var s in atlas.Sprites)
        {
            if (!sizes.TryGetValue(s.Page, out var size)) sizes[s.Page] = size = PngPicture.HeaderSize(s.Page);
            if (size is not var (w, h) || (s.X >= 0 && s.Y >= 0 && s.X + (long)s.Width <= w && s.Y + (long)s.Height <= h)) continue;
            if (++outside <= LinesPerSheet)
                Log.Error($"picture '{OutsideFile.Printable(s.Name)}' ({s.X}, {s.Y}, {s.Width} x {s.Height}) lies outside its page {s.Page} ({w} x {h} pixels), so it cannot be drawn whole");
        }
        if (outside > LinesPerSheet) Log.Error($"sheet '{OutsideFile.Printable(atlas.Name)}': {outside - LinesPerSheet} more pictures lie outside their pages");
    }

    /// <summary>The sheets of the current content folder (<see cref="Assets.Root"/>); read again when that folder changes.</summary>
    public static SpriteSheets Current
    {
        get
        {
            lock (Gate)
            {
                var root = Assets.Root;
                if (_current is null || _current._root != root || _current._pixelsPerUnit != PixelsPerUnit)
                    _current = new SpriteSheets(root, PixelsPerUnit);
                return _current;
            }
        }
    }

    /// <summary>The picture of that name in any sheet; none (logged once) when no sheet holds it.</summary>
    public Sprite? Find(string name)
    {
        lock (Gate)
        {
            if (_byName.TryGetValue(InLanguage(name), out var s)) return s;
            MissingPicture(name);
            return null;
        }
    }

    /// <summary>The atlas of that name; none when there is no such sheet.</summary>
    public SpriteAtlas? Atlas(string name)
    {
        foreach (var a in _atlases)
            if (a.Name == name) return a;
        return null;
    }

    Sprite MissingPicture(string name)
    {
        if (!_missing.TryGetValue(name, out var s))
        {
            Log.Error($"picture '{name}' is in no sprite sheet: it is not drawn");
            s = Sprite.Missing(name);
            _missing.Add(name, s);
            _missingNames.Add(name);
        }
        return s;
    }

    Sprite Resolve(string name)
    {
        lock (Gate) return _byName.TryGetValue(InLanguage(name), out var s) ? s : MissingPicture(name);
    }

    /// <summary>A picture with English lettering ("…_En") stands for its picture in the language in use, where the content
    /// build made one from the language's catalogue; so the design's "En" children show every language but Japanese.</summary>
    string InLanguage(string name)
    {
        const string English = "_En";
        if (!name.EndsWith(English, StringComparison.Ordinal)) return name;
        var code = Device.Language;
        if (code is Languages.English or Languages.Japanese) return name;
        var own = name[..^(English.Length - 1)] + Languages.PictureSuffix(code);
        return _byName.ContainsKey(own) ? own : name;
    }

    SpriteAtlas ResolveAtlas(string name)
    {
        lock (Gate)
        {
            if (Atlas(name) is { } a) return a;
            if (!_missingAtlases.TryGetValue(name, out var empty))
            {
                Log.Error($"sprite sheet '{name}' does not exist: its pictures are not drawn");
                empty = SpriteAtlas.Empty(name);
                _missingAtlases.Add(name, empty);
                _missingNames.Add(name);
            }
            return empty;
        }
    }

    /// <summary>Makes pictures and atlases loadable by name from data files.</summary>
    internal static void RegisterAssets()
    {
        Assets.Register<Sprite>(name => Current.Resolve(name));
        Assets.Register<SpriteAtlas>(name => Current.ResolveAtlas(name));
    }
}
