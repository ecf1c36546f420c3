using System.Buffers.Binary;

namespace LevelCrossing.Platform;

/// <summary>
/// A sound held in memory as 16-bit PCM, little-endian, frames interleaved. Its length comes from the
/// data itself, so every back end (the headless one included) plays it for the same time.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>The samples: <see cref="Frames"/> frames of <see cref="Channels"/> 16-bit values each.</summary>
    public byte[] Pcm { get; }

    public int Frames => Pcm.Length / (2 * Channels);
    public double Duration => (double)Frames / SampleRate;

    public AudioClip(string name, byte[] pcm, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "8 to 192 kHz");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Pcm = pcm.Length % (2 * channels) == 0 ? pcm : pcm[..(pcm.Length - pcm.Length % (2 * channels))];
    }

    /// <summary>Reads a RIFF WAVE file of 16-bit PCM, mono or stereo. Anything else is refused with the reason.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // Positions are 64-bit: a chunk may claim up to 4 GiB, and the sum must not wrap round.
        long at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice((int)at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[((int)at + 4)..]);
            int body = (int)at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > file.Length) throw new InvalidDataException("the format chunk is too short");
                if (BinaryPrimitives.ReadUInt16LittleEndian(file[body..]) != 1) throw new InvalidDataException("not plain PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                if (bits != 16) throw new InvalidDataException($"{bits}-bit samples; 16-bit expected");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels; mono or stereo expected");
                if (rate is < 8000 or > 192000) throw new InvalidDataException($"sample rate {rate}");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data comes before the format");
                if (body + size > file.Length) throw new InvalidDataException("the data runs past the end of the file");
                if (size < 2 * channels) throw new InvalidDataException("no samples");
                return new AudioClip(name, file.Slice(body, (int)size).ToArray(), rate, channels);
            }
            at = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    public override string ToString() => Name;
}
