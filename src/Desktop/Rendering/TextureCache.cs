using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// The textures the renderer draws from: sheet pages decoded on first use (premultiplied, as the blending
/// expects), program-written textures uploaded whenever they changed, and one white pixel for plain colours.
/// A page that cannot be read is logged once and its pictures are not drawn.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice _device;
    readonly Dictionary<string, Texture2D?> _pages = new(StringComparer.Ordinal);
    readonly Dictionary<RawTexture, (Texture2D texture, int version)> _raw = new();

    public Texture2D White { get; }

    public TextureCache(GraphicsDevice device)
    {
        _device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    public Texture2D? Page(string path)
    {
        if (_pages.TryGetValue(path, out var t)) return t;
        try
        {
            using var stream = File.OpenRead(path);
            t = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"sprite sheet page {path} cannot be read ({e.Message}): its pictures are not drawn");
            t = null;
        }
        _pages[path] = t;
        return t;
    }

    public Texture2D Raw(RawTexture source)
    {
        if (_raw.TryGetValue(source, out var known) && known.version == source.Version
            && known.texture.Width == source.Width && known.texture.Height == source.Height)
            return known.texture;
        var texture = known.texture;
        if (texture is null || texture.Width != source.Width || texture.Height != source.Height)
        {
            texture?.Dispose();
            texture = new Texture2D(_device, source.Width, source.Height);
        }
        texture.SetData(source.Pixels);
        _raw[source] = (texture, source.Version);
        return texture;
    }

    public void Dispose()
    {
        White.Dispose();
        foreach (var t in _pages.Values) t?.Dispose();
        foreach (var (t, _) in _raw.Values) t.Dispose();
    }
}
