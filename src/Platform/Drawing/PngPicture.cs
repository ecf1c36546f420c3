using System.Buffers.Binary;
using StbImageSharp;

namespace LevelCrossing.Platform;

/// <summary>
/// Reads the game's PNG pictures (sheet pages, the window icon). The file is looked over before it is decoded:
/// its header must give a size of at most <see cref="MaxSide"/> a side, so a huge picture is refused before its
/// pixels take any memory, and its chunks must run whole up to the end chunk, so a file cut short is refused with
/// a plain reason rather than whatever the decoder makes of it.
/// </summary>
internal static class PngPicture
{
    /// <summary>The build makes pages of at most 2048 a side, and a picture larger than that a page of its own.</summary>
    public const int MaxSide = 8192;

    /// <summary>The largest file that is read: a page of this size is far smaller, its pictures being flat art.</summary>
    public const int MaxBytes = 64 << 20;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture as RGBA pixels. A file that cannot be read fails with an <see cref="IOException"/> (or an
    /// <see cref="UnauthorizedAccessException"/>), one that is no usable picture with an <see cref="InvalidDataException"/>;
    /// the message says why.</summary>
    public static ImageResult Read(string path)
    {
        var bytes = OutsideFile.ReadAll(path, MaxBytes);
        Check(bytes);
        try { return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        // The decoder reports a damaged picture with plain exceptions: any of them means the file is unusable.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the picture is damaged ({OutsideFile.Printable(e.Message)})");
        }
    }

    /// <summary>The width and height the header of the file gives, without reading further; none when the file cannot
    /// be read or is not a PNG picture (that is told when it is read whole).</summary>
    public static (int width, int height)? HeaderSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var stream = OutsideFile.Open(path, MaxBytes, out _);
            stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        return ((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head[16..]), int.MaxValue),
                (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(head[20..]), int.MaxValue));
    }

    /// <summary>The width and height the header of <paramref name="png"/> gives, after its chunks were found whole.</summary>
    public static (int width, int height) Check(ReadOnlySpan<byte> png)
    {
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("it is not a PNG picture");
        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8) || BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != 13)
            throw new InvalidDataException("the picture has no header");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"the picture is {width} x {height} pixels, at most {MaxSide} a side can be used");
        long at = 8;
        while (true)
        {
            if (at + 12 > png.Length) throw new InvalidDataException("the picture is cut short");
            long length = BinaryPrimitives.ReadUInt32BigEndian(png[(int)at..]);
            var type = png.Slice((int)at + 4, 4);
            foreach (var c in type)
                if (!char.IsAsciiLetter((char)c)) throw new InvalidDataException("the picture is damaged");
            at += 12 + length;
            if (at > png.Length) throw new InvalidDataException("the picture is cut short");
            if (type.SequenceEqual("IEND"u8)) return ((int)width, (int)height);
        }
    }
}
