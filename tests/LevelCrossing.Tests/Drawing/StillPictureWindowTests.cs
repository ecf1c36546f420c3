using System.Diagnostics;
using System.Runtime.InteropServices;
using LevelCrossing.Tests.Desktop;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

/// <summary>
/// The real game on a still title: the frames that would draw the picture already on the screen are not drawn,
/// yet the window shows its whole picture whenever it may have lost it, after a change of size and after another
/// window lay over it.
/// </summary>
[Collection(nameof(StillPictureWindowTests))]
[OwnDisplay]
public class StillPictureWindowTests
{
    sealed class StillTitle : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "lc-still-" + Guid.NewGuid().ToString("N"));
        public readonly Process Game;
        public readonly ulong Window;

        public string Stats => Path.Combine(Dir, "stats.txt");

        [DllImport("libc", EntryPoint = "kill")]
        static extern int SendSignal(int pid, int signal);

        public StillTitle()
        {
            Directory.CreateDirectory(Dir);
            var trace = Path.Combine(Dir, "trace.txt");
            Game = WindowLifecycleTests.StartGame(Path.Combine(Dir, "prefs"),
                new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Name, ["LEVELCROSSING_ADS"] = "off" },
                "--windowed", "--size", "960x640", "--camera", "none", "--lang", "en", "--trace", trace, "--stats", Stats);
            Game.ErrorDataReceived += (_, _) => { };
            Game.OutputDataReceived += (_, _) => { };
            Game.BeginErrorReadLine();
            Game.BeginOutputReadLine();
            Window = WindowLifecycleTests.WaitForWindow(Game);
            var sw = Stopwatch.StartNew();
            while (!TitleIdle(trace))
            {
                if (sw.ElapsedMilliseconds > 40000) throw new TimeoutException("the title did not come to rest within 40 s");
                Thread.Sleep(100);
            }
            Thread.Sleep(1500);
        }

        static bool TitleIdle(string trace)
        {
            if (!File.Exists(trace)) return false;
            using var s = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var text = new StreamReader(s).ReadToEnd();
            int title = text.IndexOf(" scene SceneTitle", StringComparison.Ordinal);
            return title >= 0 && text.IndexOf(" cover idle", title, StringComparison.Ordinal) >= 0;
        }

        public (int width, int height, byte[] rgba) Picture(string name)
        {
            var file = Path.Combine(Dir, name + ".png");
            var (code, output) = VirtualDisplay.Run("/usr/bin/import", $"-window {Window} png:{file}", 10000);
            Assert.True(code == 0, "the window could not be captured: " + output);
            return PngFile.Read(file);
        }

        /// <summary>Another window over the game's, taken away again.</summary>
        public void CoverAndUncover()
        {
            var (_, geometry) = VirtualDisplay.Run("xdotool", $"getwindowgeometry {Window}");
            var at = geometry.Split('\n').First(l => l.Contains("Position:")).Split(':')[1].Trim().Split(' ')[0];
            var name = "cover-" + Guid.NewGuid().ToString("N");
            var cover = Path.Combine(Dir, name + ".png");
            VirtualDisplay.Run("/usr/bin/convert", $"-size 1100x800 xc:magenta png:{cover}");
            var psi = new ProcessStartInfo("/usr/bin/display", $"-geometry +{at.Replace(',', '+')} {cover}");
            psi.Environment["DISPLAY"] = VirtualDisplay.Name;
            using var other = Process.Start(psi)!;
            try
            {
                var (found, _) = VirtualDisplay.Run("xdotool", $"search --sync --onlyvisible --name {name}", 15000);
                Assert.Equal(0, found);
                Thread.Sleep(500);
            }
            finally
            {
                other.Kill();
                other.WaitForExit();
            }
            Thread.Sleep(700);
        }

        /// <summary>Ends the game through its quit path; answers the first line of its statistics.</summary>
        public string Quit()
        {
            Assert.Equal(0, SendSignal(Game.Id, 15)); // SIGTERM: the stats are written at quit
            Assert.True(Game.WaitForExit(15000), "the game did not end after SIGTERM");
            return File.ReadAllLines(Stats)[0];
        }

        public void Dispose()
        {
            if (!Game.HasExited) Game.Kill(true);
            Game.Dispose();
            try { Directory.Delete(Dir, true); } catch (IOException) { }
        }
    }

    static void SkipWithoutTools()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/import") && File.Exists("/usr/bin/display"),
            "xdotool and imagemagick are needed (bash tools/setup.sh installs them)");
    }

    [SkippableFact]
    public void A_still_title_skips_its_frames_and_a_resized_window_shows_the_title_at_its_new_size()
    {
        SkipWithoutTools();
        using var still = new StillTitle();
        var before = still.Picture("before");
        Assert.Equal((960, 640), (before.width, before.height));
        VirtualDisplay.Run("xdotool", $"windowsize {still.Window} 720 480");
        Thread.Sleep(1500);
        var after = still.Picture("after");
        Assert.Equal((720, 480), (after.width, after.height));
        // The same picture at three quarters of the size: every pixel of the smaller one near the mean of the four
        // pixels it stands for, where a picture left from before the change would differ by far.
        Assert.True(MeanDifference(before, after) < 6, $"the resized window does not show the title (mean difference {MeanDifference(before, after):0.0})");

        var stats = still.Quit();
        var m = System.Text.RegularExpressions.Regex.Match(stats, @"(\d+) frames presented, (\d+) skipped");
        Assert.True(m.Success, stats);
        // Three seconds of a still title are 180 frames: nearly all of them are not drawn again.
        Assert.True(int.Parse(m.Groups[2].Value) >= 120, stats);
    }

    [SkippableFact]
    public void A_still_title_covered_by_another_window_is_whole_again_when_uncovered()
    {
        SkipWithoutTools();
        using var still = new StillTitle();
        var before = still.Picture("before");
        still.CoverAndUncover();
        var after = still.Picture("after");
        Assert.Equal((before.width, before.height), (after.width, after.height));
        int differ = 0;
        for (int i = 0; i < before.rgba.Length; i += 4)
            if (before.rgba[i] != after.rgba[i] || before.rgba[i + 1] != after.rgba[i + 1] || before.rgba[i + 2] != after.rgba[i + 2]) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ from the picture before the window was covered");
    }

    /// <summary>Mean difference per channel of <paramref name="small"/> from <paramref name="large"/> scaled to its size.</summary>
    static double MeanDifference((int width, int height, byte[] rgba) large, (int width, int height, byte[] rgba) small)
    {
        double sum = 0;
        for (int y = 0; y < small.height; y++)
            for (int x = 0; x < small.width; x++)
                for (int c = 0; c < 3; c++)
                {
                    double area = 0;
                    int x0 = x * large.width / small.width, x1 = (x + 1) * large.width / small.width;
                    int y0 = y * large.height / small.height, y1 = (y + 1) * large.height / small.height;
                    for (int ly = y0; ly < y1; ly++)
                        for (int lx = x0; lx < x1; lx++) area += large.rgba[(ly * large.width + lx) * 4 + c];
                    area /= (x1 - x0) * (y1 - y0);
                    sum += Math.Abs(area - small.rgba[(y * small.width + x) * 4 + c]);
                }
        return sum / (small.width * small.height * 3);
    }
}
