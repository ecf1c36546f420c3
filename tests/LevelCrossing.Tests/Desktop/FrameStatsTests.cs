/*
 * Checks the timing figures of FrameStats with made-up durations and timestamps, then through a
 * real window. A frame is reported as one or more Update calls, followed by Drawn and Presented,
 * or by Skipped when the picture is not drawn again. Report then gives a line of counts and, for
 * each part of the work, three figures in milliseconds: median, 99th percentile and maximum.
 */
using System.Diagnostics;
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

[Collection(nameof(FrameStatsTests))]
[OwnDisplay]
public class FrameStatsTests
{
    /// <summary>
    /// Turns microseconds into Stopwatch ticks, whose length depends on the machine, so the
    /// expected texts hold everywhere.
    /// </summary>
    static long Us(double us) => (long)Math.Round(us * Stopwatch.Frequency / 1e6);

    [Fact]
    public void Percentiles_and_maximum_of_each_part_of_the_work_and_missed_frames_from_the_gaps()
    {
        var stats = new FrameStats(60);
        long frame = Stopwatch.Frequency / 60, t = 1_000_000;
        for (int i = 1; i <= 100; i++)
        {
            stats.Update(Us(i * 10)); // two steps before one picture count together
            stats.Update(Us(i * 10));
            stats.Drawn(Us(i), Us(2 * i));
            // Frame 50 comes three frame times after the one before it: two frames were missed.
            t += i == 50 ? 3 * frame : frame;
            stats.Presented(Us(5), t);
        }
        var lines = stats.Report(960, 640, "SceneBook").Split('\n');
        // A gap of three frame times holds one picture that came and two that did not, hence 2
        // missed.
        Assert.Equal("window 960x640, scene SceneBook, 100 frames presented, 0 skipped, 2 missed", lines[0]);
        // Frame i spends 2 × 10i µs on updates: frame 50 gives 1.000 ms, frame 99 gives 1.980 and
        // frame 100 gives 2.000.
        Assert.Equal("update: 1.000 1.980 2.000", lines[2]);
        Assert.Equal("drawing list: 0.050 0.099 0.100", lines[3]);
        Assert.Equal("GPU hand-over: 0.100 0.198 0.200", lines[4]);
        // Work adds up the parts of each frame, 20i + i + 2i = 23i µs, so frame 50 gives 1.150 ms.
        // The 5 µs passed to Presented are not in it.
        Assert.Equal("work: 1.150 2.277 2.300", lines[5]);
    }

    [Fact]
    public void A_frame_not_drawn_again_counts_as_skipped_with_its_step_and_list_and_closes_the_gap_to_the_next_picture()
    {
        var stats = new FrameStats(60);
        long frame = Stopwatch.Frequency / 60, t = 1_000_000;
        for (int i = 0; i < 10; i++)
        {
            stats.Update(Us(1000));
            t += frame;
            // Every other frame shows the picture already on the screen.
            if (i % 2 == 0) stats.Skipped(Us(100), t);
            else
            {
                stats.Drawn(Us(100), Us(3000));
                stats.Presented(Us(5), t);
            }
        }
        var lines = stats.Report(960, 640, "SceneTitle").Split('\n');
        // Pictures are two frame times apart here, yet none is missed, because a skipped frame
        // also moves on the time from which the next gap is measured.
        Assert.Equal("window 960x640, scene SceneTitle, 5 frames presented, 5 skipped, 0 missed", lines[0]);
        Assert.Equal("update: 1.000 1.000 1.000", lines[2]);
        // Skipped frames enter as 0 for the hand-over. Of ten values five are 0, and the median is
        // the fifth smallest, so it is 0.000 while the other figures are 3.000.
        Assert.Equal("GPU hand-over: 0.000 3.000 3.000", lines[4]);
        Assert.Equal("work: 1.100 4.100 4.100", lines[5]);
    }

    [SkippableFact]
    public void The_window_writes_the_statistics_file_when_it_quits()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var dir = Path.Combine(Path.GetTempPath(), "lc-stats-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "stats.txt");
        Directory.CreateDirectory(dir);
        using var game = WindowLifecycleTests.StartGame(Path.Combine(dir, "prefs"), "--windowed", "--size", "960x640", "--stats", file,
            "--screenshot-at", "120", "--screenshot", Path.Combine(dir, "shot.png"));
        // Both output streams are read to the end without waiting, so the game cannot stall on a
        // full pipe.
        game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(30000), "the game did not end");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        var lines = File.ReadAllLines(file);
        Assert.Matches(@"^window 960x640, scene SceneSplash, \d+ frames presented, \d+ skipped, \d+ missed$", lines[0]);
        foreach (var part in new[] { "update", "drawing list", "GPU hand-over", "work" })
            Assert.Matches($@"^{part}: \d+\.\d{{3}} \d+\.\d{{3}} \d+\.\d{{3}}$", lines.Single(l => l.StartsWith(part + ":", StringComparison.Ordinal)));
        Directory.Delete(dir, true);
    }
}
