using System.Globalization;

namespace LevelCrossing.Tests.Audio;

/// <summary>
/// Sounds ended early, through the desktop's real sound output: a helper process plays the game's bell and
/// music (switched off, replaced, stopped, faded, cut by the program's end) with the sound library's wave
/// writer as the device. With pure tones in place of the clips, anything above 12 kHz in the recording can
/// only come from the way a sound was ended.
/// </summary>
[Collection(nameof(SoundCutRecordingTests))]
public class SoundCutRecordingTests
{
    const double Ceiling = -0.5;

    [Fact]
    public void Stopping_and_replacing_sounds_in_the_middle_leave_no_step()
    {
        var dir = NewDir();
        try
        {
            var content = Path.Combine(dir, "content");
            // Loops that rise and fall smoothly at their ends, quiet enough that the sum never needs the limiter.
            Write(content, "Audio/SE/Keihou_1", TestClips.Tone(880, 0.92, 1, 0.4, 0.005, 0.02));
            Write(content, "Audio/BGM/Train_1", TestClips.Tone(441, 2.0, 2, 0.3, 0.02, 0.02));
            Write(content, "Audio/BGM/Train_2", TestClips.Tone(630, 2.0, 2, 0.3, 0.02, 0.02));
            var (x, rate) = Record(dir, content);
            var mix = Sum(x);
            double t0 = FirstSound(mix, rate);
            double Level(double from, double to) => Rms(mix, rate, t0 + from, t0 + to);

            // Where the worst burst above 12 kHz lies, and how far below the loudest sample.
            var (worst, at) = HighBandWorst(x, rate, 12000);
            double peak = x.Max(c => c.Max(Math.Abs));
            double burst = 20 * Math.Log10(worst / peak);
            Assert.True(burst < -70, $"a step {burst:0.0} dB under the peak at {at - t0:0.000} s after the first ring");

            // Each sound ended still ends on time: the bell switched off at 1.2 s and the music stopped at 4.3 s
            // are silent 40 ms later; the game's own fade from 5.0 s is half way down 0.55 s in, over by 6.2 s.
            Assert.True(Level(1.24, 1.58) < 1e-4, $"the bell still sounds after it was switched off: {Level(1.24, 1.58):0.00000}");
            double music = Level(4.85, 4.98);
            Assert.InRange(Level(5.53, 5.57) / music, 0.40, 0.62);
            Assert.True(Level(6.16, 6.28) < 1e-4, $"the music still sounds after its fade: {Level(6.16, 6.28):0.00000}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_bell_over_the_music_at_the_top_levels_stays_under_full_scale()
    {
        var dir = NewDir();
        try
        {
            var (x, _) = Record(dir, Path.Combine(AppContext.BaseDirectory, "content"));
            double peak = 20 * Math.Log10(x.Max(c => c.Max(Math.Abs)));
            Assert.True(peak < Ceiling, $"the mix peaks at {peak:0.00} dBFS");
            Assert.True(peak > -12, $"the mix is far too quiet: {peak:0.00} dBFS");
        }
        finally { Directory.Delete(dir, true); }
    }

    static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-cut-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void Write(string content, string resource, byte[] wav)
    {
        var file = Path.Combine(content, resource + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, wav);
    }

    static (float[][] channels, int rate) Record(string dir, string content)
    {
        var wav = Path.Combine(dir, "mix.wav");
        var (code, err) = MixRecordingTests.RunHelper(dir, $"[general]\ndrivers=wave\nperiod_size=256\n[wave]\nfile={wav}\n", "sound-cuts", content);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("silent", err);
        return MixRecordingTests.ReadChannels(File.ReadAllBytes(wav));
    }

    static float[] Sum(float[][] x)
    {
        var mix = new float[x[0].Length];
        foreach (var c in x)
            for (int i = 0; i < mix.Length; i++) mix[i] += c[i];
        return mix;
    }

    static double FirstSound(float[] mix, int rate)
    {
        int i = Array.FindIndex(mix, v => Math.Abs(v) > 0.01f);
        Assert.True(i >= 0, "the recording is silent");
        return i / (double)rate;
    }

    static double Rms(float[] x, int rate, double from, double to)
    {
        int a = (int)(from * rate), b = Math.Min(x.Length, (int)(to * rate));
        Assert.True(b > a, string.Create(CultureInfo.InvariantCulture, $"the recording ends before {to:0.00} s"));
        double e = 0;
        for (int i = a; i < b; i++) e += x[i] * (double)x[i];
        return Math.Sqrt(e / (b - a));
    }

    /// <summary>The largest magnitude above <paramref name="hz"/> (two 12 dB-an-octave high-pass sections), channel
    /// by channel, and its time; the first 5 ms are left out while the filter settles.</summary>
    static (double worst, double at) HighBandWorst(float[][] x, int rate, double hz)
    {
        double w = Math.Tan(Math.PI * hz / rate), q = Math.Sqrt(0.5);
        double b0 = 1 / (1 + w / q + w * w), a1 = 2 * (w * w - 1) * b0, a2 = (1 - w / q + w * w) * b0;
        double worst = 0, at = 0;
        foreach (var c in x)
        {
            double p1 = 0, p2 = 0, q1 = 0, q2 = 0, r1 = 0, r2 = 0, s1 = 0, s2 = 0;
            for (int i = 0; i < c.Length; i++)
            {
                double v = c[i], y = b0 * (v - 2 * p1 + p2) - a1 * q1 - a2 * q2;
                p2 = p1; p1 = v; q2 = q1; q1 = y;
                double z = b0 * (y - 2 * r1 + r2) - a1 * s1 - a2 * s2;
                r2 = r1; r1 = y; s2 = s1; s1 = z;
                if (i > rate / 200 && Math.Abs(z) > worst) (worst, at) = (Math.Abs(z), i / (double)rate);
            }
        }
        return (worst, at);
    }
}
