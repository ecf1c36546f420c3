/*
 * Checks how TouchTracker turns presses, moves and lifts into one list of touches per frame. The
 * tests call Down, Move and Up as events would arrive, then BuildFrame once for each frame, and
 * compare the phases. The rule behind them is that a finger shows at most one phase per frame, so
 * events that come too fast are spread over later frames. The last test follows the same phases
 * from a script through a whole test world.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Input;

public class TouchTrackerTests
{
    static string Phases(IReadOnlyList<Touch> frame) => string.Join(" ", frame.Select(t => $"{t.FingerId}:{t.Phase}"));

    /// <summary>
    /// Frame 2 can show only the lift, so the new press waits until frame 3. The move made
    /// meanwhile is folded into it: it begins at (6, 6), not (5, 5), and no Moved follows.
    /// </summary>
    [Fact]
    public void A_lift_and_a_new_press_within_one_frame_are_both_seen_in_order()
    {
        var t = new TouchTracker();
        t.Down(0, new Vector2(1, 1));
        Assert.Equal("0:Began", Phases(t.BuildFrame()));
        t.Up(0, new Vector2(1, 1));
        t.Down(0, new Vector2(5, 5));
        t.Move(0, new Vector2(6, 6));
        Assert.Equal("0:Ended", Phases(t.BuildFrame()));
        // The new press begins where the finger is by the frame it is listed in, as any press does.
        var again = t.BuildFrame();
        Assert.Equal(("0:Began", new Vector2(6, 6)), (Phases(again), again[0].Position));
        Assert.Equal("0:Stationary", Phases(t.BuildFrame()));
    }

    [Fact]
    public void A_press_lifted_within_its_first_frame_is_began_then_ended_then_gone()
    {
        var t = new TouchTracker();
        t.Down(0, new Vector2(1, 1));
        // The lift comes before any frame was built, so it is held back one frame; otherwise a
        // fast tap would never be seen as Began.
        t.Up(0, new Vector2(2, 2));
        Assert.Equal("0:Began", Phases(t.BuildFrame()));
        Assert.Equal("0:Ended", Phases(t.BuildFrame()));
        Assert.Equal("", Phases(t.BuildFrame()));
    }

    [Fact]
    public void A_quick_double_press_is_two_presses()
    {
        var t = new TouchTracker();
        // Four events before the first frame need four frames to play out, and the fifth is empty.
        t.Down(0, Vector2.Zero); t.Up(0, Vector2.Zero); t.Down(0, Vector2.Zero); t.Up(0, Vector2.Zero);
        var seen = Enumerable.Range(0, 5).Select(_ => Phases(t.BuildFrame())).ToList();
        Assert.Equal(new[] { "0:Began", "0:Ended", "0:Began", "0:Ended", "" }, seen);
    }

    [Fact]
    public void Other_fingers_go_on_while_one_finger_waits()
    {
        var t = new TouchTracker();
        t.Down(1, Vector2.Zero);
        t.Down(2, Vector2.Zero);
        t.BuildFrame();
        t.Up(1, Vector2.Zero);
        t.Down(1, Vector2.One);
        t.Move(2, Vector2.One);
        Assert.Equal("1:Ended 2:Moved", Phases(t.BuildFrame()));
        // Finger 1's new press is a new touch, so it is listed after finger 2, although finger 1
        // was there first.
        Assert.Equal("2:Stationary 1:Began", Phases(t.BuildFrame()));
    }

    [Fact]
    public void A_script_gives_the_phases_and_positions_of_real_presses_with_several_fingers()
    {
        using var w = TestWorld.WithFiles();
        // "4 up" gives neither position nor finger, so it lifts finger 0 where it last was, at
        // (110, 210), while the lift in frame 5 brings its own position. The tap of frame 6 fills
        // frame 7 with its Ended, though no line names that frame.
        w.Host.Script = InputScript.Parse("""
            1 down 100 200
            2 down 300 400 1
            3 move 110 210
            4 up
            5 up 310 410 1
            6 tap 50 60
            8 back
            """);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            w.Step();
            // Frame 8 has no touches, so its text is just " back" with the leading space.
            seen.Add(string.Join(" ", Enumerable.Range(0, libTouch.touchCount()).Select(n => $"{libTouch.GetPhase(n)}@{libTouch.GetPosition(n).X},{libTouch.GetPosition(n).Y}"))
                     + (gmManager.backPush() ? " back" : ""));
        }
        Assert.Equal(new[]
        {
            "Began@100,200",
            "Stationary@100,200 Began@300,400",
            "Moved@110,210 Stationary@300,400",
            "Ended@110,210 Stationary@300,400",
            "Ended@310,410",
            "Began@50,60",
            "Ended@50,60",
            " back",
        }, seen);
    }
}
