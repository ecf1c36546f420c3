/*
 * Lays every sprite out in rows under its atlas's heading and saves the result as one PNG. The
 * first pass only measures, recording where each heading, thumbnail and label goes; the height it
 * reaches sizes the bitmap that the second pass draws on. The sprites' bitmaps are only read here
 * and stay the caller's to dispose.
 */
using SkiaSharp;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>One review picture: every picture of every atlas on a checker with its name under it.</summary>
public static class ContactSheet
{
    const int SheetWidth = 2400;
    const int Margin = 24;
    const int Gap = 20;
    const int MaxThumbHeight = 240;
    /// <summary>
    /// Three of the widest thumbnails fit in a row: 3 x 760 + 2 x 20 = 2320 of the 2352 pixels
    /// between the margins.
    /// </summary>
    const int MaxThumbWidth = 760;
    const int Checker = 12;
    const float LabelSize = 17;
    const float HeaderSize = 30;

    public static void Write(IReadOnlyList<(string Atlas, IReadOnlyList<RenderedSprite> Sprites)> atlases, string path)
    {
        using var labelFont = new SKFont(SKTypeface.Default, LabelSize);
        using var headerFont = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), HeaderSize);

        // First pass lays out, second draws, so the sheet is created at its final height.
        var items = new List<(RenderedSprite Sprite, SKRect Thumb, float LabelX, float LabelY)>();
        var headers = new List<(string Text, float Y)>();
        float y = Margin;
        foreach (var (atlas, sprites) in atlases)
        {
            // Text is placed by its baseline, so the heading size is added to the top of the line.
            headers.Add(($"{atlas}  ({sprites.Count} pictures)", y + HeaderSize));
            y += HeaderSize + Gap;
            float x = Margin, rowHeight = 0;
            foreach (var sprite in sprites.OrderBy(s => s.Source.Name, StringComparer.Ordinal))
            {
                var px = sprite.Pixels;
                // Shrinks to fit both limits but never enlarges: 1000 x 600 gives min(1, 0.4,
                // 0.76) = 0.4, so 400 x 240. The floor of 1 below keeps very thin pictures
                // visible.
                var scale = Math.Min(1f, Math.Min((float)MaxThumbHeight / px.Height, (float)MaxThumbWidth / px.Width));
                var tw = Math.Max(1, px.Width * scale);
                var th = Math.Max(1, px.Height * scale);
                var labelWidth = labelFont.MeasureText(sprite.Source.Name);
                var cellWidth = Math.Max(tw, labelWidth);
                // The second test stops a cell too wide for the sheet from wrapping when it is
                // already first in its row, which would leave an empty row.
                if (x + cellWidth > SheetWidth - Margin && x > Margin)
                {
                    x = Margin;
                    y += rowHeight + Gap;
                    rowHeight = 0;
                }
                var thumb = SKRect.Create(x + (cellWidth - tw) / 2, y, tw, th);
                items.Add((sprite, thumb, x + (cellWidth - labelWidth) / 2, y + th + LabelSize + 4));
                // The label's baseline is 21 below the thumbnail and the row ends 27 below,
                // leaving 6 pixels for descenders.
                rowHeight = Math.Max(rowHeight, th + LabelSize + 10);
                x += cellWidth + Gap;
            }
            y += rowHeight + Gap * 2;
        }

        using var sheet = new SKBitmap(SheetWidth, (int)Math.Ceiling(y + Margin));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xFA, 0xFA, 0xFA));
        using var ink = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true };
        using var light = new SKPaint { Color = new SKColor(0xF2, 0xF2, 0xF2) };
        using var dark = new SKPaint { Color = new SKColor(0xD8, 0xD8, 0xD8) };
        using var frame = new SKPaint { Color = new SKColor(0xBB, 0xBB, 0xBB), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        foreach (var (text, hy) in headers)
            canvas.DrawText(text, Margin, hy, SKTextAlign.Left, headerFont, ink);
        foreach (var (sprite, thumb, lx, ly) in items)
        {
            canvas.Save();
            // Cuts the last checker squares at the thumbnail's edge. The clip must be restored
            // before the label is drawn, since that lies outside it.
            canvas.ClipRect(thumb);
            for (var cy = thumb.Top; cy < thumb.Bottom; cy += Checker)
                for (var cx = thumb.Left; cx < thumb.Right; cx += Checker)
                    canvas.DrawRect(cx, cy, Checker, Checker,
                        ((int)((cx - thumb.Left) / Checker) + (int)((cy - thumb.Top) / Checker)) % 2 == 0 ? light : dark);
            canvas.Restore();
            using var image = SKImage.FromBitmap(sprite.Pixels);
            canvas.DrawImage(image, thumb, sampling);
            canvas.DrawRect(thumb, frame);
            canvas.DrawText(sprite.Source.Name, lx, ly, SKTextAlign.Left, labelFont, ink);
        }
        canvas.Flush();
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
