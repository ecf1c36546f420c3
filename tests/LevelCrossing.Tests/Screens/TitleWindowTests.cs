using System.Diagnostics;
using LevelCrossing.Tests.Desktop;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

/// <summary>
/// The real game in a window on the test display, driven by real mouse clicks (xdotool) and followed through its
/// trace file: splash, title, play, the option panel's way back, the title again, and the back key that quits.
/// Screenshots of each stop stay in screens/flow/ beside the tests for a person to look at.
/// </summary>
[Collection(nameof(TitleWindowTests))]
[OwnDisplay]
public class TitleWindowTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "screens", "flow");

    sealed class Followed(string trace)
    {
        public List<string> Lines() => File.Exists(trace) ? ReadShared(trace) : new();

        static List<string> ReadShared(string path)
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(s);
            return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        }

        /// <summary>Waits until the trace holds <paramref name="count"/> lines ending with <paramref name="end"/>.</summary>
        public void WaitFor(string end, int count = 1, int ms = 30000)
        {
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < ms)
            {
                if (Lines().Count(l => l.EndsWith(end, StringComparison.Ordinal)) >= count) return;
                Thread.Sleep(100);
            }
            throw new TimeoutException($"the trace never showed '{end}' ({count}x); it ends with:\n" + string.Join('\n', Lines().TakeLast(15)));
        }
    }

    static void Mouse(ulong window, string what) => VirtualDisplay.Run("xdotool", $"mousemove --window {window} {what}");

    /// <summary>The game in a 960x640 window without advertising, its trace beside the preferences folder.</summary>
    static System.Diagnostics.Process StartWindow(string prefs, string lang)
    {
        var game = WindowLifecycleTests.StartGame(prefs,
            new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Name, ["LEVELCROSSING_ADS"] = "off" },
            "--lang", lang, "--windowed", "--size", "960x640", "--trace", prefs + "-trace.txt");
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return game;
    }

    static void Shot(string name) => VirtualDisplay.Run("import", $"-window root \"{Path.Combine(Folder, name + ".png")}\"");

    [SkippableFact]
    public void Mouse_clicks_lead_from_the_splash_through_the_title_into_play_and_back_and_the_back_key_quits()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/import"), "xdotool and imagemagick are needed (bash tools/setup.sh installs them)");
        Directory.CreateDirectory(Folder);
        var prefs = Path.Combine(Path.GetTempPath(), "lc-flow-" + Guid.NewGuid().ToString("N"));
        var trace = new Followed(prefs + "-trace.txt");
        using var game = StartWindow(prefs, "en");
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            trace.WaitFor(" scene SceneSplash");
            Shot("1_splash");
            trace.WaitFor(" scene SceneTitle");
            trace.WaitFor(" cover idle");
            Shot("2_title");

            // The start button: the middle of the window, 300 above its bottom edge.
            Mouse(window, "480 340 click 1");
            trace.WaitFor(" scene SceneBook"); // a first run plays style B
            trace.WaitFor(" cover idle", 2);
            Shot("3_play");

            // A long press on the option button's corner opens the panel; its back button leads to the title.
            Mouse(window, "864 96 mousedown 1");
            Thread.Sleep(2500);
            Mouse(window, "864 96 mouseup 1");
            Thread.Sleep(1200);
            Shot("4_option_panel");
            Mouse(window, "670 490 click 1");
            trace.WaitFor(" scene SceneTitle", 2);
            Thread.Sleep(1500);
            Shot("5_title_again");

            VirtualDisplay.Run("xdotool", $"key --window {window} Escape");
            Assert.True(game.WaitForExit(15000), "the back key on the title did not end the game");
            Assert.Equal(0, game.ExitCode);
            var lines = trace.Lines();
            Assert.Contains(lines, l => l.EndsWith(" quit"));
            Assert.DoesNotContain(lines, l => l.Split(' ')[1] == "error");
            Assert.True(File.Exists(Path.Combine(prefs, Preferences.FileName)));
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    [SkippableTheory]
    [InlineData("en", "Go to webpage?")]
    [InlineData("ja", "ぴこらシリーズのホームページをみますか？")]
    public void The_homepage_question_is_drawn_in_the_window_and_Return_Escape_and_its_No_button_answer(string lang, string question)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        Skip.IfNot(File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/import"), "xdotool and imagemagick are needed (bash tools/setup.sh installs them)");
        Directory.CreateDirectory(Folder);
        var prefs = Path.Combine(Path.GetTempPath(), "lc-box-" + Guid.NewGuid().ToString("N"));
        var trace = new Followed(prefs + "-trace.txt");
        using var game = StartWindow(prefs, lang);
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            trace.WaitFor(" scene SceneTitle");
            trace.WaitFor(" cover idle");
            var answers = new (string how, string answer, string log)[] { ("Return", "yes", "OK"), ("Escape", "no", "CANCEL"), ("button", "no", "CANCEL") };
            for (int i = 0; i < answers.Length; i++)
            {
                Mouse(window, "836 52 click 1"); // the homepage button in the top right corner
                trace.WaitFor(" dialog open " + question, i + 1);
                Thread.Sleep(300);
                if (i == 0) Shot("6_homepage_question_" + lang);
                // A click on the start button behind the open question starts nothing.
                Mouse(window, "480 340 click 1");
                Thread.Sleep(500);
                Assert.DoesNotContain(trace.Lines(), l => l.Contains(" sound start ") && l.Contains("clip=Ok1"));

                var (how, answer, log) = answers[i];
                if (how == "button") Mouse(window, "650 448 click 1"); // the No button, right of the board's middle
                else VirtualDisplay.Run("xdotool", $"key --window {window} {how}");
                trace.WaitFor(" dialog answer " + answer, answers.Take(i + 1).Count(a => a.answer == answer));
                trace.WaitFor(" log " + log, answers.Take(i + 1).Count(a => a.log == log));
            }
            // Escape answered the question and did not also quit the title.
            Assert.False(game.HasExited);
            // Yes asked the system to open the homepage (or said why it could not).
            Assert.Contains(trace.Lines(), l => l.Contains("https://") && (l.Contains(" link ") || l.Contains(" error link ")));

            // The title takes touches again once the question is answered.
            Mouse(window, "480 340 click 1");
            trace.WaitFor(" scene SceneBook");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }
}
