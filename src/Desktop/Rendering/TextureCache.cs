using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// The textures the renderer draws from: sheet pages (premultiplied, as the blending expects), read on worker threads
/// ahead of their use where it is known (<see cref="Prefetch"/>, <see cref="ReadEarly(string)"/>) and otherwise on
/// first use, program-written textures uploaded whenever they changed, and one white pixel for plain colours.
/// A page that cannot be read is logged once and its pictures are not drawn. Pages that the scene shown does
/// not draw are released a while after it changed (<see cref="ReleaseUnused"/>). The pictures of a page whose
/// pixels are all opaque are known when the page is read (<see cref="Opaque"/>), so that they are drawn without
/// blending and what lies wholly under them is not drawn at all.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice _device;
    readonly Dictionary<string, (Texture2D? texture, long lastUsed)> _pages = new(StringComparer.Ordinal);
    readonly Dictionary<RawTexture, (Texture2D texture, int version, long lastUsed)> _raw = new();
    readonly List<string> _released = new();
    readonly List<RawTexture> _idleRaw = new();
    readonly HashSet<Sprite> _opaque = new(ReferenceEqualityComparer.Instance);
    long _frame, _shownFrame;

    public Texture2D White { get; }

    /// <summary>Bytes of texture pixels held now (sheet pages and program-written textures), and the most held so far.</summary>
    public long ResidentBytes { get; private set; }
    public long PeakResidentBytes { get; private set; }
    /// <summary>Pages the main thread read, or waited for, when first drawing them: not read ahead, or not in time.</summary>
    public int ReadOnMainThread { get; private set; }
    /// <summary>Sheet pages held now.</summary>
    public int PageCount { get; private set; }

    bool _loaded;
    readonly Dictionary<string, (Task<Decoded> task, long asked)> _decoding = new(StringComparer.Ordinal);
    readonly Queue<string> _early = new();
    string? _earlyPath;

    readonly record struct Decoded(int Width, int Height, byte[]? Pixels, string? Error, List<Sprite>? Opaque);

    /// <summary>Starts reading a page on a worker thread, so that it is ready, or nearly, when first drawn;
    /// <paramref name="asked"/> is the frame it counts as asked in (<see cref="ReleaseUnused"/>), by default this one.</summary>
    public void Prefetch(string path, long? asked = null)
    {
        if (HeldOrReading(path)) return;
        _decoding[path] = (Task.Run(() => Decode(path)), asked ?? _frame);
    }

    /// <summary>Reads a page that may be drawn only much later: after the pages read ahead for the scene, one such page
    /// at a time, each handed to the driver as soon as it is read (<see cref="ReadEarly()"/>), so that their pixels
    /// do not pile up in memory waiting.</summary>
    public void ReadEarly(string path)
    {
        if (HeldOrReading(path) || _early.Contains(path)) return;
        _early.Enqueue(path);
    }

    /// <summary>The scene changed: pages asked to be read early for the one before are not read any more.</summary>
    public void ForgetEarly() => _early.Clear();

    /// <summary>Hands the page read early to the driver once it is read, or starts reading the next; true when a page
    /// went to the driver (its pixels are garbage then). Once a frame.</summary>
    public bool ReadEarly()
    {
        if (_earlyPath is { } path)
        {
            if (!_decoding.TryGetValue(path, out var reading)) _earlyPath = null; // drawn, or let go, meanwhile
            else if (!reading.task.IsCompleted) return false;
            else
            {
                _decoding.Remove(path);
                _earlyPath = null;
                Upload(path, reading.task.Result, reading.asked);
                return true;
            }
        }
        while (_early.Count > 0 && !Reading && _early.TryDequeue(out var next))
        {
            if (HeldOrReading(next)) continue;
            Prefetch(next);
            _earlyPath = next;
            break;
        }
        return false;
    }

    /// <summary>Pages read ahead for the scene shown are being read on worker threads now (not those read early).</summary>
    public bool Reading => AnyReadingBut(_earlyPath);

    /// <summary>Some page is being read on a worker thread now, read early or not.</summary>
    public bool AnyPending => AnyReadingBut(null);

    bool AnyReadingBut(string? path)
    {
        foreach (var (page, (task, _)) in _decoding)
            if (!task.IsCompleted && !ReferenceEquals(page, path)) return true;
        return false;
    }

    bool HeldOrReading(string path) => _pages.ContainsKey(path) || _decoding.ContainsKey(path);

    /// <summary>The page is being read on a worker thread now: drawing from it would wait for the reading.</summary>
    public bool Pending(string path) => _decoding.TryGetValue(path, out var d) && !d.task.IsCompleted;

    /// <summary>The page's pixels, premultiplied as the blending expects, and its opaque pictures; or why it cannot be read.</summary>
    static Decoded Decode(string path)
    {
        try
        {
            var image = PngPicture.Read(path);
            var px = image.Data;
            var opaque = OpaquePictures(path, image.Width, image.Height, px);
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                if (a == 255) continue;
                px[i] = (byte)((px[i] * a + 127) / 255);
                px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
                px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
            }
            return new Decoded(image.Width, image.Height, px, null, opaque);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return new Decoded(0, 0, null, e.Message, null); }
    }

    /// <summary>The pictures of the page whose pixels, and the ring of pixels around them that smoothing reads at their
    /// edges, are all opaque: drawn without blending they give the same pixels as blended.</summary>
    static List<Sprite> OpaquePictures(string path, int width, int height, byte[] rgba)
    {
        var opaque = new List<Sprite>();
        foreach (var atlas in SpriteSheets.Current.Atlases)
            foreach (var s in atlas.Sprites)
                if (s.Page == path && AllOpaque(rgba, width, height, s.X - 1, s.Y - 1, s.X + s.Width + 1, s.Y + s.Height + 1))
                    opaque.Add(s);
        return opaque;
    }

    static bool AllOpaque(byte[] rgba, int width, int height, int left, int top, int right, int bottom)
    {
        left = Math.Max(left, 0);
        top = Math.Max(top, 0);
        right = Math.Min(right, width);
        bottom = Math.Min(bottom, height);
        if (left >= right || top >= bottom) return false;
        for (int y = top; y < bottom; y++)
            for (int i = (y * width + left) * 4 + 3, end = (y * width + right) * 4; i < end; i += 4)
                if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Whether the picture's page has been read and the picture is opaque all over.</summary>
    public bool Opaque(Sprite sprite) => _opaque.Contains(sprite);

    /// <summary>The frame counted last is on the screen now: what it drew stays in use while no later frame is drawn.</summary>
    public void Shown() => _shownFrame = _frame;

    // A program-written texture not drawn for two seconds is let go: a camera started again brings a new one, and
    // one not shown any more would otherwise stay on the device and in memory for good.
    const int RawIdleFrames = 120;

    /// <summary>Counts the frames that pages are used in; the renderer calls it once per frame.</summary>
    public long NextFrame()
    {
        if (++_frame % RawIdleFrames == 0) ReleaseIdleRaw();
        return _frame;
    }

    void ReleaseIdleRaw()
    {
        foreach (var (source, (_, _, lastUsed)) in _raw)
            if (lastUsed < _frame - RawIdleFrames && lastUsed < _shownFrame) _idleRaw.Add(source);
        foreach (var source in _idleRaw)
        {
            var texture = _raw[source].texture;
            ResidentBytes -= 4L * texture.Width * texture.Height;
            texture.Dispose();
            _raw.Remove(source);
        }
        _idleRaw.Clear();
    }

    /// <summary>Decoding a page leaves its file's pixels behind as garbage of many megabytes; collected at the end
    /// of the frame that read pages (a frame that already waited for the decoding), they do not stay in the
    /// process until the heap would fill up on its own, which in steady play is never.</summary>
    public void CollectAfterLoads()
    {
        if (!_loaded) return;
        _loaded = false;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Releases the sheet pages not drawn since frame <paramref name="since"/> (those the scene shown now
    /// does not use), and unless <paramref name="keepReadAhead"/> the pixels of pages read ahead before then and
    /// never drawn. A page asked for again is read again.</summary>
    public void ReleaseUnused(long since, bool keepReadAhead)
    {
        foreach (var (path, (_, asked)) in _decoding)
            if (asked < since && !keepReadAhead) _released.Add(path);
        foreach (var path in _released) _decoding.Remove(path);
        _released.Clear();
        foreach (var (path, (texture, lastUsed)) in _pages)
            if (lastUsed < since && lastUsed < _shownFrame) _released.Add(path);
        foreach (var path in _released)
        {
            if (_pages[path].texture is { } t) Forget(t);
            _pages.Remove(path);
        }
        _released.Clear();
    }

    public TextureCache(GraphicsDevice device)
    {
        _device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    public Texture2D? Page(string path)
    {
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_pages, path);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.lastUsed = _frame;
            return entry.texture;
        }
        bool read = _decoding.Remove(path, out var pending);
        if (!read || !pending.task.IsCompleted) ReadOnMainThread++;
        return Upload(path, read ? pending.task.Result : Decode(path), _frame);
    }

    /// <summary>Hands a read page to the driver, as used in frame <paramref name="used"/>; none when it could not be read.</summary>
    Texture2D? Upload(string path, in Decoded decoded, long used)
    {
        Texture2D? t = null;
        if (decoded.Error is not null) Log.Error($"sprite sheet page {path} cannot be read ({decoded.Error}): its pictures are not drawn");
        else
        {
            t = new Texture2D(_device, decoded.Width, decoded.Height);
            t.SetData(decoded.Pixels!);
            foreach (var s in decoded.Opaque!) _opaque.Add(s);
        }
        _pages[path] = (t, used);
        if (t is not null)
        {
            Hold(t);
            PageCount++;
        }
        _loaded = true;
        return t;
    }

    void Hold(Texture2D t)
    {
        ResidentBytes += 4L * t.Width * t.Height;
        PeakResidentBytes = Math.Max(PeakResidentBytes, ResidentBytes);
    }

    void Forget(Texture2D t)
    {
        ResidentBytes -= 4L * t.Width * t.Height;
        PageCount--;
        t.Dispose();
    }

    public Texture2D Raw(RawTexture source)
    {
        ref var known = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_raw, source);
        bool held = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref known);
        if (held && known.version == source.Version && known.texture.Width == source.Width && known.texture.Height == source.Height)
        {
            known.lastUsed = _frame;
            return known.texture;
        }
        var texture = held ? known.texture : null;
        if (texture is null || texture.Width != source.Width || texture.Height != source.Height)
        {
            if (texture is not null)
            {
                ResidentBytes -= 4L * texture.Width * texture.Height;
                texture.Dispose();
            }
            texture = new Texture2D(_device, source.Width, source.Height);
            Hold(texture);
        }
        texture.SetData(source.Pixels);
        _raw[source] = (texture, source.Version, _frame);
        return texture;
    }

    public void Dispose()
    {
        White.Dispose();
        foreach (var (t, _) in _pages.Values) t?.Dispose();
        foreach (var d in _decoding.Values) d.task.Wait();
        foreach (var (t, _, _) in _raw.Values) t.Dispose();
    }
}
