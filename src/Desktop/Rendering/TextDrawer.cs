using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Lays texts out with the font chain and hands their glyph quads to the batch. Glyphs are rasterised at the
/// size they take in the window (rounded up to a few sizes per octave, so that a growing text does not make a
/// new glyph set every frame), then placed with the text's whole transform: rotated and mirrored texts work.
/// </summary>
internal sealed class TextDrawer : IFontStashRenderer2
{
    /// <summary>
    /// Neighbouring sizes differ by a factor of 2^(1/16), about 1.044, so glyphs are shrunk by
    /// roughly 4% at most.
    /// </summary>
    const int SizesPerOctave = 16;

    readonly QuadBatch _batch;
    readonly FontSystem? _fonts;
    readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);
    readonly Dictionary<string, (float share, string[] lines)> _fits = new(StringComparer.Ordinal);
    readonly string[] _one = new string[1];
    Matrix3x2 _glyphToWindow;
    bool _hidden;
    byte[]? _firstFont;

    public GraphicsDevice GraphicsDevice { get; }

    public TextDrawer(GraphicsDevice device, QuadBatch batch, IReadOnlyList<string> fontFiles)
    {
        GraphicsDevice = device;
        _batch = batch;
        if (fontFiles.Count == 0)
        {
            Log.Error("no font is found: texts are not drawn (install fonts-motoya-l-maruberi or set " + FontLocator.Variable + ")");
            return;
        }
        var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        foreach (var f in fontFiles)
        {
            // Read and looked over again: the file may have changed since it was found.
            if (FontFile.Read(f, out var problem) is not { } data)
            {
                Log.Error($"font {f} is not used: {problem}");
                continue;
            }
            try
            {
                fonts.AddFont(data);
                _firstFont ??= data;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error($"font {f} cannot be read ({OutsideFile.Printable(e.Message, 200)})");
            }
        }
        _fonts = fonts;
    }

    /// <summary>The first text drawn makes the font code ready: in an ordinary build some 17 ms of its frame, a
    /// missed frame just as the text shows. Its layout and the glyph rasteriser, near half of that, are run once on a
    /// worker thread, after the first picture (which they would slow down), through a font system of their own that
    /// draws into no page (pages are made on the game's thread): the glyph pages of the texts drawn stay as they would be.</summary>
    public void WarmUp()
    {
        if (Interlocked.Exchange(ref _firstFont, null) is { } font) Task.Run(() => WarmUp(font));
    }

    static void WarmUp(byte[] font)
    {
        try
        {
            using var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 64, TextureHeight = 64 });
            fonts.AddFont(font);
            fonts.GetFont(16).MeasureString("Ag");
            var source = new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new()).Load(font);
            if (source.GetGlyphId('A') is not { } glyph) return;
            source.GetGlyphMetrics(glyph, 16, out _, out int x0, out int y0, out int x1, out int y1);
            int w = Math.Clamp(x1 - x0, 1, 64), h = Math.Clamp(y1 - y0, 1, 64);
            source.RasterizeGlyphBitmap(glyph, 16, new byte[w * h], 0, w, h, w);
        }
        // Only a head start: the font in use was read without fault, and drawing tells any fault of its own.
        catch (Exception) { }
    }

    /// <summary>Lays out a text that lies hidden under an opaque picture, drawing nothing: its glyphs take their places
    /// in the font's pages as if drawn, so the texts drawn after it sample the same glyph pixels either way.</summary>
    public void LayOut(in DrawCommand d, in Matrix3x2 logicalToWindow)
    {
        _hidden = true;
        try { Draw(d, logicalToWindow); }
        finally { _hidden = false; }
    }

    public void Draw(in DrawCommand d, in Matrix3x2 logicalToWindow)
    {
        if (_fonts is null || d.String is null) return;
        var full = d.Transform * logicalToWindow;
        // Window pixels per unit of the text's own space.
        float perUnit = MathF.Sqrt(MathF.Abs(full.GetDeterminant()));
        float pixels = d.FontSize * perUnit;
        if (!(pixels >= 1f) || pixels > 2048f) return;
        string[]? fitted = null;
        if (d.MinFontSize > 0 && d.MinFontSize < d.FontSize)
        {
            (var share, fitted) = Fit(d, perUnit, pixels);
            pixels *= share;
        }
        float raster = Raster(pixels);
        var font = _fonts.GetFont(raster);
        var scale = new XnaVector2(pixels / raster);

        // A fitted text keeps the lines it was fitted with: the glyphs of another size may measure a little wider.
        var lines = fitted ?? (d.Wrap && d.RectSize.X > 0 ? Wrapped(d.String, font, scale, d.RectSize.X * perUnit) : Lines(d.String));
        float lineHeight = font.LineHeight * scale.Y * (d.LineSpacing > 0 ? d.LineSpacing : 1f) / perUnit;
        float blockHeight = lineHeight * lines.Length;
        int column = (int)d.Alignment % 3, row = (int)d.Alignment / 3;
        float top = row switch
        {
            0 => d.RectMin.Y + d.RectSize.Y,
            1 => d.RectMin.Y + (d.RectSize.Y + blockHeight) / 2,
            _ => d.RectMin.Y + blockHeight,
        };
        var color = SceneRenderer.Premultiplied(d.Color);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float width = font.MeasureString(line, scale).X / perUnit;
            float left = column switch
            {
                0 => d.RectMin.X,
                1 => d.RectMin.X + (d.RectSize.X - width) / 2,
                _ => d.RectMin.X + d.RectSize.X - width,
            };
            // Glyph space runs in window pixels with y down from the line's top-left corner.
            _glyphToWindow = Matrix3x2.CreateScale(1 / perUnit, -1 / perUnit)
                             * Matrix3x2.CreateTranslation(left, top - i * lineHeight) * full;
            font.DrawText(this, line, XnaVector2.Zero, color, scale: scale);
        }
    }

    static float Raster(float pixels) => MathF.Pow(2, MathF.Ceiling(MathF.Log2(pixels) * SizesPerOctave) / SizesPerOctave);

    /// <summary>The share of its size at which a text that may shrink fits its rectangle, and its lines there
    /// (<see cref="TextFit"/>), measured with the glyphs of the full size, scaled.</summary>
    (float share, string[] lines) Fit(in DrawCommand d, float perUnit, float pixels)
    {
        float width = d.RectSize.X * perUnit, height = d.RectSize.Y * perUnit;
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{width:0}|{height:0}|{pixels:0.##}|{d.MinFontSize / d.FontSize:0.###}|{d.LineSpacing:0.###}|{d.Wrap}|{d.String}");
        if (_fits.TryGetValue(key, out var known)) return known;
        float raster = Raster(pixels), spacing = d.LineSpacing > 0 ? d.LineSpacing : 1f;
        var font = _fonts!.GetFont(raster);
        var found = TextFit.Find(d.String!, width, height, d.MinFontSize / d.FontSize, d.Wrap,
            (line, share) => font.MeasureString(line, new XnaVector2(pixels * share / raster)).X,
            share => font.LineHeight * pixels * share / raster * spacing);
        if (_fits.Count > 256) _fits.Clear();
        return _fits[key] = (found.Share, found.Lines);
    }

    string[] Wrapped(string text, SpriteFontBase font, XnaVector2 scale, float widthPixels)
    {
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{widthPixels:0}|{scale.X:0.###}|{text}");
        if (!_lines.TryGetValue(key, out var lines))
        {
            // Dropping everything at once keeps the cache to 257 entries at most.
            if (_lines.Count > 256) _lines.Clear();
            lines = LineBreaker.Break(text, widthPixels, s => font.MeasureString(s, scale).X);
            _lines[key] = lines;
        }
        return lines;
    }

    string[] Lines(string text)
    {
        if (text.IndexOf('\n') < 0)
        {
            _one[0] = text;
            return _one;
        }
        if (!_lines.TryGetValue(text, out var split))
        {
            if (_lines.Count > 256) _lines.Clear();
            split = text.Split('\n');
            _lines[text] = split;
        }
        return split;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_hidden) return;
        Place(ref topLeft);
        Place(ref topRight);
        Place(ref bottomLeft);
        Place(ref bottomRight);
        _batch.Add(texture, bottomLeft, bottomRight, topRight, topLeft);
    }

    void Place(ref VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), _glyphToWindow);
        v.Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0);
    }
}
