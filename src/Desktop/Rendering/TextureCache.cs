using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// The textures the renderer draws from: sheet pages decoded on first use (premultiplied, as the blending
/// expects), program-written textures uploaded whenever they changed, and one white pixel for plain colours.
/// A page that cannot be read is logged once and its pictures are not drawn. Pages that the scene shown does
/// not draw are released a while after it changed (<see cref="ReleaseUnused"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice _device;
    readonly Dictionary<string, (Texture2D? texture, long lastUsed)> _pages = new(StringComparer.Ordinal);
    readonly Dictionary<RawTexture, (Texture2D texture, int version, long lastUsed)> _raw = new();
    readonly List<string> _released = new();
    readonly List<RawTexture> _idleRaw = new();
    long _frame;

    public Texture2D White { get; }

    /// <summary>Bytes of texture pixels held now (sheet pages and program-written textures), and the most held so far.</summary>
    public long ResidentBytes { get; private set; }
    public long PeakResidentBytes { get; private set; }
    /// <summary>Sheet pages held now.</summary>
    public int PageCount { get; private set; }

    bool _loaded;
    readonly Dictionary<string, (Task<(int width, int height, byte[]? pixels, string? error)> task, long asked)> _decoding = new(StringComparer.Ordinal);

    /// <summary>Starts reading a page on a worker thread, so that it is ready, or nearly, when first drawn.</summary>
    public void Prefetch(string path)
    {
        if (_pages.ContainsKey(path) || _decoding.ContainsKey(path)) return;
        _decoding[path] = (Task.Run(() => Decode(path)), _frame);
    }

    /// <summary>The page's pixels, premultiplied as the blending expects; or why it cannot be read.</summary>
    static (int width, int height, byte[]? pixels, string? error) Decode(string path)
    {
        try
        {
            var image = PngPicture.Read(path);
            var px = image.Data;
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                if (a == 255) continue;
                px[i] = (byte)((px[i] * a + 127) / 255);
                px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
                px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
            }
            return (image.Width, image.Height, px, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return (0, 0, null, e.Message); }
    }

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
            if (lastUsed < _frame - RawIdleFrames) _idleRaw.Add(source);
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
            if (lastUsed < since) _released.Add(path);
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
        Texture2D? t = null;
        var decoded = _decoding.Remove(path, out var pending) ? pending.task.Result : Decode(path);
        if (decoded.error is not null) Log.Error($"sprite sheet page {path} cannot be read ({decoded.error}): its pictures are not drawn");
        else
        {
            t = new Texture2D(_device, decoded.width, decoded.height);
            t.SetData(decoded.pixels!);
        }
        _pages[path] = (t, _frame);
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
