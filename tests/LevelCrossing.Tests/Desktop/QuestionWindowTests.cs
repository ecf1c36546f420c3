using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

/// <summary>
/// The camera question in the real window on a display with a window manager: it is part of the game's own
/// picture, so the locked game keeps the focus and its keyboard grab, no second window comes up, Return answers it, and a game
/// that ends while it is open leaves nothing of itself running.
/// </summary>
[Collection(nameof(QuestionWindowTests))]
public class QuestionWindowTests(ManagedDisplay display) : IClassFixture<ManagedDisplay>
{
    const string Asked = " dialog open " + "The camera picture";

    [DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    sealed class Game : IDisposable
    {
        readonly List<string> _errors = new();
        public string Prefs { get; } = Path.Combine(Path.GetTempPath(), "lc-ask-" + Guid.NewGuid().ToString("N"));
        public Process Process { get; }

        public Game(ManagedDisplay display, params string[] args)
        {
            Process = WindowLifecycleTests.StartGame(Prefs,
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["LEVELCROSSING_ADS"] = "off" },
                [.. args, "--lang", "en", "--camera", "test:2", "--trace", Prefs + "-trace.txt"]);
            Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.Add(e.Data); };
            Process.OutputDataReceived += (_, _) => { };
            Process.BeginErrorReadLine();
            Process.BeginOutputReadLine();
        }

        public string Errors { get { lock (_errors) return string.Join('\n', _errors); } }

        string Trace()
        {
            if (!File.Exists(Prefs + "-trace.txt")) return "";
            using var s = new FileStream(Prefs + "-trace.txt", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }

        /// <summary>Waits until the log (standard error) or the trace holds <paramref name="text"/>.</summary>
        public void WaitFor(string text, int ms = 20000)
        {
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < ms)
            {
                if (Errors.Contains(text, StringComparison.Ordinal) || Trace().Contains(text, StringComparison.Ordinal)) return;
                Thread.Sleep(100);
            }
            throw new TimeoutException($"'{text}' never came; the log ends with:\n{string.Join('\n', Errors.Split('\n').TakeLast(15))}");
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(true);
            Process.Dispose();
        }
    }

    /// <summary>Where the title's <paramref name="name"/> lies in a window of <paramref name="width"/> × <paramref name="height"/>
    /// pixels: the title laid out headless at that size, its hit area's centre in window pixels. The helper lays it out,
    /// as a world in this process would take the place of the one a test running meanwhile has.</summary>
    static (int x, int y) TitlePlace(string name, int width, int height)
    {
        var (code, output, errors) = HelperProcess.Run("title-place", name, $"{width}x{height}");
        Assert.True(code == 0, $"exit {code}: {errors}");
        var xy = output.Trim().Split('\n')[^1].Split(' ');
        return (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    ulong AskCamera(Game game, int width, int height)
    {
        game.WaitFor("title takes touches");
        var (code, output) = display.Run("xdotool", $"search --onlyvisible --pid {game.Process.Id} --name \"Level Crossing\"");
        Assert.True(code == 0, "no game window: " + output);
        var window = ulong.Parse(output.Split('\n')[0].Trim());
        Thread.Sleep(1000);
        var (x, y) = TitlePlace("Btn_Camera", width, height);
        display.Run("xdotool", $"mousemove --window {window} {x} {y} click 1");
        game.WaitFor(Asked);
        Thread.Sleep(800);
        return window;
    }

    ulong[] Windows(string filter) =>
        display.Run("xdotool", $"search --onlyvisible {filter} --name \"\"").output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ulong.Parse).ToArray();

    [SkippableFact]
    public void In_the_parents_lock_the_camera_question_leaves_the_focus_and_the_keyboard_grab_with_the_game_opens_no_window_and_Return_answers_it()
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        using var game = new Game(display, "--kiosk");
        var window = AskCamera(game, ManagedDisplay.Width, ManagedDisplay.Height);

        Assert.Equal(window.ToString(), display.Run("xdotool", "getwindowfocus").output.Trim());
        Assert.False(X11.KeyboardFree(display.Name!), "another client could take the keyboard");
        // No other window of the game, nor one that belongs to its window (a box kept above it).
        Assert.Equal(new[] { window }, Windows($"--all --pid {game.Process.Id}"));
        Assert.DoesNotContain(Windows(""), w => display.Run("xprop", $"-id {w} WM_TRANSIENT_FOR").output.Contains($"# 0x{window:x}"));

        display.Run("xdotool", "key Return");
        game.WaitFor(" camera permission granted");
        Assert.False(game.Process.HasExited);
    }

    [SkippableTheory]
    [InlineData("terminate")]
    [InlineData("close")]
    [InlineData("chord")] // in the parents' lock
    public void A_game_that_ends_while_the_question_is_open_leaves_no_process_behind(string how)
    {
        Skip.If(display.SkipReason is not null, display.SkipReason);
        bool locked = how == "chord";
        using var game = locked ? new Game(display, "--kiosk") : new Game(display, "--windowed", "--size", "960x640");
        var window = locked ? AskCamera(game, ManagedDisplay.Width, ManagedDisplay.Height) : AskCamera(game, 960, 640);

        if (how == "terminate") Assert.Equal(0, SendSignal(game.Process.Id, 15));
        else if (how == "close") X11.RequestClose(display.Name!, window);
        else
        {
            display.Run("xdotool", "keydown ctrl+shift+q");
            Thread.Sleep(2400);
            display.Run("xdotool", "keyup ctrl+shift+q");
        }
        Assert.True(game.Process.WaitForExit(15000), "the game did not end:\n" + game.Errors);
        Assert.Equal(0, game.Process.ExitCode);
        // A copy forked from the game (a system message box is one, named so) carries its command line, and with it
        // the preferences folder of this run; other programs' processes on the machine are not looked at. One that is
        // on its way out is given a few seconds.
        var sw = Stopwatch.StartNew();
        var left = Left(game.Prefs);
        while (left.Count > 0 && sw.ElapsedMilliseconds < 5000)
        {
            Thread.Sleep(100);
            left = Left(game.Prefs);
        }
        Assert.True(left.Count == 0, "left running: " + string.Join(", ", left.Select(p => $"{p.pid} {p.name}")));
    }

    static List<(string pid, string name)> Left(string prefs) =>
        Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(p => p!.All(char.IsAsciiDigit))
            .Select(p => (pid: p!, command: Read($"/proc/{p}/cmdline"), name: Read($"/proc/{p}/comm").Trim()))
            .Where(p => p.command.Contains(prefs, StringComparison.Ordinal)).Select(p => (p.pid, p.name)).ToList();

    static string Read(string file)
    {
        try { return File.ReadAllText(file); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }
}
