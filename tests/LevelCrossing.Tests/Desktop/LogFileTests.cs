/*
 * Tests the log file and the holding back of repeated lines, from the outside in. Two helper
 * processes write to one folder at once; then this process logs through the static Log while a
 * LogFile is open on a temporary folder; last, LogFlood is asked directly with made-up times. The
 * file tests read the results from LogFile.FileName and from the older file, which has ".1" added
 * to its name. An open LogFile has to be disposed before its text is checked, as the count of held
 * back lines must be in the file by then.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Desktop;

public class LogFileTests
{
    /// <summary>
    /// The helper's whole line: time stamp, writer's tag, five-digit number and 60 dots. It is
    /// anchored at both ends, so a cut line or two run together do not match. With its line end a
    /// line has 96 bytes, so 2500 of them make 240,000.
    /// </summary>
    static readonly Regex WholeLine = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d (?<tag>[AB]) (?<n>\d{5}) \.{60}$");

    /// <summary>
    /// Starts one writer in a process of its own, so that the two share nothing but the folder.
    /// Standard input is redirected because the writer is told through it when to begin.
    /// </summary>
    static Process StartWriter(string dir, string tag, int count)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"), "log-lines", dir, tag, count.ToString() })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void Two_games_logging_at_once_leave_every_line_whole_and_none_lost_across_the_turn_to_the_older_file()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        // Two writers of about 240 KB each: the file turns into the older one once, with both writing.
        const int Count = 2500;
        using var a = StartWriter(dir.Path, "A", Count);
        using var b = StartWriter(dir.Path, "B", Count);
        try
        {
            // Both must be ready before either is told to go; otherwise the first could be done
            // while the second is still starting, and they would not write at the same time.
            foreach (var p in new[] { a, b }) Assert.Equal("ready", p.StandardOutput.ReadLine());
            a.StandardInput.WriteLine("go");
            b.StandardInput.WriteLine("go");
            foreach (var p in new[] { a, b })
            {
                Assert.True(p.WaitForExit(60000), "a writer did not finish");
                Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
            }
        }
        finally
        {
            foreach (var p in new[] { a, b }) if (!p.HasExited) p.Kill();
        }
        var file = Path.Combine(dir.Path, LogFile.FileName);
        // Without the turn the checks below would say nothing about lines lost during it.
        Assert.True(File.Exists(file + ".1"), "the file never turned into the older one");
        // The older file goes first, so that the joined list is in the order of writing, which the
        // last check in the loop relies on.
        var lines = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file)).ToList();
        var cut = lines.Where(l => !WholeLine.IsMatch(l)).Take(3).ToList();
        Assert.True(cut.Count == 0, "lines not whole: " + string.Join(" | ", cut));
        foreach (var tag in new[] { "A", "B" })
        {
            var numbers = lines.Select(l => WholeLine.Match(l)).Where(m => m.Groups["tag"].Value == tag).Select(m => int.Parse(m.Groups["n"].Value)).ToList();
            // Sorted, the numbers must be exactly 0 to 2499: a gap is a lost line, a double one
            // was written twice.
            Assert.Equal(Enumerable.Range(0, Count), numbers.Order());
            Assert.Equal(numbers.Order(), numbers); // each writer's lines in its own order
        }
    }

    [Fact]
    public void A_line_repeated_every_frame_is_written_a_few_times_then_counted_and_the_history_stays()
    {
        const int Copies = 600;
        using var dir = new TempDir();
        using var world = TestWorld.WithFiles(); // the lines go to a world of this test's own
        // A little over 1,000 characters, so 600 copies written out would be more than 600,000.
        var fault = "error in Update of Manager: " + new string('x', 1000);
        // The block ends the log before the file is read. The test is over well within a minute,
        // so the count line has to be written by the closing.
        using (var log = LogFile.Start(dir.Path))
        {
            Assert.NotNull(log);
            Log.Info("the game started");
            for (int i = 0; i < Copies; i++) Log.Error(fault); // past both files' size, as a fault in every frame would be
            Log.Info("the game quits");
        }
        var file = Path.Combine(dir.Path, LogFile.FileName);
        // No older file means that the held back copies took no room, and the first line was not
        // pushed out by them.
        Assert.False(File.Exists(file + ".1"));
        // Other tests' worlds may log meanwhile: only this test's lines are looked at.
        var texts = File.ReadAllLines(file).Select(l => l[LogFile.Stamp(DateTimeOffset.Now).Length..]).ToList();
        // The stamp was cut off by its length, which leaves the space after it at the start of
        // each text.
        Assert.Contains(" the game started", texts);
        Assert.Contains(" the game quits", texts);
        Assert.Equal(LogFlood.Burst, texts.Count(t => t == " error: " + fault));
        // The burst is 5, as the 55 of 60 in the last test shows, so this line counts 595.
        Assert.Single(texts, t => t == $" … repeated {Copies - LogFlood.Burst} more times: error: {fault}");
    }

    [Fact]
    public void A_folder_that_another_program_keeps_locked_stops_the_log_file_not_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        using var world = TestWorld.WithFiles();
        Directory.CreateDirectory(dir.Path);
        var file = Path.Combine(dir.Path, LogFile.FileName);
        File.WriteAllBytes(file, new byte[LogFile.Limit]); // full: the next line turns it into the older file
        // flock holds the folder's lock for as long as its sleep runs, 60 seconds.
        using var holder = Process.Start(new ProcessStartInfo("flock", [dir.Path, "sleep", "60"]))!;
        try
        {
            // Tries the lock without waiting: -n makes flock fail at once when another has it. If
            // the probe does get the lock, it lets go again as soon as "true" ends.
            bool Held()
            {
                using var probe = Process.Start("flock", ["-n", dir.Path, "true"]);
                probe.WaitForExit();
                return probe.ExitCode != 0;
            }
            // The holder needs a moment to start; a line logged before it has the lock would turn
            // the file and spoil the test.
            var sw = Stopwatch.StartNew();
            while (!Held() && sw.ElapsedMilliseconds < 10000) Thread.Sleep(20);
            Assert.True(Held(), "flock never took the folder");
            using var log = LogFile.Start(dir.Path);
            Assert.NotNull(log);
            // Logged on a thread of its own so that a wait without end fails the test instead of
            // hanging it. The 20 seconds allowed are well below the holder's 60, so the line
            // cannot pass by outlasting the lock.
            var line = new Thread(() => Log.Info("a line while the folder is held"));
            line.Start();
            Assert.True(line.Join(20000), "the line waited for the folder's lock");
            Assert.False(File.Exists(file + ".1"));
        }
        finally
        {
            holder.Kill(entireProcessTree: true); // the lock is held by its sleep
        }
    }

    [Fact]
    public void A_held_back_line_is_counted_once_its_minute_is_over_and_only_counted_while_it_keeps_coming()
    {
        // The time is handed in with each call, so minutes pass here without waiting.
        var flood = new LogFlood();
        var t0 = new DateTimeOffset(2027, 1, 2, 3, 4, 5, TimeSpan.FromHours(9));
        // 60 calls a sixtieth of a second apart, all inside the first second, like a fault in
        // every frame.
        var written = Enumerable.Range(0, 60).Count(i => flood.Admit("fault", t0.AddSeconds(i / 60.0)));
        Assert.Equal(LogFlood.Burst, written);
        Assert.True(flood.Admit("another line", t0.AddSeconds(2))); // other lines are not held back with it
        Assert.Empty(flood.Due(t0.AddSeconds(59)));
        // The minute began with the first line at 0, so nothing is due at 59 but the count is at
        // 61: 60 calls less the 5 written make 55.
        Assert.Equal(["… repeated 55 more times: fault"], flood.Due(t0.AddSeconds(61)));

        // Still coming in the next minute: no new burst, one count line when that minute is over.
        Assert.False(flood.Admit("fault", t0.AddSeconds(70)));
        Assert.False(flood.Admit("fault", t0.AddSeconds(80)));
        Assert.Empty(flood.Due(t0.AddSeconds(100)));
        // The second minute follows on from the first and does not start with the line at 70,
        // since it would then last until 130 and nothing would be due at 125.
        Assert.Equal(["… repeated 2 more times: fault"], flood.Due(t0.AddSeconds(125)));

        // A minute without it: forgotten, so it is written again when it comes back.
        Assert.Empty(flood.Due(t0.AddSeconds(190)));
        // The look at 190 came more than a minute after the count at 125 with no line between,
        // which dropped the entry; the next one counts as new.
        Assert.True(flood.Admit("fault", t0.AddSeconds(200)));
    }
}
