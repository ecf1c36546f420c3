namespace LevelCrossing.Platform;

/// <summary>
/// The picture a synthetic camera films: colour bars of the camera's own palette, its number in large
/// digits at the top left and a white ball that crosses from left to right once every two seconds, so that
/// motion, the camera in use and the mirroring of the preview can all be seen. The still part is drawn once.
/// </summary>
internal sealed class TestPicture
{
    static readonly uint[][] Palettes =
    [
        [0xFF5AB4F0, 0xFF5FD08A, 0xFFF5D547, 0xFFF39A4C, 0xFFE8656A, 0xFFB88AE8],
        [0xFF3F8F4E, 0xFF8BC34A, 0xFF2E7D9A, 0xFF9C6ADE, 0xFFD8578C, 0xFF5C6BC0],
        [0xFFEF8E5B, 0xFFEFC35B, 0xFF7CC6A4, 0xFF5B9BEF, 0xFFBC7CEF, 0xFFEF7CA9],
    ];

    // Segments of a seven-segment digit: a (top), b, c, d (bottom), e, f, g (middle).
    static readonly byte[] Digits = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    readonly byte[] _still;

    public int Width { get; }
    public int Height { get; }

    public TestPicture(int number, int width, int height)
    {
        Width = width;
        Height = height;
        _still = new byte[width * height * 4];
        DrawStill(number);
    }

    /// <summary>Picture <paramref name="n"/> at <paramref name="rate"/> pictures a second, into <paramref name="rgba"/>.</summary>
    public void Render(byte[] rgba, long n, int rate)
    {
        Buffer.BlockCopy(_still, 0, rgba, 0, _still.Length);
        double phase = n % (2L * rate) / (2.0 * rate);
        int r = Height / 8;
        int cx = (int)(-r + phase * (Width + 2 * r));
        Disc(rgba, cx, Height * 2 / 3, r, 0xFFFFFFFF);
        Disc(rgba, cx, Height * 2 / 3, r * 2 / 5, 0xFFE8656A);
    }

    void DrawStill(int number)
    {
        var palette = Palettes[number % Palettes.Length];
        int bars = palette.Length;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                uint c = palette[x * bars / Width];
                // A darker lower third, like a floor, so the picture has an up and a down.
                if (y > Height * 5 / 6) c = Darker(c);
                Put(_still, x, y, c);
            }
        DrawNumber(number);
    }

    void DrawNumber(int number)
    {
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int h = Height / 4, w = h / 2, t = Math.Max(2, h / 10), gap = w / 2;
        int x0 = Width / 20, y0 = Height / 16;
        Box(_still, x0 - t * 2, y0 - t * 2, text.Length * (w + gap) - gap + t * 4, h + t * 4, 0xFF202830);
        foreach (var ch in text)
        {
            int seg = Digits[ch - '0'];
            int half = h / 2;
            if ((seg & 1) != 0) Box(_still, x0, y0, w, t, 0xFFFFFFFF);
            if ((seg & 2) != 0) Box(_still, x0 + w - t, y0, t, half, 0xFFFFFFFF);
            if ((seg & 4) != 0) Box(_still, x0 + w - t, y0 + half, t, h - half, 0xFFFFFFFF);
            if ((seg & 8) != 0) Box(_still, x0, y0 + h - t, w, t, 0xFFFFFFFF);
            if ((seg & 16) != 0) Box(_still, x0, y0 + half, t, h - half, 0xFFFFFFFF);
            if ((seg & 32) != 0) Box(_still, x0, y0, t, half, 0xFFFFFFFF);
            if ((seg & 64) != 0) Box(_still, x0, y0 + half - t / 2, w, t, 0xFFFFFFFF);
            x0 += w + gap;
        }
    }

    static uint Darker(uint c)
    {
        uint r = (c >> 16 & 0xFF) * 3 / 4, g = (c >> 8 & 0xFF) * 3 / 4, b = (c & 0xFF) * 3 / 4;
        return 0xFF000000 | r << 16 | g << 8 | b;
    }

    void Box(byte[] px, int x, int y, int w, int h, uint c)
    {
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) Put(px, i, j, c);
    }

    void Disc(byte[] px, int cx, int cy, int r, uint c)
    {
        for (int j = Math.Max(0, cy - r); j < Math.Min(Height, cy + r); j++)
        {
            int dy = j - cy;
            int half = (int)Math.Sqrt(r * r - dy * dy);
            for (int i = Math.Max(0, cx - half); i < Math.Min(Width, cx + half); i++) Put(px, i, j, c);
        }
    }

    void Put(byte[] px, int x, int y, uint argb)
    {
        int o = (y * Width + x) * 4;
        px[o] = (byte)(argb >> 16);
        px[o + 1] = (byte)(argb >> 8);
        px[o + 2] = (byte)argb;
        px[o + 3] = 0xFF;
    }
}
