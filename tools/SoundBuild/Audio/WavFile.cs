/*
 * Converts a Sound to the bytes of a WAV file and back. Encode writes a fixed 44-byte header
 * followed by interleaved samples. Decode walks the chunks, steps over those it does not know, and
 * returns at the first data chunk, which must follow the fmt chunk. Both scale by 32767, so a
 * sound read back after encoding differs from the one rendered by rounding and by clipping to
 * −1..1.
 */
using System.Buffers.Binary;
using System.Text;

namespace LevelCrossing.Tools.SoundBuild.Audio;

/// <summary>RIFF WAVE files of 16-bit PCM, the one format every audio back end plays.</summary>
public static class WavFile
{
    public static byte[] Encode(Sound sound)
    {
        var channels = sound.Channels.Length;
        // Two bytes a sample: 100 stereo frames take 400 bytes, which makes a file of 444.
        var dataBytes = sound.Length * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out the eight bytes of the tag and the size itself, hence 36 and
        // not 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sound.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var offset = 44;
        for (var i = 0; i < sound.Length; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                var value = Math.Round(sound.Channels[c][i] * short.MaxValue);
                // Clamping must come before the cast: a sample of 1.2 scales to 39320, which a
                // short cannot hold. The bounds are symmetric, so −32768 is never written.
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], (short)Math.Clamp(value, -short.MaxValue, short.MaxValue));
                offset += 2;
            }
        }
        return bytes;
    }

    public static Sound Decode(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var position = 12;
        while (position + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, position, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(position + 4)..]);
            var body = position + 8;
            if (size < 0 || body + size > bytes.Length)
                throw new InvalidDataException($"{name}: chunk \"{id}\" runs past the end of the file");
            if (id == "fmt ")
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(span[body..]) != 1)
                    throw new InvalidDataException($"{name}: not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 14)..]);
            }
            else if (id == "data")
            {
                // Both values are still zero until a fmt chunk has been read, so data that comes
                // first is refused here too.
                if (bits != 16 || channels is < 1 or > 2)
                    throw new InvalidDataException($"{name}: expected 16-bit mono or stereo PCM before the data");
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames.
                var frames = size / (2 * channels);
                var data = new double[channels][];
                for (var c = 0; c < channels; c++)
                    data[c] = new double[frames];
                for (var i = 0; i < frames; i++)
                {
                    for (var c = 0; c < channels; c++)
                        data[c][i] = BinaryPrimitives.ReadInt16LittleEndian(span[(body + (i * channels + c) * 2)..]) / (double)short.MaxValue;
                }
                return new Sound(data, rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a padding byte that the
            // size does not count.
            position = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }
}
