using JpegLibrary;

namespace LevelCrossing.Desktop.Camera;

/// <summary>
/// A webcam's MJPEG pictures into RGBA pixels, written straight into the caller's buffer. Many webcams leave out
/// the Huffman tables of their pictures and mean the standard ones, so those are loaded before any picture.
/// One decoder per camera thread; nothing of a picture is kept after it.
/// </summary>
internal sealed class MjpegPictures
{
    readonly JpegDecoder _decoder = new();
    readonly PlaneWriter _writer = new();

    public MjpegPictures() => _decoder.LoadTables(StandardTables());

    /// <summary>Answers false for a picture that is damaged or of another size.</summary>
    public bool ToRgba(ReadOnlyMemory<byte> jpeg, byte[] rgba, int width, int height)
    {
        try
        {
            _decoder.SetInput(jpeg);
            _decoder.Identify();
            int components = _decoder.NumberOfComponents;
            if (_decoder.Width != width || _decoder.Height != height || components is not (1 or 3) || _decoder.Precision != 8) return false;
            _writer.Target(rgba, width, height);
            _decoder.SetOutputWriter(_writer);
            _decoder.Decode();
            ToRgb(rgba, width * height, components);
            return true;
        }
        // A damaged picture can make the decoder throw almost anything; it is skipped, the next one may be whole.
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
        finally
        {
            _decoder.ResetInput();
            _decoder.ResetOutputWriter();
        }
    }

    /// <summary>Y, Cb, Cr (full range) in the first three bytes of each pixel become R, G, B.</summary>
    static void ToRgb(byte[] px, int count, int components)
    {
        for (int i = 0, o = 0; i < count; i++, o += 4)
        {
            int y = px[o] << 8;
            if (components == 1)
            {
                px[o + 1] = px[o + 2] = px[o];
            }
            else
            {
                int cb = px[o + 1] - 128, cr = px[o + 2] - 128;
                px[o] = YuvPictures.Clamp((y + 359 * cr + 128) >> 8);
                px[o + 1] = YuvPictures.Clamp((y - 88 * cb - 183 * cr + 128) >> 8);
                px[o + 2] = YuvPictures.Clamp((y + 454 * cb + 128) >> 8);
            }
            px[o + 3] = 255;
        }
    }

    /// <summary>Writes each decoded 8 × 8 block of a component into its byte of the RGBA pixels.</summary>
    sealed class PlaneWriter : JpegBlockOutputWriter
    {
        byte[] _px = [];
        int _width, _height;

        public void Target(byte[] px, int width, int height) => (_px, _width, _height) = (px, width, height);

        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            int w = Math.Min(_width - x, 8), h = Math.Min(_height - y, 8);
            var block = System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref blockRef, 64);
            for (int j = 0; j < h; j++)
            {
                int o = ((y + j) * _width + x) * 4 + componentIndex;
                for (int i = 0; i < w; i++, o += 4) _px[o] = YuvPictures.Clamp(block[j * 8 + i]);
            }
        }
    }

    // The standard tables: code counts per length 1–16, then the values in code order.
    static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    static readonly byte[] AcLumaHead =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a,
    ];
    static readonly byte[] AcChromaHead =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a,
    ];

    /// <summary>The rest of an AC table runs through rows 4 to F of the value table: row r holds r3 (or the
    /// given first column) to rA.</summary>
    static IEnumerable<byte> AcTail(int[] firstColumn)
    {
        for (int row = 4; row <= 15; row++)
            for (int col = firstColumn[row - 4]; col <= 10; col++) yield return (byte)(row << 4 | col);
    }

    /// <summary>A tables-only stream: start of image, the four standard Huffman tables, end of image.</summary>
    internal static byte[] StandardTables()
    {
        var acLuma = AcLumaHead.Concat(AcTail([3, 3, 3, 3, 3, 2, 2, 2, 2, 2, 1, 1])).ToArray();
        var acChroma = AcChromaHead.Concat(AcTail([3, 3, 3, 3, 2, 2, 2, 2, 2, 2, 2, 2])).ToArray();
        var dcValues = Enumerable.Range(0, 12).Select(v => (byte)v).ToArray();
        var tables = new List<byte>();
        void Table(int cls, int id, byte[] bits, byte[] values)
        {
            tables.Add((byte)(cls << 4 | id));
            tables.AddRange(bits);
            tables.AddRange(values);
        }
        Table(0, 0, DcLumaBits, dcValues);
        Table(1, 0, AcLumaBits, acLuma);
        Table(0, 1, DcChromaBits, dcValues);
        Table(1, 1, AcChromaBits, acChroma);
        int length = tables.Count + 2;
        return [0xFF, 0xD8, 0xFF, 0xC4, (byte)(length >> 8), (byte)length, .. tables, 0xFF, 0xD9];
    }
}
