namespace LevelCrossing.Platform;

/// <summary>
/// Pixels that the program writes, shown by a <see cref="RawImage"/>: RGBA bytes, top row first. The writer
/// calls <see cref="MarkChanged"/> after each change so that the drawing back end uploads them again.
/// </summary>
public sealed class RawTexture
{
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }
    /// <summary>Counts the changes; the back end compares it with what it uploaded last.</summary>
    public int Version { get; private set; }

    public RawTexture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    /// <summary>Changes the size; the pixels start transparent.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Version++;
    }

    public void MarkChanged() => Version++;

    /// <summary>Shows <paramref name="pixels"/> (same size) instead of the current pixels, which it answers for
    /// reuse: a writer on another thread fills one array while this one is shown, and no pixel is copied.</summary>
    public byte[] SwapPixels(byte[] pixels)
    {
        if (pixels.Length != Pixels.Length) throw new ArgumentException($"{Name}: {pixels.Length} bytes given, {Pixels.Length} needed");
        var old = Pixels;
        Pixels = pixels;
        Version++;
        return old;
    }

    public override string ToString() => Name;
}
