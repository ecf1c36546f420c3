using System.Buffers.Binary;

namespace LevelCrossing.Platform;

/// <summary>
/// A sound held in memory: short ones as 16-bit PCM, little-endian, frames interleaved; long ones (the music) as
/// the Ogg Vorbis file itself, decoded as it plays. Its length comes from the file, so every back end (the
/// headless one included) plays it for the same time.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>The samples: <see cref="Frames"/> frames of <see cref="Channels"/> 16-bit values each; none for a
    /// clip kept as <see cref="Vorbis"/>.</summary>
    public byte[]? Pcm { get; }
    /// <summary>The whole Ogg Vorbis file, checked page by page; none for a clip kept as <see cref="Pcm"/>.</summary>
    public byte[]? Vorbis { get; }

    public int Frames { get; }
    public double Duration => (double)Frames / SampleRate;

    /// <summary>The bytes the clip holds in memory.</summary>
    public int HeldBytes => (Pcm ?? Vorbis)!.Length;

    public AudioClip(string name, byte[] pcm, int sampleRate, int channels)
    {
        Check(sampleRate, channels);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Pcm = pcm.Length % (2 * channels) == 0 ? pcm : pcm[..(pcm.Length - pcm.Length % (2 * channels))];
        Frames = Pcm.Length / (2 * channels);
    }

    AudioClip(string name, byte[] vorbis, int sampleRate, int channels, int frames)
    {
        Check(sampleRate, channels);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Vorbis = vorbis;
        Frames = frames;
    }

    static void Check(int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "8 to 192 kHz");
    }

    /// <summary>Keeps an Ogg Vorbis file as it is, once every page of it has been checked; a file cut short or
    /// damaged is refused with the reason.</summary>
    public static AudioClip FromOggVorbis(byte[] file, string name)
    {
        var (rate, channels, frames) = OggVorbisFile.Inspect(file);
        return new AudioClip(name, file, rate, channels, (int)frames);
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
