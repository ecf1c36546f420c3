/*
 * Checks the headless dialog service and the request to quit, using frame numbers and trace lines
 * as evidence. A question is opened with Show and answered by a call to Answer or by a script
 * line; its callback runs during a frame, not inside Answer. The frame count is 0 until the first
 * step, so after n steps it is n.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

public class DialogAndQuitTests
{
    [Fact]
    public void Every_world_has_a_headless_dialog_that_stays_open_until_answered_and_answers_once_on_the_next_frame()
    {
        using var w = TestWorld.WithFiles();
        var dialog = Assert.IsType<HeadlessDialog>(w.Engine.Service<IDialogService>());
        // Each entry pairs the answer with the frame in which the callback ran.
        var answers = new List<(bool, long)>();
        dialog.Show("Homepage", "Open the homepage?", "OK", "Cancel", yes => answers.Add((yes, w.Engine.Clock.FrameCount)));
        w.Step(300);
        Assert.True(dialog.IsOpen);
        Assert.Empty(answers);
        Assert.Equal(("Homepage", "OK", "Cancel"), (dialog.Title, dialog.Positive, dialog.Negative));

        Assert.True(dialog.Answer(false));
        Assert.False(dialog.IsOpen);
        Assert.Empty(answers); // later, on the main thread
        w.Step(3);
        // Answer was called after frame 300, so the callback runs in 301. The two further steps
        // would reveal a second call.
        Assert.Equal(new[] { (false, 301L) }, answers);
        Assert.False(dialog.Answer(true));
        // The answer is traced at 301, the frame that delivers it, though Answer was called while
        // the count was still 300.
        Assert.Equal(new[] { "0 dialog open Open the homepage?", "301 dialog answer no" },
            w.Engine.Trace.Lines.Where(l => l.Contains(" dialog ")));
    }

    [Fact]
    public void A_second_question_while_one_is_open_is_answered_no_and_leaves_the_first_open()
    {
        using var w = TestWorld.WithFiles();
        var dialog = w.Engine.Service<IDialogService>();
        // Null means not answered yet. Assert.False fails on null too, so the check below also
        // proves that the callback ran.
        bool? second = null;
        dialog.Show("t", "first", "y", "n", _ => { });
        dialog.Show("t", "second", "y", "n", a => second = a);
        w.Step();
        Assert.False(second);
        Assert.True(dialog.IsOpen);
        Assert.Equal("first", ((HeadlessDialog)dialog).Message);
        Assert.Single(w.Errors);
    }

    [Theory]
    [InlineData("10 dialog yes", true)]
    [InlineData("10 dialog no", false)]
    public void A_script_line_answers_the_open_dialog_at_its_frame(string line, bool expected)
    {
        using var w = TestWorld.WithFiles();
        bool? got = null;
        w.Engine.Service<IDialogService>().Show("t", "Question", "y", "n", a => got = a);
        w.Host.Script = InputScript.Parse(line);
        w.Step(9);
        Assert.Null(got);
        // This is frame 10: the script line is read and the callback runs within the same frame.
        w.Step();
        Assert.Equal(expected, got);
        Assert.Contains($"10 dialog answer {(expected ? "yes" : "no")}", w.Engine.Trace.Lines);
    }

    [Fact]
    public void A_dialog_line_with_no_dialog_open_only_writes_a_log_line()
    {
        using var w = TestWorld.WithFiles();
        w.Host.Script = InputScript.Parse("\n\n3 dialog yes\n", "s.txt");
        w.Step(5);
        Assert.Contains("3 log s.txt:3: dialog yes: no dialog is open", w.Engine.Trace.Lines);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_quit_request_writes_quit_once_and_the_headless_host_stops_after_that_frame()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("quitter");
        var probe = o.AddComponent<Probe>();
        // The test uses >= so that the probe would ask again on any later frame if the host kept
        // going.
        probe.OnUpdate = () => { if (w.Engine.Clock.FrameCount >= 12) w.Engine.RequestQuit(); };
        w.Step(100);
        // Of the 100 frames asked for, 12 are run: the host finishes the frame of the request and
        // then stops.
        Assert.Equal(12, w.Engine.Clock.FrameCount);
        Assert.True(w.Engine.QuitRequested);
        w.Engine.RequestQuit();
        Assert.Equal(new[] { "12 quit" }, w.Engine.Trace.Lines.Where(l => l.Contains("quit")));
    }
}
