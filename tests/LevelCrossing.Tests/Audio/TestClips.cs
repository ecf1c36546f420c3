using System.Buffers.Binary;
using System.Text;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Audio;

/// <summary>Small sine clips written as WAV files into a test world's content folder.</summary>
internal static class TestClips
{
    public const int Rate = 44100;

    /// <summary>A RIFF WAVE file of 16-bit PCM holding a 440 Hz sine of <paramref name="seconds"/>.</summary>
    public static byte[] Sine(double seconds, int channels = 1, int rate = Rate)
    {
        int frames = (int)Math.Round(seconds * rate);
        var pcm = new byte[frames * channels * 2];
        for (int i = 0; i < frames; i++)
        {
            var v = (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 12000);
            for (int c = 0; c < channels; c++) BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan((i * channels + c) * 2), v);
        }
        return Wav(pcm, rate, channels, 16);
    }

    /// <summary>A sine of <paramref name="hz"/> at <paramref name="level"/> (0..1) with raised-cosine fades in and
    /// out (0 for none: a loop of whole periods joins without a seam).</summary>
    public static byte[] Tone(double hz, double seconds, int channels, double level, double fadeIn, double fadeOut, int rate = Rate)
    {
        int frames = (int)Math.Round(seconds * rate), fin = (int)(fadeIn * rate), fout = (int)(fadeOut * rate);
        var pcm = new byte[frames * channels * 2];
        for (int i = 0; i < frames; i++)
        {
            double g = i < fin ? 0.5 - 0.5 * Math.Cos(Math.PI * i / fin) : 1;
            if (frames - i <= fout) g *= 0.5 - 0.5 * Math.Cos(Math.PI * (frames - 1 - i) / fout);
            var v = (short)Math.Round(Math.Sin(i * 2 * Math.PI * hz / rate) * level * g * short.MaxValue);
            for (int c = 0; c < channels; c++) BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan((i * channels + c) * 2), v);
        }
        return Wav(pcm, rate, channels, 16);
    }

    public static byte[] Wav(byte[] data, int rate, int channels, int bits, ushort format = 1)
    {
        var bytes = new byte[44 + data.Length];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return bytes;
    }

    /// <summary>Writes clips (resource path without extension, length in seconds) under the world's content folder.</summary>
    public static void Write(params (string path, double seconds)[] clips)
    {
        foreach (var (path, seconds) in clips) WriteFile(path + ".wav", Sine(seconds));
    }

    public static void WriteFile(string relativePath, byte[] bytes)
    {
        var full = Assets.PathOf(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>A world with every clip the game's cues name: effects of 0.2 s, bells of 0.4 s, music of 2 s.</summary>
    public static TestWorld GameClipWorld()
    {
        var w = TestWorld.WithFiles();
        foreach (var n in new[] { "Ok1", "Ok2", "pi", "Back", "Effect", "touch" }) Write(($"Audio/SE/{n}", 0.2));
        foreach (var n in new[] { "Keihou_1", "Keihou_2", "Keihou_3" }) Write(($"Audio/SE/{n}", 0.4));
        foreach (var n in new[] { "Train_1", "Train_2", "Train_3" }) Write(($"Audio/BGM/{n}", 2.0));
        return w;
    }

    /// <summary>The trace lines of the sound category, without their frame numbers' category word.</summary>
    public static List<string> SoundLines(Engine e) =>
        e.Trace.Lines.Where(l => l.Split(' ')[1] == "sound").ToList();
}
