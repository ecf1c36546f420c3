using SkiaSharp;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// The application icon at the sizes desktops ask for: the window icon (icon.png), the freedesktop icon theme
/// (icons/hicolor/NxN/apps/level-crossing.png, 16 to 512) and a Windows icon file with the sizes Explorer
/// uses (icons/level-crossing.ico, PNG-compressed entries). Each size is drawn from the vector source, so the
/// small ones stay sharp.
/// </summary>
public static class AppIcons
{
    public const string Name = "level-crossing";
    public static readonly int[] ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Writes every icon of <paramref name="draw"/> (the picture at a side in pixels) under <paramref name="outDir"/>;
    /// answers the window icon's path.</summary>
    public static string Write(Func<int, SKBitmap> draw, string outDir, int windowSize)
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                using var bitmap = draw(size);
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                pngs[size] = png = data.ToArray();
            }
            return png;
        }

        var window = Path.Combine(outDir, "icon.png");
        File.WriteAllBytes(window, Png(windowSize));
        var icons = Path.Combine(outDir, "icons");
        foreach (var size in ThemeSizes)
        {
            var dir = Path.Combine(icons, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, Name + ".png"), Png(size));
        }
        File.WriteAllBytes(Path.Combine(icons, Name + ".ico"), Ico(WindowsSizes.Select(s => (s, Png(s))).ToArray()));
        return window;
    }

    /// <summary>An icon file: the directory of entries, then each entry's PNG.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
