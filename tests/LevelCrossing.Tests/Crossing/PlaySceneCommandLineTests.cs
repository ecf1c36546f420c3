/*
 * Runs the desktop program's Main inside the test process with a fixed seed, so the same script
 * gives a run that can be checked to the frame. Play writes the script to a temp file, starts the
 * game, and turns the trace it leaves into a Run of (frame, kind, text) entries plus one dump of
 * the scene. Each test then asks that Run when a sound, scene change or advertisement event
 * happened and compares it with the frames written in its script. Moving a script line therefore
 * means moving the expected frames with it.
 */
namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The play scenes end to end through the headless command line: a new player's run from the splash over the title
/// into play, driven by an input script that names the objects it touches, and read back from the trace.
/// </summary>
public class PlaySceneCommandLineTests
{
    static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-{name}");

    sealed record Run(List<(long frame, string kind, string text)> Trace, string Dump)
    {
        /// <summary>
        /// Throws when nothing matches, so an event that never happened fails the test at the
        /// lookup itself.
        /// </summary>
        public long First(string kind, string contains, long from = 0) =>
            Trace.First(t => t.frame >= from && t.kind == kind && t.text.Contains(contains)).frame;

        /// <summary>
        /// Both ends count: with from equal to to it asks about a single frame.
        /// </summary>
        public bool Any(string kind, string contains, long from, long to) =>
            Trace.Any(t => t.frame >= from && t.frame <= to && t.kind == kind && t.text.Contains(contains));
    }

    static Run Play(string script, int frames, int dumpAt)
    {
        string trace = Temp("trace.txt"), input = Temp("input.txt"), dump = Temp("dump.txt");
        File.WriteAllText(input, script);
        var err = new StringWriter();
        var old = Console.Error;
        // Standard error is caught so that a failing exit code can be reported with the program's
        // own message.
        Console.SetError(err);
        Log.ToConsole = false;
        int code;
        try
        {
            // The preferences path is new on each call, so no choice saved by an earlier run is
            // found; the scripts rely on starting as a new player.
            code = LevelCrossing.Desktop.Program.Main(new[]
            {
                "--headless", "--frames", frames.ToString(), "--seed", "7", "--input", input, "--trace", trace,
                "--dump-at", dumpAt.ToString(), "--dump", dump, "--prefs", Temp("prefs"),
                "--content", Path.Combine(AppContext.BaseDirectory, "content"),
            });
        }
        finally { Console.SetError(old); }
        Assert.True(code == 0, err.ToString());
        // Splitting stops at three parts, so the text keeps its own spaces: "579 sound start ch=1
        // clip=X" gives 579, "sound" and "start ch=1 clip=X".
        var lines = File.ReadAllLines(trace).Select(l => l.Split(' ', 3)).Where(p => p.Length == 3)
            .Select(p => (long.Parse(p[0]), p[1], p[2])).ToList();
        Assert.DoesNotContain(lines, l => l.Item2 == "error");
        return new Run(lines, File.ReadAllText(dump));
    }

    [Fact]
    public void Style_A_a_tap_steps_on_its_lift_frame_a_hold_shows_the_option_button_and_the_third_step_brings_the_train()
    {
        var run = Play("""
            1 ads fail
            300 tap @Btn_Style        # a new player starts in style B: the title's toggle picks style A
            360 tap @Btn_Start
            560 down 480 600          # lifted at its 19th held frame: a tap, the lamps come on and the bell rings
            579 up
            600 tap 480 600           # the barrier comes down
            800 down 480 600          # still down on the 20th frame: the option button shows, no step
            821 up
            900 tap 480 600           # the train
            """, 1700, 820);
        Assert.True(run.First("scene", "SceneCamera") < 550);
        // Down at 560 and up at 579 is 19 frames, one short of the 20 that show the option button,
        // so the lift still counts as a tap.
        Assert.Equal(579, run.First("sound", "start ch=1 clip=Keihou_"));
        // The dump is taken at 820, 20 frames after the press at 800 and one before its lift.
        Assert.Contains("Btn_Option [on]", run.Dump);
        // The barrier is already down, so a hold wrongly counted as a step would start the train
        // in this window.
        Assert.False(run.Any("sound", "clip=Train_", 800, 900));
        Assert.Equal(901, run.First("sound", "start ch=0 clip=Train_1"));
        // The train runs through, the crossing rises and falls silent, the music fades out.
        long stop = run.First("sound", "stop ch=0 clip=Train_1", 901);
        Assert.InRange(stop, 1100, 1500);
        // The bell gets 60 frames after the train's sound stops; from then on not even a stop line
        // for it may appear.
        Assert.False(run.Any("sound", "clip=Keihou_", stop + 60, 1700));
    }

    [Fact]
    public void Style_B_each_button_acts_after_its_press_two_fingers_act_together_the_gap_does_nothing_and_a_hold_opens_the_panel()
    {
        var run = Play("""
            300 tap @Btn_Start
            340 tap @Ad_Close               # the advertisement card between the title and play
            500 tap @UnderBtn_1             # a commuter train
            560 down @UnderBtn_2            # two fingers, two buttons, one frame: a bullet and a steam train
            560 down @UnderBtn_3 1
            561 up
            561 up 1
            640 tap @Under_Area             # the strip's middle lies between two buttons
            700 tap @UnderBtn_0             # the crossing
            800 down 480 600                # the parent's long press, onto the option button once it shows
            821 move @Btn_Option
            900 up
            1000 tap @Btn_Close
            """, 1100, 960);
        long shown = run.First("scene", "SceneBook");
        Assert.True(run.Any("ad", "banner hidden", shown, shown));
        long t1 = run.First("sound", "start ch=0 clip=Train_1");
        Assert.InRange(t1, 501, 530);
        long t2 = run.First("sound", "start ch=0 clip=Train_2"), t3 = run.First("sound", "start ch=0 clip=Train_3");
        // Both fingers lift at 561, so neither train may sound before that.
        Assert.InRange(t2, 561, 600);
        Assert.Equal(t2, t3);
        // The window ends where the next tap begins, so any sound in it could only come from the
        // touch between the buttons.
        Assert.False(run.Any("sound", "start ch=0", 640, 700));
        Assert.False(run.Any("sound", "clip=Keihou_", 640, 700));
        Assert.InRange(run.First("sound", "start ch=1 clip=Keihou_", 700), 701, 740);
        // 20 frames to show the button, then 10 a frame on it up to 600; the panel opens when its press has played.
        Assert.Equal(880, run.First("sound", "clip=Ok1", 800));
        // Frame 960 lies between the lift at 900 and the close button's tap at 1000, so the panel
        // must still be open.
        Assert.Contains("Option_Panel [on]", run.Dump);
        Assert.Contains("Under_Area [off", run.Dump);
        Assert.Equal(1000, run.First("sound", "clip=Back", 900));
    }
}
