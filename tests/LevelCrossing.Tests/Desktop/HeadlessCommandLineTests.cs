/*
 * Runs the desktop program's Main without a window and judges it by its exit status, its messages
 * and the files it leaves. Most tests call Main inside the test process through RunTrace or
 * RunQuietly, which give back the trace lines or the status with the error text. Status 0 means
 * the run went well, and 2 goes with a message about arguments or files. Only the signal test
 * starts the game as a separate process, since a signal would hit the test run itself.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

public class HeadlessCommandLineTests
{
    /// <summary>
    /// Only makes up a unique path and creates nothing; the program or the test writes there later.
    /// </summary>
    static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-{name}");

    [Fact]
    public void A_headless_run_writes_its_trace_and_the_tree_at_the_asked_frame()
    {
        var trace = Temp("trace.txt");
        var dump = Temp("dump.txt");
        var input = Temp("input.txt");
        var prefs = Temp("prefs");
        // A script line is a frame number, an action and its values; lines starting with # are
        // comments.
        File.WriteAllText(input, "# a tap and the back key\n5 tap 480 320\n8 back\n");
        Log.ToConsole = false;
        int code = LevelCrossing.Desktop.Program.Main(new[]
        {
            "--headless", "--frames", "30", "--trace", trace, "--dump-at", "10", "--dump", dump,
            "--input", input, "--prefs", prefs,
            "--content", Path.Combine(AppContext.BaseDirectory, "content"),
        });
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.EndsWith(" scene SceneSplash"));
        var tree = File.ReadAllText(dump);
        // The dump is taken at the frame asked for, 10, although the run goes on to 30.
        Assert.StartsWith("frame 10 scene SceneSplash", tree);
        Assert.Contains("Canvas [on] pos=(480,320,0) size=(960,640) screen=(0,0,960,640)", tree);
    }

    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Catches what Main writes to the error stream. Console.Error and Log.ToConsole are shared by
    /// the whole process; the former is put back in finally, the latter stays off.
    /// </summary>
    static (int code, string err) RunQuietly(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        Log.ToConsole = false;
        try { return (LevelCrossing.Desktop.Program.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    /// <summary>
    /// Each call gets a new preferences folder, so no run starts from values saved by an earlier
    /// one. Comparing two traces line by line depends on that.
    /// </summary>
    static string[] RunTrace(params string[] extra)
    {
        var trace = Temp("trace.txt");
        var input = Temp("input.txt");
        // The script has a tap and a drag, so that input is part of what the traces record.
        File.WriteAllText(input, "20 tap 480 320\n40 down 100 100\n41 move 200 100\n45 up\n");
        var args = new[] { "--headless", "--frames", "400", "--trace", trace, "--input", input, "--prefs", Temp("prefs"), "--content", Content };
        var (code, err) = RunQuietly(args.Concat(extra).ToArray());
        // A failed run shows its own error text as the test's message.
        Assert.True(code == 0, err);
        return File.ReadAllLines(trace);
    }

    [Theory]
    [InlineData("ja", true)]
    [InlineData("en", false)]
    public void The_game_runs_in_the_language_of_the_command_line_whatever_the_system_has(string lang, bool japanese)
    {
        RunTrace("--lang", lang);
        // The run took place in this process, so the language it settled on can still be read from
        // the static field.
        Assert.Equal(japanese, LevelCrossing.Frame.gmDat.now_lang_jp);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("pt")]
    [InlineData("nl")]
    public void Each_language_of_a_catalogue_is_taken_by_the_command_line(string lang)
    {
        var trace = RunTrace("--lang", lang);
        Assert.Contains(trace, l => l.Contains($" log language: {lang} (", StringComparison.Ordinal));
        // The flag is true for Japanese alone, so these languages have to leave it off.
        Assert.False(LevelCrossing.Frame.gmDat.now_lang_jp);
    }

    [Fact]
    public void A_language_without_a_catalogue_is_refused_with_the_list()
    {
        var (code, err) = RunQuietly("--headless", "--lang", "sv");
        Assert.Equal(2, code);
        Assert.Contains("--lang takes one of de, en, es, fr, it, ja, nl, pt, not 'sv'", err);
    }

    [Fact]
    public void A_seed_is_named_on_the_first_line_and_replays_the_run_exactly()
    {
        // The same seed with the same script must give the same trace, line for line.
        var seeded = RunTrace("--seed", "42");
        Assert.Equal("0 seed 42", seeded[0]);
        Assert.Equal(seeded, RunTrace("--seed", "42"));

        var unseeded = RunTrace();
        Assert.Matches(@"^0 seed \d+$", unseeded[0]);
        // An unseeded run picks a seed and names it on its first line. Cutting off "0 seed "
        // leaves the number, and passing it back must reproduce that run too.
        Assert.Equal(unseeded, RunTrace("--seed", unseeded[0]["0 seed ".Length..]));
    }

    [Theory]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--seed", "x")]
    public void A_seed_outside_the_whole_numbers_of_the_generator_is_refused(params string[] args)
    {
        // Covers a negative number, a value one above the largest 32-bit integer (2147483647) and
        // a text that is no number.
        var (code, err) = RunQuietly(new[] { "--headless" }.Concat(args).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("--seed needs a whole number", err);
    }

    [Theory]
    [InlineData("--content")]
    [InlineData("--prefs")]
    [InlineData("--trace")]
    [InlineData("--input")]
    [InlineData("--dump")]
    [InlineData("--font")]
    public void An_empty_path_is_refused_instead_of_meaning_the_current_folder(string option)
    {
        var args = new List<string> { "--headless", "--frames", "5", option, "" };
        // A dump needs both its frame and its file, so the frame is supplied to make the empty
        // path the only thing wrong.
        if (option == "--dump") args.AddRange(new[] { "--dump-at", "1" });
        var (code, err) = RunQuietly(args.ToArray());
        Assert.Equal(2, code);
        Assert.Contains($"{option} needs a path, not an empty text", err);
    }

    [SkippableFact]
    public void A_trace_that_cannot_be_written_to_the_end_gives_a_message_and_status_2_and_the_run_is_done()
    {
        // Writing to /dev/full fails as on a full disk, although the file opens normally. The test
        // is skipped on systems that lack it.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var prefs = Temp("prefs");
        var (code, err) = RunQuietly("--headless", "--frames", "200", "--trace", "/dev/full", "--prefs", prefs, "--content", Content);
        Assert.Equal(2, code);
        Assert.Contains("the trace file /dev/full could not be written to the end", err);
        // The trace's failure must not cost the player's data: the preferences have to be on disk
        // even though the status is 2.
        Assert.True(File.Exists(Path.Combine(prefs, "prefs.json")), "the run did not end through its final save");
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames", "many")]
    [InlineData("--dump-at", "3")]
    [InlineData("--lang", "sv")]
    [InlineData("--camera", "webcam")]
    [InlineData("--camera", "test:99")]
    [InlineData("--size", "32767x32767")]
    [InlineData("--size", "100x100")]
    [InlineData("--headless", "--stats", "stats.txt")]
    [InlineData("--headless", "--screenshot-at", "1", "--screenshot", "x.png")]
    public void Odd_arguments_are_refused_with_a_message_and_no_run(params string[] args)
    {
        // Each row is refused while the arguments are being read, with the program's name in front
        // and the usage text along with it.
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, LevelCrossing.Desktop.Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.StartsWith("LevelCrossing: ", err.ToString());
        Assert.Contains("usage:", err.ToString());
    }

    [Fact]
    public void A_trace_file_that_cannot_be_written_is_refused_with_a_message()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The folder does not exist, so opening the trace fails at the start, unlike the full
        // device, which fails during writing.
        try { Assert.Equal(2, LevelCrossing.Desktop.Program.Main(new[] { "--headless", "--trace", "/nonexistent-folder/trace.txt" })); }
        finally { Console.SetError(old); }
        Assert.Contains("the trace file cannot be written", err.ToString());
    }

    [Fact]
    public void A_broken_input_script_names_the_file_and_line()
    {
        var input = Temp("input.txt");
        File.WriteAllText(input, "1 tap 1 1\n2 jump 3 4\n");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, LevelCrossing.Desktop.Program.Main(new[] { "--headless", "--input", input })); }
        finally { Console.SetError(old); }
        Assert.Contains(input + ":2: unknown action", err.ToString());
    }

    /// <summary>
    /// The C library's kill, which sends a signal to a process and returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    [InlineData(1)]  // SIGHUP
    public void A_signal_ends_a_headless_run_through_the_quit_path_with_the_trace_and_preferences_whole(int signal)
    {
        var prefs = Temp("prefs");
        var trace = Temp("trace.txt");
        // A test run started in the background of a script has SIGINT ignored, and so, as programs do, has every
        // process it starts: the game is given the signal's default, as when started from a terminal.
        var psi = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The frame count is far too high to be reached, so only the signal can end the run. The
        // env command replaces itself with dotnet and keeps its process number, so game.Id is the
        // game and the signal reaches it directly.
        foreach (var a in new[] { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "LevelCrossing.Desktop.dll"), "--headless", "--frames", "2000000000",
                                  "--trace", trace, "--prefs", prefs, "--content", Content })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        // Keeps emptying the error stream, with the lines dropped, so the game cannot block on
        // writing to it.
        game.BeginErrorReadLine();
        try
        {
            // The preferences file is saved early in the run, so its appearance tells that the
            // game is up. It is looked for every 50 ms for up to 20 seconds, or until the game has
            // ended.
            var prefsFile = Path.Combine(prefs, "prefs.json");
            var sw = Stopwatch.StartNew();
            while (!File.Exists(prefsFile) && sw.ElapsedMilliseconds < 20000 && !game.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(prefsFile), "the game never saved its first-run values");
            // Gives the game a little time past that save, so the signal arrives while frames are
            // running.
            Thread.Sleep(300);
            Assert.Equal(0, SendSignal(game.Id, signal));
            Assert.True(game.WaitForExit(15000), "the run did not end after the signal");
            Assert.Equal(0, game.ExitCode);
            // The seed line at the start and the quit line show that the trace was written out to
            // its end and the run left by the normal way.
            var lines = File.ReadAllLines(trace);
            Assert.StartsWith("0 seed ", lines[0]);
            Assert.Contains(lines, l => l.EndsWith(" scene SceneSplash"));
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d+ quit$"));
            // A file cut off in the middle of a save would not parse as JSON.
            Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(File.ReadAllBytes(prefsFile)).RootElement.ValueKind);
        }
        finally
        {
            // When an assertion fails the game may still be running, and with its frame count it
            // would go on long after the test.
            if (!game.HasExited) game.Kill(true);
        }
    }
}
