using System.Diagnostics;
using NVorbis;

namespace LevelCrossing.Tools.SoundBuild.Audio;

/// <summary>
/// The music's files: Ogg Vorbis, written by the reference encoder (<c>oggenc</c> of Debian's vorbis-tools, which
/// tools/setup.sh installs) and read back with the decoder the game plays it with, so the checks hear what the
/// game plays. A Vorbis stream carries its exact length in frames, so a loop decoded from it is as long as the clip
/// that went in and starts on its first sample.
/// </summary>
public static class OggVorbis
{
    /// <summary>Vorbis quality 6 (some 120 kbit/s for this music): the decoded music stays within <see cref="MaxErrorDb"/>
    /// of the clip everywhere that matters, and nothing the codec leaves comes near the checks' limits.</summary>
    public const int Quality = 6;

    /// <summary>The most the decoded sound may differ from what went in, as the level of the difference against the
    /// clip's own level (dB).</summary>
    public const double MaxErrorDb = -26;

    const string Encoder = "oggenc";

    /// <summary>Encodes the 16-bit WAV file <paramref name="wav"/> into <paramref name="ogg"/>; the serial number is
    /// fixed so that the same clip always makes the same file.</summary>
    public static void Encode(string wav, string ogg)
    {
        var start = new ProcessStartInfo(Encoder) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--quiet", "--quality", Quality.ToString(), "--serial", "1", "--output", ogg, wav })
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"the Vorbis encoder '{Encoder}' cannot be started ({e.Message}): install vorbis-tools (tools/setup.sh)");
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"{Encoder} failed on {wav}: {errors.Trim()}");
        }
    }

    /// <summary>Every frame of the file, decoded.</summary>
    public static Sound Decode(byte[] bytes, string name) => Decode(bytes, name, out _);

    /// <summary>Every frame of the file, decoded; <paramref name="restartsExactly"/> tells whether the decoder, sent
    /// back to frame 0 as the game does when a loop goes round, gives the same frames again. The decoder's seek is
    /// not exact everywhere (a stream of a single page comes back short), so the build checks it on every loop.</summary>
    public static Sound Decode(byte[] bytes, string name, out bool restartsExactly)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
            int channels = reader.Channels;
            var frames = ReadAll(reader, channels);
            reader.SeekTo(0);
            restartsExactly = ReadAll(reader, channels).SequenceEqual(frames);
            int length = frames.Count / channels;
            var data = new double[channels][];
            for (var c = 0; c < channels; c++)
            {
                data[c] = new double[length];
                for (var i = 0; i < length; i++)
                    data[c][i] = frames[i * channels + c];
            }
            return new Sound(data, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"{name}: not a Vorbis stream that can be decoded ({e.Message})", e);
        }
    }

    static List<float> ReadAll(VorbisReader reader, int channels)
    {
        var frames = new List<float>();
        var block = new float[4096 * channels];
        int n;
        while ((n = reader.ReadSamples(block, 0, block.Length)) > 0)
            frames.AddRange(block.AsSpan(0, n));
        return frames;
    }

    /// <summary>The level of <paramref name="decoded"/> minus <paramref name="original"/> against the original's
    /// level, in dB; +∞ when their lengths or channels differ.</summary>
    public static double ErrorDb(Sound original, Sound decoded)
    {
        if (original.Length != decoded.Length || original.Channels.Length != decoded.Channels.Length) return double.PositiveInfinity;
        double signal = 0, error = 0;
        for (var c = 0; c < original.Channels.Length; c++)
        {
            for (var i = 0; i < original.Length; i++)
            {
                var d = decoded.Channels[c][i] - original.Channels[c][i];
                signal += original.Channels[c][i] * original.Channels[c][i];
                error += d * d;
            }
        }
        return 10 * Math.Log10(error / Math.Max(signal, 1e-30));
    }
}
