/*
 * Plays finger events into the test host and checks what libTouch reports about them: count,
 * phase, movement and the position in several coordinate systems. A test records an event through
 * Touches, calls _w.Step() to make it visible, and then reads libTouch by touch number. Screen
 * points start at the bottom left with y up; GetPositionEx counts from the top left of a 960 by
 * 640 master area with y down; GetPositionU and GetPosition23 count from its centre with y up.
 * Tests on other widths set the display and the libGame metrics first, because the conversions
 * depend on them.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Lib;

public class TouchInputTests : MetricsReset
{
    readonly TestWorld _w = TestWorld.WithFiles();

    public override void Dispose()
    {
        _w.Dispose();
        base.Dispose();
    }

    TouchTracker Touches => _w.Host.Touches;

    [Fact]
    public void Without_a_finger_nothing_is_down_held_or_lifted()
    {
        _w.Step();
        Assert.Equal(0, libTouch.touchCount());
        Assert.Equal(libTouch.tpPhase.None, libTouch.GetPhase(0));
        // None lies outside the range 0 to 4 of the real phases, so it cannot be mistaken for
        // Began.
        Assert.Equal(-1, (int)libTouch.GetPhase(0));
        Assert.False(libTouch.touchDown(0) || libTouch.touchOn(0) || libTouch.touchUp(0));
        // The zero answer looks the same as a real touch in the corner, so callers need the count
        // or the phase to tell them apart.
        Assert.Equal(Vector3.Zero, libTouch.GetPosition(0));
        Assert.Equal(Vector3.Zero, libTouch.GetDeltaPosition(0));
        Assert.Equal(libTouch.tpPhase.None, libTouch.GetPhase(-1));
    }

    [Fact]
    public void Phases_are_the_engine_phases()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { libTouch.tpPhase.Began, libTouch.tpPhase.Moved, libTouch.tpPhase.Stationary, libTouch.tpPhase.Ended, libTouch.tpPhase.Canceled }.Select(p => (int)p));
    }

    [Fact]
    public void A_press_is_down_once_then_held_then_lifted_once()
    {
        var seen = new List<(bool down, bool on, bool up, int count)>();
        // Steps first and samples afterwards, so an event recorded just before the call belongs to
        // the frame it adds to the list.
        void Frame() { _w.Step(); seen.Add((libTouch.touchDown(0), libTouch.touchOn(0), libTouch.touchUp(0), libTouch.touchCount())); }
        Touches.Down(0, new Vector2(10, 20)); Frame();
        Frame();
        Touches.Move(0, new Vector2(15, 22)); Frame();
        Assert.Equal(libTouch.tpPhase.Moved, libTouch.GetPhase(0));
        Assert.Equal(new Vector3(5, 2, 0), libTouch.GetDeltaPosition(0));
        Touches.Up(0, new Vector2(15, 22)); Frame();
        Assert.Equal(new Vector3(15, 22, 0), libTouch.GetPosition(0));
        // The touch was still counted in the frame of its lift; one frame later the count is 0.
        Frame();
        Assert.Equal(new[] { (true, false, false, 1), (false, true, false, 1), (false, true, false, 1), (false, false, true, 1), (false, false, false, 0) }, seen);
    }

    [Fact]
    public void A_cancelled_touch_is_neither_lifted_nor_held()
    {
        Touches.Down(0, new Vector2(1, 1));
        _w.Step();
        Touches.Cancel(0);
        _w.Step();
        // A cancelled touch has a phase of its own. Code that waits only for touchUp does not see
        // such a touch end.
        Assert.Equal(libTouch.tpPhase.Canceled, libTouch.GetPhase(0));
        Assert.False(libTouch.touchUp(0) || libTouch.touchOn(0) || libTouch.touchDown(0));
    }

    [Fact]
    public void Touch_numbers_follow_the_list_not_the_finger()
    {
        Touches.Down(7, new Vector2(100, 100));
        _w.Step();
        Touches.Down(3, new Vector2(200, 200));
        _w.Step();
        Assert.True(libTouch.touchDown(1));
        Assert.Equal(new Vector3(200, 200, 0), libTouch.GetPosition(1));
        Touches.Up(7, new Vector2(100, 100));
        _w.Step();
        // Finger 7 is still listed as lifted after the first step and leaves the list with the
        // second. Finger 3 then moves from number 1 to number 0, so a touch number must not be
        // kept across frames.
        _w.Step();
        Assert.Equal(1, libTouch.touchCount());
        Assert.Equal(new Vector3(200, 200, 0), libTouch.GetPosition(0));
        Assert.True(libTouch.touchOn(0));
    }

    void WideScreen(int w)
    {
        // The display and the libGame metrics are set to the same size; changing just one would
        // leave them in disagreement.
        _w.Engine.Display.SetResolution(w, 640, false);
        libGame.setGmdisp(w, 640, w, 640, 1f);
    }

    [Theory]
    [InlineData(960)]
    [InlineData(1138)]
    [InlineData(854)]
    public void The_screen_centre_is_the_middle_of_every_system(int w)
    {
        WideScreen(w);
        Touches.Down(0, new Vector2(w / 2, 320));
        _w.Step();
        Assert.Equal(Vector3.Zero, libTouch.GetPosition23(0));
        // The master centre stays at (480, 320) for each width: at 1138 the side margin is (1138 -
        // 960) / 2 = 89, and 569 - 89 = 480.
        Assert.Equal(new Vector3(480, 320, 0), libTouch.GetPositionEx(0));
        Assert.Equal(Vector3.Zero, libTouch.GetPositionU(0));
    }

    [Fact]
    public void Master_position_is_top_left_y_down_and_moves_with_the_insets()
    {
        WideScreen(1138);
        Touches.Down(0, new Vector2(89, 640));
        _w.Step();
        Assert.Equal(new Vector3(0, 0, 0), libTouch.GetPositionEx(0));
        Assert.Equal(new Vector3(-480, 320, 0), libTouch.GetPositionU(0));
        Assert.Equal(new Vector3(-480, 320, 0), libTouch.GetPosition23(0));
        _w.Engine.Display.SetSafeArea((44, 0, 1138 - 88, 640));
        // The new safe area leaves 44 pixels free on each side. The finger has not moved and no
        // step follows, yet its master x goes from 0 to 44.
        libGame.safeUpdate();
        Assert.Equal(new Vector3(44, 0, 0), libTouch.GetPositionEx(0));
    }

    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(150f, 120f, false)]
    [InlineData(120f, 150f, false)]
    [InlineData(149f, 149f, true)]
    [InlineData(99f, 120f, false)]
    public void TouchCheck_on_master_position(float mx, float my, bool inside)
    {
        // On the master screen the master position is (x, 640 - y).
        Touches.Down(0, new Vector2(mx, 640 - my));
        _w.Step();
        // The left and top edges belong to the rectangle, the right and bottom edges do not: 100
        // is inside and 150 outside, with 149 the last whole number that hits.
        Assert.Equal(inside, libTouch.touchCheck(new CRect(100, 100, 50, 50), 0));
    }

    [Fact]
    public void TouchCheckU_tests_the_centred_position_and_logs_it()
    {
        Log.DebugBuild = true;
        Touches.Down(0, new Vector2(480, 320));
        _w.Step();
        Assert.True(libTouch.touchCheckU(new CRect(-10, -10, 20, 20), 0));
        // The touch is at (0, 0) in centred coordinates, so a rectangle that starts at 0.5 just
        // misses it.
        Assert.False(libTouch.touchCheckU(new CRect(0.5f, 0, 20, 20), 0));
        Assert.Contains("tc-10,-10,20,20 zzz 0,0", _w.LogLines);
    }

    [Fact]
    public void Position_tests_ignore_the_phase_and_a_missing_touch_is_the_screen_origin()
    {
        Touches.Down(0, new Vector2(120, 640 - 120));
        _w.Step();
        Touches.Up(0, new Vector2(120, 640 - 120));
        _w.Step();
        Assert.True(libTouch.touchUp(0));
        // The finger has been lifted in this frame and the test still answers true, so a button
        // has to combine it with touchDown or touchUp.
        Assert.True(libTouch.touchCheck(new CRect(100, 100, 50, 50), 0));
        // Touch 1 does not exist: the screen point (0, 0) is master (0, 640).
        Assert.True(libTouch.touchCheck(new CRect(0, 640, 1, 1), 1));
    }
}
