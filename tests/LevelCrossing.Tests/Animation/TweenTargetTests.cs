/*
 * Checks which value a tween changes, the path it takes and where it ends, plus how handles,
 * sequences and failing callbacks behave. A test builds its own TestWorld, starts tweens through
 * the static Tween methods and moves them on with w.Step, where 30 frames cover 0.5 s. It then
 * reads the object's properties, the handle or w.Errors. Tweens are made after the world and
 * before the steps that should move them.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

public class TweenTargetTests
{
    const float Tol = 1e-3f;

    [Fact]
    public void Each_kind_of_tween_drives_only_its_own_value_to_its_end()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        o.LocalPosition = new Vector3(1, 2, 3);
        var img = o.AddComponent<Image>();
        img.Color = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        var group = o.AddComponent<CanvasGroup>();
        float f = 0;
        // SetRelative adds the amount to the start, so X goes from 1 to 11 while Y and Z stay. The
        // scale below has no such call and ends on the given vector itself.
        Tween.Move(o, new Vector3(10, 0, 0), 0.5f).SetRelative();
        Tween.Scale(o, new Vector3(1.2f, 1.2f, 0), 0.5f);
        Tween.Fade(img, 0.25f, 0.5f);
        Tween.Fade(group, 0f, 0.5f);
        Tween.Float(2f, 4f, 0.5f, v => f = v);
        w.Step(30);
        Assert.Equal(new Vector3(11, 2, 3), o.LocalPosition);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0), o.LocalScale);
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 0.25f), img.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(4f, f);
        // No tween here turns the object, so a rotation would mean that one of them had written to
        // the wrong property.
        Assert.Equal(Vector3.Zero, o.LocalEulerAngles);
    }

    /// <summary>
    /// The way round is the difference brought within half a turn: 350 to 10 is +20, so half way
    /// reads 360, and 0 to 270 is -90, so it reads -45. The tie from 0 to 180 goes the positive
    /// way.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, -45f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(0f, 180f, 90f)]
    public void An_absolute_turn_takes_the_shortest_way_round_and_ends_on_the_angle_asked_for(float from, float to, float halfWay)
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        o.LocalEulerAngles = new Vector3(0, 0, from);
        Tween.Rotate(o, new Vector3(0, 0, to), 0.5f).SetEase(Ease.Linear);
        w.Step(15);
        Assert.Equal(halfWay, o.LocalEulerAngles.Z, Tol);
        w.Step(15);
        // Compared without tolerance, because the last frame must land on the angle asked for: 10,
        // not the 370 that 350 + 20 gives.
        Assert.Equal(to, o.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_relative_turn_makes_the_whole_amount_even_beyond_half_a_turn()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        o.LocalEulerAngles = new Vector3(5, 6, 30);
        // 30 + 270 = 300 after 12 frames. The shortest way would have turned by -90 and ended on
        // -60.
        Tween.Rotate(o, new Vector3(0, 0, 270), 0.2f).SetRelative();
        w.Step(12);
        Assert.Equal(new Vector3(5, 6, 300), o.LocalEulerAngles);
    }

    /// <summary>
    /// The in-out curves are tested on both sides of the middle: InOutQuad gives 2 * 0.25² = 0.125
    /// at 0.25 and 1 - 2 * 0.25² = 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Easings_shape_the_progress(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);

    [Fact]
    public void Every_easing_starts_at_0_ends_at_1_and_out_back_overshoots()
    {
        // Going through the enum's values covers a newly added easing without a change here. Both
        // ends must be exact.
        foreach (var e in Enum.GetValues<Ease>())
            Assert.Equal((0f, 1f), (Easing.Evaluate(e, 0), Easing.Evaluate(e, 1)));
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
    }

    [Fact]
    public void The_default_easing_is_out_quadratic()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        Tween.Move(o, new Vector3(100, 0, 0), 1f);
        w.Step(30);
        // Half way through, out-quadratic gives 1 - 0.5² = 0.75 of the distance, where a linear
        // move would stand at 50.
        Assert.Equal(75f, o.LocalPosition.X, Tol);
    }

    [Fact]
    public void An_old_handle_never_reaches_the_pooled_tween_that_replaced_it()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        var first = Tween.Move(o, new Vector3(1, 0, 0), 0.1f);
        // 0.1 s is 6 frames, so the first tween has ended before the second is made.
        w.Step(7);
        Assert.False(first.IsActive);
        var second = Tween.Move(o, new Vector3(0, 9, 0), 0.5f).SetEase(Ease.Linear);
        // Calls through the ended handle must do nothing. A kill that got through would stop the Y
        // move short of 9, and five loops would leave the second tween active after its 30 frames.
        first.Kill();
        first.SetLoops(5).OnComplete(() => throw new InvalidOperationException("old handle"));
        w.Step(30);
        Assert.Equal(9f, o.LocalPosition.Y, Tol);
        Assert.False(second.IsActive);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void A_sequence_refuses_steps_once_it_runs_and_endless_or_running_parts()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("o");
        var seq = Tween.Sequence().AppendInterval(1f);
        Assert.Throws<ArgumentException>(() => seq.Append(Tween.Move(o, Vector3.One, 1f).SetLoops(-1)));
        var running = Tween.Move(o, Vector3.One, 1f);
        // One frame sets both seq and running going, which is what makes the three calls below
        // illegal.
        w.Step();
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => running.AppendCallback(() => { }));
    }

    [Fact]
    public void A_missing_target_gives_no_tween_and_a_log_line_and_a_failing_callback_does_not_stop_the_others()
    {
        using var w = TestWorld.WithFiles();
        var gone = w.AddObject("gone");
        SceneObject.Destroy(gone);
        w.Step();
        var none = Tween.Move(gone, Vector3.One, 1f).OnComplete(() => { });
        Assert.False(none.IsActive);
        Assert.Contains(w.Errors, e => e.Contains("missing target"));

        var o = w.AddObject("o");
        // This throws at frame 6, in the middle of the 12-frame move. The exception has to end up
        // in the log and not escape from Step, or the move would not reach 2.
        Tween.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tween.Move(o, new Vector3(2, 0, 0), 0.2f);
        w.Step(12);
        Assert.Equal(2f, o.LocalPosition.X, Tol);
        Assert.Contains(w.Errors, e => e.Contains("boom"));
    }
}
