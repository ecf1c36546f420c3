/*
 * Pins tween timing to exact frames: loops, delayed calls, kills, destroyed targets and sequences.
 * Tests turn seconds into frames at 60 to the second, step to just before or onto a boundary, and
 * check the value, the handle and the callbacks there. Callbacks record Time.FrameCount or raise a
 * counter, and extra steps at the end show that nothing fires late. The frame count equals the
 * steps made so far in the test's world, so expected frames are sums of durations.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

/// <summary>Tween timing on the fixed 60 Hz clock: a tween made before a frame moves by that frame's time.</summary>
public class TweenTimingTests
{
    const float Tol = 1e-3f;

    [Fact]
    public void A_there_and_back_loop_of_two_turns_out_in_0_3_s_and_is_back_at_its_start_at_0_6_s()
    {
        using var w = TestWorld.WithFiles();
        var lamp = w.AddObject("lamp");
        lamp.LocalEulerAngles = new Vector3(0, 0, 10);
        var steps = new List<long>();
        var done = new List<long>();
        // Two loops of 18 frames: the lamp turns from 10 to 50 and back to 10. The step callback
        // runs at the end of both loops, the completion only at frame 36.
        var t = Tween.Rotate(lamp, new Vector3(0, 0, 40), 0.3f).SetRelative().SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps.Add(Time.FrameCount)).OnComplete(() => done.Add(Time.FrameCount));

        w.Step(9);
        Assert.InRange(lamp.LocalEulerAngles.Z, 10 + 20f, 10 + 40f); // eased out: past half way at half time
        w.Step(9);
        Assert.Equal(50f, lamp.LocalEulerAngles.Z, Tol);
        // Frame 35 is one short of the end, so the tween must still be active and off its start.
        w.Step(17);
        Assert.True(t.IsActive);
        Assert.NotEqual(10f, lamp.LocalEulerAngles.Z);
        w.Step();
        Assert.Equal(10f, lamp.LocalEulerAngles.Z, Tol);
        Assert.Equal(new long[] { 18, 36 }, steps);
        Assert.Equal(new long[] { 36 }, done);
        Assert.False(t.IsActive);
        w.Step(30);
        Assert.Equal(10f, lamp.LocalEulerAngles.Z, Tol);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_and_call_at_every_loop_end()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        var steps = new List<long>();
        Tween.Move(o, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps.Add(Time.FrameCount));
        w.Step(15);
        Assert.Equal(5f, o.LocalPosition.X, Tol);
        // Frame 30 ends the first loop on 10, and frame 31 has already jumped back and moved 10 /
        // 30 of a unit.
        w.Step(16);
        Assert.Equal(1f / 3f, o.LocalPosition.X, Tol); // one frame into the second loop
        w.Step(80);
        Assert.Equal(new long[] { 30, 60, 90 }, steps);
        // The last loop does not jump back: the object rests on the end value.
        Assert.Equal(10f, o.LocalPosition.X, Tol);
    }

    /// <summary>
    /// 0.5 s is 30 frames, which fits four times into 120. 1.15 s is 69 frames, and its second call
    /// would come at 138, after the test ends. A rounding slip in the added frame times would show
    /// up as 68 or 70.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new long[] { 30, 60, 90, 120 })]
    [InlineData(1.15f, new long[] { 69 })]
    public void A_repeating_delayed_call_in_real_time_keeps_its_period_with_the_time_scale_at_zero(float period, long[] expected)
    {
        using var w = TestWorld.WithFiles();
        // With the scale at zero no game time passes, so the second call below must stay silent
        // while the real-time one keeps going.
        w.Engine.Clock.TimeScale = 0f;
        var real = new List<long>();
        var game = new List<long>();
        Tween.DelayedCall(period, () => real.Add(Time.FrameCount), realTime: true).SetLoops(-1);
        Tween.DelayedCall(period, () => game.Add(Time.FrameCount)).SetLoops(-1);
        w.Step(120);
        Assert.Equal(expected, real);
        Assert.Empty(game);
    }

    [Fact]
    public void A_delayed_call_without_loops_calls_once()
    {
        using var w = TestWorld.WithFiles();
        int calls = 0;
        var t = libGame.waitAction(0.25f, () => calls++);
        // 0.25 s is 15 frames: nothing may happen at 14, and the call comes on the next one.
        w.Step(14);
        Assert.Equal(0, calls);
        w.Step();
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        w.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Kill_without_completion_stops_where_it_stands_and_calls_nothing()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        int calls = 0;
        var t = Tween.Move(o, new Vector3(100, 0, 0), 1f).SetLoops(2).OnStepComplete(() => calls++).OnComplete(() => calls++);
        var bell = Tween.DelayedCall(0.5f, () => calls++, realTime: true).SetLoops(-1);
        // Frame 20 comes before any callback is due: the first loop would end at 60 and the bell
        // ring at 30. The 200 frames after the kill pass both.
        w.Step(20);
        var where = o.LocalPosition;
        t.Kill();
        bell.Kill();
        w.Step(200);
        Assert.Equal(0, calls);
        Assert.Equal(where, o.LocalPosition);
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenSystem.Current.RunningCount);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_calls_the_completion_once()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        int steps = 0, done = 0;
        var t = Tween.Scale(o, new Vector3(2, 2, 1), 1f).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => done++);
        w.Step(10);
        // The kill comes in the first of three loops. It sets the end value and calls the
        // completion, but does not make up the loop callbacks, hence 0 steps and 1 completion.
        t.Kill(complete: true);
        w.Step(100);
        Assert.Equal(new Vector3(2, 2, 1), o.LocalScale);
        Assert.Equal((0, 1), (steps, done));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_without_calling_back()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        var owner = w.AddObject("owner");
        int calls = 0;
        var move = Tween.Move(o, new Vector3(5, 0, 0), 0.5f).OnComplete(() => calls++);
        // A delayed call has no target of its own, so SetLink ties it to owner and it stops when
        // that object is destroyed.
        var later = Tween.DelayedCall(0.5f, () => calls++).SetLink(owner);
        // The sequence gets its object only through the scale inside it. By frame 10 the 6-frame
        // wait is over and the scale is running, so destroying o has to stop the whole sequence.
        var seq = Tween.Sequence().AppendInterval(0.1f).Append(Tween.Scale(o, Vector3.Zero, 0.5f)).OnComplete(() => calls++);
        w.Step(10);
        SceneObject.Destroy(o);
        SceneObject.Destroy(owner);
        w.Step(60);
        Assert.Equal(0, calls);
        Assert.False(move.IsActive || later.IsActive || seq.IsActive);
        Assert.Equal(0, TweenSystem.Current.RunningCount);
    }

    [Fact]
    public void A_timeline_of_waits_turns_and_callbacks_runs_on_time_and_completes_once()
    {
        using var w = TestWorld.WithFiles();
        var pic = w.AddObject("splash");
        var log = new List<(string, long)>();
        void Note(string what) => log.Add((what, Time.FrameCount));
        // In frames: wait to 12, turn to 24, hold to 144, turn to 156. The turns add up to 360
        // only if the second starts from the 180 that the first one reached.
        Tween.Sequence()
            .AppendInterval(0.2f)
            .Append(Tween.Rotate(pic, new Vector3(0, 0, 180), 0.2f).SetRelative())
            .AppendCallback(() => Note("open"))
            .AppendInterval(2.0f)
            .AppendCallback(() => Note("close"))
            .Append(Tween.Rotate(pic, new Vector3(0, 0, 180), 0.2f).SetRelative())
            .OnComplete(() => Note("done"));
        w.Step(12);
        Assert.Equal(0f, pic.LocalEulerAngles.Z, Tol);
        w.Step(12);
        Assert.Equal(180f, pic.LocalEulerAngles.Z, Tol);
        w.Step(200);
        Assert.Equal(new[] { ("open", 24L), ("close", 144L), ("done", 156L) }, log);
        Assert.Equal(360f, pic.LocalEulerAngles.Z, Tol);
    }

    [Fact]
    public void A_timeline_stopped_in_its_hold_never_completes_and_a_new_tween_takes_over()
    {
        using var w = TestWorld.WithFiles();
        var pic = w.AddObject("splash");
        int done = 0, skipDone = 0;
        var seq = Tween.Sequence()
            .Append(Tween.Rotate(pic, new Vector3(0, 0, 180), 0.2f).SetRelative())
            .AppendInterval(2.0f)
            .Append(Tween.Rotate(pic, new Vector3(0, 0, 180), 0.2f).SetRelative())
            .OnComplete(() => done++);
        // Frame 30 lies in the hold, which runs from 12 to 132, so the picture stands at 180 when
        // the sequence is killed. The new relative turn goes on from there to 360.
        w.Step(30);
        seq.Kill();
        Tween.Rotate(pic, new Vector3(0, 0, 180), 0.2f).SetRelative().OnComplete(() => skipDone++);
        w.Step(300);
        Assert.Equal((0, 1), (done, skipDone));
        Assert.Equal(360f, pic.LocalEulerAngles.Z, Tol);
    }

    [Fact]
    public void An_endless_swing_stopped_at_the_end_of_a_pass_comes_to_rest_where_it_started()
    {
        using var w = TestWorld.WithFiles();
        var lamp = w.AddObject("lamp");
        bool lit = true;
        int passes = 0;
        // Assigned first because the callback below uses seq, and the compiler refuses a local
        // that is captured before it has a value.
        Tween seq = default;
        // One pass takes 72 frames: -40 at 18, back to 0 at 36, 40 at 54 and 0 again at 72. The
        // step callback belongs to the sequence, so it runs once a pass and not at the swings' own
        // turns.
        seq = Tween.Sequence()
            .Append(Tween.Rotate(lamp, new Vector3(0, 0, -40), 0.3f).SetRelative().SetLoops(2, LoopType.Yoyo))
            .Append(Tween.Rotate(lamp, new Vector3(0, 0, 40), 0.3f).SetRelative().SetLoops(2, LoopType.Yoyo))
            .SetLoops(-1)
            .OnStepComplete(() => { passes++; if (!lit) seq.Kill(); });
        w.Step(18);
        Assert.Equal(-40f, lamp.LocalEulerAngles.Z, Tol);
        w.Step(36);
        Assert.Equal(40f, lamp.LocalEulerAngles.Z, Tol);
        w.Step(36 + 18); // into the second pass
        // Clearing the flag at frame 108 stops nothing by itself. The callback reads it at the end
        // of the second pass, frame 144, and kills the sequence there, with the lamp at 0.
        lit = false;
        w.Step(35);
        Assert.True(seq.IsActive);
        Assert.NotEqual(0f, lamp.LocalEulerAngles.Z, Tol);
        w.Step();
        Assert.Equal(0f, lamp.LocalEulerAngles.Z, Tol);
        Assert.False(seq.IsActive);
        Assert.Equal(2, passes);
        w.Step(60);
        Assert.Equal(0f, lamp.LocalEulerAngles.Z, Tol);
    }

    [Fact]
    public void Joined_tweens_run_together_and_a_there_and_back_sequence_calls_back_on_its_way_out_only()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        int calls = 0;
        // Join starts the scale together with the move, and the callback sits at the far end, at
        // 0.5 s. The way back runs the same timeline in reverse.
        var seq = Tween.Sequence()
            .Append(Tween.Move(o, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(Tween.Scale(o, new Vector3(3, 3, 1), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);
        w.Step(15);
        Assert.Equal((5f, 3f), (o.LocalPosition.X, o.LocalScale.X));
        w.Step(15);
        Assert.Equal(1, calls);
        w.Step(15);
        Assert.Equal(5f, o.LocalPosition.X, Tol);
        // At frame 45 the way back has reached 0.25 s on the timeline, where the shorter scale had
        // just finished, so it still reads 3 and shrinks only from here on.
        Assert.Equal(3f, o.LocalScale.X, Tol);
        w.Step(15);
        Assert.Equal((0f, 1f), (o.LocalPosition.X, o.LocalScale.X));
        // Running backwards over the callback must not call it again.
        Assert.Equal(1, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_made_inside_a_callback_starts_moving_on_the_next_frame()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        // The call comes at frame 6. The new tween skips that frame and covers 1 of its 6 units on
        // frame 7; were it moved at once, X would already be 1 at frame 6.
        Tween.DelayedCall(0.1f, () => Tween.Move(o, new Vector3(6, 0, 0), 0.1f).SetEase(Ease.Linear));
        w.Step(6);
        Assert.Equal(0f, o.LocalPosition.X);
        w.Step();
        Assert.Equal(1f, o.LocalPosition.X, Tol);
    }
}
