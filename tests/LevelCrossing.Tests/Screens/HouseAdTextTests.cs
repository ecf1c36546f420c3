using System.Buffers.Binary;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

/// <summary>
/// The texts of the house banner and card, from their templates: each is drawn at least as large as the art guide's
/// smallest caption on every window shape, and reads clearly on the picture behind it.
/// </summary>
public class HouseAdTextTests
{
    /// <summary>The guide's smallest caption (a secondary label), as a font size in units of the 640-high design.</summary>
    const float LeastEm = 22f;
    /// <summary>The least contrast ratio of text to its background (as WCAG counts it).</summary>
    const double LeastContrast = 4.5;

    static readonly (int Width, int Height)[] Windows = [(960, 640), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080)];

    public static TheoryData<string> Templates() => new() { HouseAdService.BannerTemplate, HouseAdService.InterTemplate };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_text_is_at_least_the_smallest_caption_on_every_window_shape_and_has_contrast_with_its_picture(string template)
    {
        using var w = TestWorld.WithGameContent();
        var scaler = HouseAdService.Install(w.Engine).GetComponent<CanvasScaler>()!;
        float leastScale = Windows.Min(s =>
        {
            var (_, _, width, height, _) = LevelCrossing.Frame.libInit.gameResolution(s.Width, s.Height);
            return scaler.ScaleFor(width, height) * 640f / height;
        });
        // The run-time font chain: Latin letters from the first font, the rest (kana) from the second.
        var em = FontLocator.CarriedFiles.Select(f => EmShare(Path.Combine(Assets.Root, f))).ToArray();
        var root = Assets.LoadTemplate(template)!;
        var faults = new List<string>();
        int texts = 0;
        foreach (var o in root.DepthFirst())
        {
            if (o.GetComponent<Text>() is not { } t) continue;
            texts++;
            float size = t.MinFontSize > 0 ? MathF.Min(t.MinFontSize, t.FontSize) : t.FontSize;
            float share = t.Value.Where(char.IsLetterOrDigit).Min(c => c < 0x250 ? em[0] : em[1]);
            float drawn = size * share * Scale(o) * leastScale;
            if (drawn < LeastEm) faults.Add($"{o.Path}: {drawn:0.0} units high at the smallest window scale");
            double contrast = ContrastOnPicture(o, t.Color);
            if (contrast < LeastContrast) faults.Add($"{o.Path}: contrast {contrast:0.00} : 1 with its picture");
        }
        Assert.True(texts > 0, $"{template} holds no text");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The product of the local scales from <paramref name="o"/> up to the template's root.</summary>
    static float Scale(SceneObject o)
    {
        float s = 1;
        for (var p = o; p != null; p = p.Parent) s *= MathF.Abs(p.LocalScale.Y);
        return s;
    }

    /// <summary>The contrast of <paramref name="color"/> with the picture of the nearest holder behind the text,
    /// over the text's rectangle: the value that nine in ten of the picture's pixels there reach.</summary>
    static double ContrastOnPicture(SceneObject text, Rgba color)
    {
        var offset = System.Numerics.Vector2.Zero;
        var holder = text;
        while (holder.GetComponent<Image>() is not { Sprite: { } })
        {
            offset += new System.Numerics.Vector2(holder.LocalPosition.X, holder.LocalPosition.Y);
            holder = holder.Parent ?? throw new InvalidOperationException($"{text.Path} lies on no picture");
        }
        var sprite = holder.GetComponent<Image>()!.Sprite!;
        var pixels = SpritePixels.Copy(sprite)!;
        float kx = pixels.Width / holder.Rect!.Size.X, ky = pixels.Height / holder.Rect.Size.Y;
        var size = text.Rect!.Size;
        int x0 = (int)((holder.Rect.Size.X / 2 + offset.X - size.X / 2) * kx), x1 = (int)((holder.Rect.Size.X / 2 + offset.X + size.X / 2) * kx);
        int y0 = (int)((holder.Rect.Size.Y / 2 - offset.Y - size.Y / 2) * ky), y1 = (int)((holder.Rect.Size.Y / 2 - offset.Y + size.Y / 2) * ky);
        double fore = Luminance(color.R, color.G, color.B);
        var ratios = new List<double>();
        for (int y = Math.Max(0, y0); y < Math.Min(pixels.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(pixels.Width, x1); x++)
            {
                int i = (y * pixels.Width + x) * 4;
                if (pixels.Pixels[i + 3] < 250) continue;
                double back = Luminance(pixels.Pixels[i] / 255f, pixels.Pixels[i + 1] / 255f, pixels.Pixels[i + 2] / 255f);
                ratios.Add((Math.Max(fore, back) + 0.05) / (Math.Min(fore, back) + 0.05));
            }
        ratios.Sort();
        return ratios[ratios.Count / 10];
    }

    static double Luminance(float r, float g, float b)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
    }

    /// <summary>The em of a font over the size the font library is asked for, which it takes as the height from the
    /// font's ascender to its descender.</summary>
    static float EmShare(string file)
    {
        var data = File.ReadAllBytes(file);
        int Table(string tag)
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            for (int i = 0; i < count; i++)
                if (System.Text.Encoding.ASCII.GetString(data, 12 + 16 * i, 4) == tag)
                    return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 16 * i + 8));
            throw new InvalidDataException($"{file} has no '{tag}' table");
        }
        int head = Table("head"), hhea = Table("hhea");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        int ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        int descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        return (float)unitsPerEm / (ascender - descender);
    }
}
