using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace LevelCrossing.Tests.Audio;

/// <summary>
/// The bell through the desktop's real sound output: a helper process rings it with the sound library's
/// wave writer as the device, and the rings are found in the recording at the bell's interval.
/// </summary>
[Collection(nameof(MixRecordingTests))]
public class MixRecordingTests
{
    const double Tolerance = 0.035;

    [Theory]
    [InlineData(0, "Keihou_1", 0.95)]
    [InlineData(1, "Keihou_2", 1.15)]
    [InlineData(2, "Keihou_3", 0.5)]
    public void The_recorded_mix_holds_the_rings_of_the_bell_at_its_interval(int option, string clip, double interval)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-mix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var wav = Path.Combine(dir, "mix.wav");
            var (code, err) = RunHelper(dir, $"[general]\ndrivers=wave\nperiod_size=256\n[wave]\nfile={wav}\n", "bell",
                Path.Combine(AppContext.BaseDirectory, "content"), option.ToString(CultureInfo.InvariantCulture), "3.8");
            Assert.True(code == 0, err);
            Assert.DoesNotContain("silent", err);

            var (mix, rate) = ReadMix(File.ReadAllBytes(wav));
            var found = Onsets(mix, rate);
            var clipFile = AudioClip.FromWav(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Audio", "SE", clip + ".wav")), clip);
            var strikes = Onsets(Samples(clipFile), clipFile.SampleRate);
            Assert.NotEmpty(found);
            Assert.Equal(0.0, strikes[0], 2);

            // Every strike of every ring where the interval puts it, and nothing else.
            double t0 = found[0], end = mix.Length / (double)rate - 0.25;
            var expected = new List<double>();
            for (int k = 0; t0 + k * interval < end; k++)
                foreach (var s in strikes)
                    if (t0 + k * interval + s < end) expected.Add(t0 + k * interval + s);
            string Report() => $"found {string.Join(" ", found.Select(f => (f - t0).ToString("0.000", CultureInfo.InvariantCulture)))}";
            foreach (var e in expected)
                Assert.True(found.Any(f => Math.Abs(f - e) < Tolerance), $"no ring at {e - t0:0.000} s; {Report()}");
            foreach (var f in found)
                Assert.True(expected.Any(e => Math.Abs(f - e) < Tolerance) || f > end, $"a sound at {f - t0:0.000} s; {Report()}");
            Assert.True((end - t0) / interval >= 2.5, Report());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-mix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (code, err) = RunHelper(dir, "[general]\ndrivers=no-such-driver\n", "bell",
                Path.Combine(AppContext.BaseDirectory, "content"), "2", "1.2");
            Assert.Equal(0, code);
            Assert.Single(err.Split('\n'), l => l.Contains("no sound device") && l.Contains("runs silent"));
        }
        finally { Directory.Delete(dir, true); }
    }

    internal static (int code, string stderr) RunHelper(string dir, string audioConfig, params string[] args) =>
        RunHelper(dir, audioConfig, new Dictionary<string, string>(), args);

    internal static (int code, string stderr) RunHelper(string dir, string audioConfig, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, audioConfig);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_CONF"] = conf;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        // A driver list in the environment outranks the one in the configuration file, and would take the
        // recording's wave writer (or the missing driver) away from the helper.
        psi.Environment.Remove("ALSOFT_DRIVERS");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60000)) { p.Kill(true); throw new TimeoutException("the bell helper did not end"); }
        return (p.ExitCode, error.Result + output.Result);
    }

    /// <summary>A recording of 16-bit or 32-bit float samples, all channels summed.</summary>
    static (float[] mix, int rate) ReadMix(byte[] file)
    {
        var (channels, rate) = ReadChannels(file);
        var mix = new float[channels[0].Length];
        foreach (var c in channels)
            for (int i = 0; i < mix.Length; i++) mix[i] += c[i];
        return (mix, rate);
    }

    /// <summary>A recording of 16-bit or 32-bit float samples, channel by channel; the writer may leave the
    /// sizes in the header open, so the data runs to the end of the file.</summary>
    internal static (float[][] channels, int rate) ReadChannels(byte[] file)
    {
        var s = file.AsSpan();
        int at = 12, channels = 0, rate = 0, bits = 0;
        bool isFloat = false;
        while (at + 8 <= file.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(file, at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]);
            int body = at + 8;
            if (id == "fmt ")
            {
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(s[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 14)..]);
                if (tag == 0xFFFE) tag = BinaryPrimitives.ReadUInt16LittleEndian(s[(body + 24)..]);
                isFloat = tag == 3;
            }
            else if (id == "data")
            {
                int bytesPer = bits / 8, frame = bytesPer * channels;
                long length = Math.Min(file.Length - body, size == 0 || size == uint.MaxValue ? long.MaxValue : size);
                var result = new float[channels][];
                for (int c = 0; c < channels; c++)
                {
                    result[c] = new float[length / frame];
                    for (int i = 0; i < result[c].Length; i++)
                    {
                        var x = s[(body + i * frame + c * bytesPer)..];
                        result[c][i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(x) : BinaryPrimitives.ReadInt16LittleEndian(x) / 32768f;
                    }
                }
                return (result, rate);
            }
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("the recording has no data");
    }

    internal static float[] Samples(AudioClip clip)
    {
        var mix = new float[clip.Frames];
        for (int i = 0; i < mix.Length; i++)
            for (int c = 0; c < clip.Channels; c++)
                mix[i] += BinaryPrimitives.ReadInt16LittleEndian(clip.Pcm.AsSpan((i * clip.Channels + c) * 2)) / 32768f;
        return mix;
    }

    /// <summary>Times (seconds) where the level jumps from quiet to loud: a 2 ms window at least a third of the
    /// loudest and four times the loudest of the 40 ms before the window ahead of it, at least 80 ms after the last
    /// one. The window just ahead is left out because it may hold the first part of the same attack: a strike that
    /// starts late in one window would otherwise be measured against itself and missed.</summary>
    internal static List<double> Onsets(float[] x, int rate)
    {
        int win = rate / 500;
        var env = new float[x.Length / win];
        for (int i = 0; i < env.Length; i++)
            for (int j = 0; j < win; j++) env[i] = Math.Max(env[i], Math.Abs(x[i * win + j]));
        float top = env.Length == 0 ? 0 : env.Max();
        var found = new List<double>();
        int last = -1000;
        for (int i = 0; i < env.Length; i++)
        {
            if (env[i] < top / 3 || i - last < 40) continue;
            float before = 0;
            for (int j = Math.Max(0, i - 21); j < i - 1; j++) before = Math.Max(before, env[j]);
            if (env[i] <= 4 * before) continue;
            found.Add(i * (double)win / rate);
            last = i;
        }
        return found;
    }
}
