using System.Buffers.Binary;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Looks a font file over before the font library parses it: the library trusts the file's own offsets and
/// fails hard on a file that is not a font or is cut short. A file passes when it is a TrueType or OpenType
/// font (or the first font of a collection) whose tables all lie inside the file, with the tables text needs,
/// and whose character map gives Latin letters a glyph.
/// </summary>
internal static class FontFile
{
    /// <summary>The largest font file that is read; the carried Japanese font is some 3 MB.</summary>
    public const int MaxBytes = 64 << 20;

    static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Whether the file at <paramref name="path"/> is a usable font; otherwise <paramref name="problem"/> says why.</summary>
    public static bool IsUsable(string path, out string problem) => Read(path, out problem) is not null;

    /// <summary>The bytes of the font at <paramref name="path"/> when it is a regular file of at most <see cref="MaxBytes"/>
    /// that is a usable font; otherwise none, and <paramref name="problem"/> says why.</summary>
    public static byte[]? Read(string path, out string problem)
    {
        byte[] data;
        try { data = OutsideFile.ReadAll(path, MaxBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "there is no such file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        problem = Problem(data) ?? "";
        return problem.Length == 0 ? data : null;
    }

    /// <summary>What is wrong with the font in <paramref name="data"/>; none when it is usable.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "it is too short to be a font";
        long start = 0;
        if (Tag(data, 0) == "ttcf")
        {
            if (U32(data, 8) == 0 || data.Length < 16) return "the font collection is empty";
            start = U32(data, 12);
        }
        if (start + 12 > data.Length) return "the font is cut short";
        uint version = U32(data, start);
        if (version != 0x00010000 && Tag(data, start) is not ("true" or "OTTO")) return "it is not a TrueType or OpenType font";

        int count = U16(data, start + 4);
        if (start + 12 + 16L * count > data.Length) return "the font is cut short";
        var tables = new Dictionary<string, (long Offset, long Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            long record = start + 12 + 16L * i;
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length) return "the font is cut short";
            tables[Tag(data, record)] = (offset, length);
        }
        foreach (var t in Needed)
            if (!tables.ContainsKey(t)) return $"the font has no '{t}' table";
        if (!(tables.ContainsKey("glyf") && tables.ContainsKey("loca")) && !tables.ContainsKey("CFF ") && !tables.ContainsKey("CFF2"))
            return "the font has no glyph outlines";
        var head = tables["head"];
        if (head.Length < 54 || U32(data, head.Offset + 12) != 0x5F0F3CF5) return "the font's 'head' table is damaged";
        var cmap = tables["cmap"];
        return Glyph(data.Slice((int)cmap.Offset, (int)cmap.Length), 'A') > 0 ? null : "the font has no Latin letters";
    }

    /// <summary>The glyph of a character in a Unicode subtable (formats 4 and 12) of a character map; 0 for none.</summary>
    static int Glyph(ReadOnlySpan<byte> cmap, int c)
    {
        if (cmap.Length < 4) return 0;
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            long record = 4 + 8L * i;
            if (record + 8 > cmap.Length) return 0;
            int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
            long offset = U32(cmap, record + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 4 > cmap.Length) continue;
            var sub = cmap[(int)offset..];
            int glyph = U16(sub, 0) switch
            {
                4 => Format4(sub, c),
                12 => Format12(sub, c),
                _ => 0,
            };
            if (glyph > 0) return glyph;
        }
        return 0;
    }

    static int Format4(ReadOnlySpan<byte> t, int c)
    {
        if (t.Length < 14) return 0;
        int segments = U16(t, 6) / 2;
        long ends = 14, starts = ends + 2L * segments + 2, deltas = starts + 2L * segments, ranges = deltas + 2L * segments;
        if (ranges + 2L * segments > t.Length) return 0;
        for (int s = 0; s < segments; s++)
        {
            if (U16(t, ends + 2L * s) < c) continue;
            int first = U16(t, starts + 2L * s);
            if (first > c) return 0;
            int delta = U16(t, deltas + 2L * s), rangeOffset = U16(t, ranges + 2L * s);
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            long at = ranges + 2L * s + rangeOffset + 2L * (c - first);
            if (at + 2 > t.Length) return 0;
            int g = U16(t, at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    static int Format12(ReadOnlySpan<byte> t, int c)
    {
        if (t.Length < 16) return 0;
        long groups = U32(t, 12);
        if (16 + 12 * groups > t.Length) return 0;
        for (long g = 0; g < groups; g++)
        {
            long at = 16 + 12 * g;
            long first = U32(t, at), last = U32(t, at + 4);
            if (c >= first && c <= last) return (int)(U32(t, at + 8) + (c - first));
        }
        return 0;
    }

    static int U16(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice((int)at, 2));

    static uint U32(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice((int)at, 4));

    static string Tag(ReadOnlySpan<byte> d, long at) => System.Text.Encoding.ASCII.GetString(d.Slice((int)at, 4));
}
