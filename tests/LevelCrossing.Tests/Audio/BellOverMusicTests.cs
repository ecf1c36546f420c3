using System.Globalization;
using System.Text;
using LevelCrossing.Tests.Support;
using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Review;

namespace LevelCrossing.Tests.Audio;

/// <summary>
/// The bell over the trains' music in the desktop's real mix at the first-run volumes: a helper process per bell
/// rings it while each train's music plays in turn, recorded through the sound library's wave writer. Every strike
/// must stand clear of the music: the loudest 50 ms of the strike at least 6 dB above the 200 ms of mix before it.
/// Each recording's spectrogram and the levels are kept in <c>review/mix</c> beside the clips' review.
/// </summary>
[Collection(nameof(BellOverMusicTests))]
public class BellOverMusicTests
{
    const double LeastDb = 6;
    const double SecondsEach = 2.6;
    // How far a strike may lie from where its ring's frame puts it: a frame, a block of the mix and the writer's timer.
    const double Search = 0.015;
    const double Strike = 0.05, Before = 0.2, Gap = 0.005;

    static readonly (string Clip, int Option)[] Bells = { ("Keihou_1", 0), ("Keihou_2", 1), ("Keihou_3", 2) };

    [Fact]
    public async Task Every_strike_of_each_bell_stands_clear_above_each_train_s_music()
    {
        var recordings = await Task.WhenAll(Bells.Select(b => Task.Run(() => Record(b.Option))));
        var review = RepoFolder.File("artifacts/content/review/mix");
        Directory.CreateDirectory(review);
        var table = new StringBuilder("Each bell strike over each train's music in the real mix at the first-run volumes: the loudest 50 ms of\n"
            + $"the strike against the 200 ms of mix before it, K-weighted, in dB (at least {LeastDb} dB).\n"
            + "bell       train    strikes  least  median\n");
        var faults = new List<string>();
        for (int b = 0; b < Bells.Length; b++)
        {
            var (channels, rate, rings, trains) = recordings[b];
            var bell = Bells[b].Clip;
            FrequencyPicture.Write(new LevelCrossing.Tools.SoundBuild.Audio.Sound(channels.Select(c => c.Select(v => (double)v).ToArray()).ToArray(), rate),
                $"{bell} over {string.Join(", ", trains.Select(t => t.Name))}", Path.Combine(review, bell + ".spectrogram.png"));
            var strikes = Strikes(channels, rate, rings, trains, StrikeOffsets(bell));
            foreach (var (train, _) in trains)
            {
                var margins = strikes.Where(s => s.Train == train).Select(s => s.Margin).Order().ToList();
                if (margins.Count < 3)
                {
                    faults.Add($"{bell} over {train}: only {margins.Count} strikes recorded");
                    continue;
                }
                table.Append(CultureInfo.InvariantCulture, $"{bell,-10} {train,-8} {margins.Count,7} {margins[0],6:0.0} {margins[margins.Count / 2],7:0.0}\n");
                faults.AddRange(strikes.Where(s => s.Train == train && s.Margin < LeastDb).Select(s =>
                    string.Create(CultureInfo.InvariantCulture, $"{bell} over {train}: the strike at {s.At:0.000} s stands {s.Margin:0.0} dB above the music")));
            }
        }
        File.WriteAllText(Path.Combine(review, "strikes.txt"), table.ToString());
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + table);
    }

    /// <summary>Where in a ring the bell strikes, seconds from its start, found in the clip itself.</summary>
    static List<double> StrikeOffsets(string bell)
    {
        var clip = AudioClip.FromWav(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Audio", "SE", bell + ".wav")), bell);
        return MixRecordingTests.Onsets(MixRecordingTests.Samples(clip), clip.SampleRate);
    }

    static (float[][] Channels, int Rate, List<int> Rings, List<(string Name, int Frame)> Trains) Record(int option)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-bell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var wav = Path.Combine(dir, "mix.wav");
            var (code, output) = MixRecordingTests.RunHelper(dir, $"[general]\ndrivers=wave\nperiod_size=256\n[wave]\nfile={wav}\n", "bell-trains",
                Path.Combine(AppContext.BaseDirectory, "content"), option.ToString(CultureInfo.InvariantCulture),
                SecondsEach.ToString(CultureInfo.InvariantCulture));
            Assert.True(code == 0, output);
            Assert.DoesNotContain("silent", output);
            var lines = output.Split('\n').Select(l => l.Trim().Split(' ')).ToList();
            var rings = lines.Where(w => w is ["ring", _]).Select(w => int.Parse(w[1], CultureInfo.InvariantCulture)).ToList();
            var trains = lines.Where(w => w is ["train", _, _]).Select(w => (w[1], int.Parse(w[2], CultureInfo.InvariantCulture))).ToList();
            var (channels, rate) = MixRecordingTests.ReadChannels(File.ReadAllBytes(wav));
            return (channels, rate, rings, trains);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Every strike whose 200 ms before lie wholly in one train's music: its time from the first ring, the train,
    /// and how far its loudest 50 ms stand above those 200 ms. The first ring, with the bell alone, marks the start.</summary>
    static List<(double At, string Train, double Margin)> Strikes(float[][] channels, int rate, List<int> rings,
        List<(string Name, int Frame)> trains, List<double> offsets)
    {
        var power = WeightedPower(channels, rate);
        int first = Array.FindIndex(channels[0], v => Math.Abs(v) > 0.01f);
        Assert.True(first >= 0 && rings.Count > 0 && trains.Count > 0, "the recording holds no ring");
        int At(double seconds) => first + (int)Math.Round(seconds * rate);
        double Level(int from, int length) => (power[from + length] - power[from]) / length;
        int strike = (int)(Strike * rate), before = (int)(Before * rate), gap = (int)(Gap * rate), search = (int)(Search * rate);
        int guard = (int)(0.03 * rate);

        var found = new List<(double, string, double)>();
        foreach (var ring in rings)
            foreach (var offset in offsets)
            {
                int expected = At(ring / 60.0 - rings[0] / 60.0 + offset);
                if (expected - search - gap - before < 0 || expected + search + strike >= power.Length) continue;
                int best = expected - search;
                for (int s = expected - search; s <= expected + search; s++)
                    if (Level(s, strike) > Level(best, strike)) best = s;
                int from = best - gap - before;
                var train = trains.LastOrDefault(t => At((t.Frame - rings[0]) / 60.0) + guard <= from);
                bool cut = trains.Any(t => At((t.Frame - rings[0]) / 60.0) is var start && start > from - guard && start < best + strike);
                if (train.Name is null || cut) continue;
                found.Add(((best - first) / (double)rate, train.Name, 10 * Math.Log10(Level(best, strike) / Level(from, before))));
            }
        return found;
    }

    /// <summary>The running sum of the K-weighted power, channels averaged, as the content build's loudness meter
    /// weighs it: the ear hears the upper mids, where a bell sounds, louder than the bass.</summary>
    static double[] WeightedPower(float[][] channels, int rate)
    {
        var sum = new double[channels[0].Length + 1];
        var power = new double[channels[0].Length];
        foreach (var c in channels)
        {
            var shelf = Biquad.KShelf(rate);
            var low = Biquad.KHighpass(rate);
            for (int i = 0; i < c.Length; i++)
            {
                double y = low.Process(shelf.Process(c[i]));
                power[i] += y * y / channels.Length;
            }
        }
        for (int i = 0; i < power.Length; i++) sum[i + 1] = sum[i] + power[i];
        return sum;
    }
}
