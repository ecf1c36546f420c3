using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>Draws a self-contained SVG document into a bitmap of a given pixel size.</summary>
public sealed class Rasterizer(Fonts fonts)
{
    /// <summary>The picture at <paramref name="scale"/> pixels per unit, or none with a problem when it cannot be drawn.</summary>
    public SKBitmap? Draw(XDocument doc, double width, double height, double scale, string file, List<string> problems)
    {
        var pw = Math.Max(1, (int)Math.Round(width * scale));
        var ph = Math.Max(1, (int)Math.Round(height * scale));
        using var svg = new SKSvg();
        svg.Settings.TypefaceProviders!.Insert(0, fonts);
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(doc.ToString(SaveOptions.DisableFormatting));
        }
        catch (Exception e)
        {
            problems.Add($"{file}: error ART10: the SVG could not be drawn: {e.Message}");
            return null;
        }
        if (picture is null)
        {
            problems.Add($"{file}: error ART10: the SVG could not be drawn");
            return null;
        }
        var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale((float)(pw / width), (float)(ph / height));
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }
}
