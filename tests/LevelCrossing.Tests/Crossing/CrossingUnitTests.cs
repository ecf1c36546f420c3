using LevelCrossing.Crossing;
using LevelCrossing.Settings;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>The crossing units in the real crossing sets, on the fixed clock: lamp patterns, arrows, the cycle by taps
/// and by itself, the swinging lamp, and the open ends that users would notice.</summary>
public class CrossingUnitTests
{
    static readonly string[] Sides = { "Left", "Right" };

    static void AssertState(CrossingStage s, SHADANKI_SET type, F_ANIM want)
    {
        foreach (var u in s.Units(type)) Assert.Equal(want, u.nowAnim);
    }

    /// <summary>Taps until the units stand in <paramref name="want"/>, waiting for the barrier where it moves.</summary>
    static void Reach(CrossingStage s, SHADANKI_SET type, F_ANIM want)
    {
        var u = s.Unit(type, "Left");
        while (u.nowAnim != want)
        {
            if (u.nowAnim is F_ANIM.SHADANKI_DOWN or F_ANIM.SHADANKI_UP) s.Step();
            else if (u.nowAnim == F_ANIM.TRAIN) paramDat.endTrain(true);
            else s.Fumi.fumiStep();
        }
    }

    [Fact]
    public void Japanese_lamps_light_the_right_lamp_for_30_frames_then_the_left_for_30_from_the_frame_after_switching_on()
    {
        using var s = new CrossingStage();
        s.Fumi.fumiStep();
        foreach (var side in Sides)
        {
            Assert.False(s.Lamp(SHADANKI_SET.japan1, side, "Left").ActiveSelf);
            Assert.False(s.Lamp(SHADANKI_SET.japan1, side, "Right").ActiveSelf);
        }
        for (int f = 1; f <= 150; f++)
        {
            s.Step();
            bool right = (f - 1) % 60 < 30;
            foreach (var side in Sides)
            {
                Assert.True(right == s.Lamp(SHADANKI_SET.japan1, side, "Right").ActiveSelf, $"{side} unit, frame {f}");
                Assert.True(right != s.Lamp(SHADANKI_SET.japan1, side, "Left").ActiveSelf, $"{side} unit, frame {f}");
            }
        }
    }

    [Fact]
    public void World2_shows_its_centre_lamp_then_both_red_lamps_steady_then_blinks_starting_with_the_left_lamp()
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)SHADANKI_SET.world2));
        s.Fumi.fumiStep();
        for (int f = 1; f <= 200; f++)
        {
            s.Step();
            bool c = f < 60, l, r;
            if (f < 60) l = r = false;
            else if (f < 120) l = r = true;
            else
            {
                r = (f - 121 + 60) % 60 < 30;
                l = !r;
            }
            foreach (var side in Sides)
            {
                var where = $"{side} unit, frame {f}";
                Assert.True(c == s.Lamp(SHADANKI_SET.world2, side, "Center").ActiveSelf, where);
                Assert.True(l == s.Lamp(SHADANKI_SET.world2, side, "Left").ActiveSelf, where);
                Assert.True(r == s.Lamp(SHADANKI_SET.world2, side, "Right").ActiveSelf, where);
            }
        }
    }

    /// <summary>The lit arrows follow the direction taken at switch-on, and on screen they point where the trains run:
    /// direction right sends the trains towards −x.</summary>
    [Theory]
    [InlineData(SHADANKI_SET.japan1, ARROW_PAT.right, -1)]
    [InlineData(SHADANKI_SET.japan1, ARROW_PAT.left, 1)]
    [InlineData(SHADANKI_SET.japan1, ARROW_PAT.rl, 0)]
    [InlineData(SHADANKI_SET.japan2, ARROW_PAT.right, -1)]
    [InlineData(SHADANKI_SET.japan2, ARROW_PAT.left, 1)]
    [InlineData(SHADANKI_SET.japan2, ARROW_PAT.rl, 0)]
    public void Japanese_arrows_light_at_switch_on_for_the_direction_and_point_the_way_the_trains_run(SHADANKI_SET type, ARROW_PAT dir, int way)
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)type), (OPT.arrow, (int)dir));
        SceneObject[] Lit(string side) => new[] { "Arrow_Out", "Arrow_In" }.Select(n => s.Set(type).FindChild($"{side}/{n}")!)
            .Where(a => a.ActiveSelf).ToArray();
        foreach (var side in Sides) Assert.Empty(Lit(side));

        s.Fumi.fumiStep();
        foreach (var side in Sides)
        {
            var lit = Lit(side);
            var post = s.Set(type).FindChild(side + "/Post")!.WorldMatrix.Translation.X;
            // The picture is drawn pointing −x: a positive world x-scale keeps it so.
            var ways = lit.Select(a => a.WorldMatrix.M11 > 0 ? -1 : 1).Order().ToArray();
            Assert.Equal(way == 0 ? new[] { -1, 1 } : new[] { way }, ways);
            // Each lit arrow lies over the dark arrow on its own side of the post.
            Assert.All(lit, a => Assert.Equal(a.WorldMatrix.M11 > 0, a.WorldMatrix.Translation.X < post));
        }

        optD_set(OPT.arrow, (int)(dir == ARROW_PAT.right ? ARROW_PAT.left : ARROW_PAT.right));
        s.Fumi.fumiArrowChg();
        var before = Sides.Select(side => Lit(side).Length).ToArray();
        s.Step(5);
        Assert.Equal(before, Sides.Select(side => Lit(side).Length));
        Assert.Equal(way == 0 ? 2 : 1, before[0]);

        foreach (var u in s.Units(type)) u.lampFlg(false);
        foreach (var side in Sides) Assert.Empty(Lit(side));
    }

    [Theory]
    [InlineData(SHADANKI_SET.world1)]
    [InlineData(SHADANKI_SET.world2)]
    public void A_world_crossing_shows_its_two_tracks_sign_at_once_exactly_while_trains_run_both_ways(SHADANKI_SET type)
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)type), (OPT.arrow, (int)ARROW_PAT.rl));
        SceneObject Sign(string side) => s.Set(type).FindChild(side + "/TwoTracks")!;
        Assert.All(Sides, side => Assert.True(Sign(side).ActiveSelf));
        // Mirrored back in the mirrored unit, so that it reads the right way round.
        Assert.All(Sides, side => Assert.True(Sign(side).WorldMatrix.M11 > 0));
        optD_set(OPT.arrow, (int)ARROW_PAT.left);
        s.Fumi.fumiArrowChg();
        Assert.All(Sides, side => Assert.False(Sign(side).ActiveSelf));
    }

    [Fact]
    public void Taps_walk_the_cycle_and_are_ignored_while_the_barrier_moves_or_a_train_passes()
    {
        using var s = new CrossingStage();
        var type = SHADANKI_SET.japan1;
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.LAMP_ON);
        Assert.Equal(1, s.BellRings());
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.SHADANKI_DOWN);
        for (int i = 0; i < 100; i++)
        {
            s.Step();
            s.Fumi.fumiStep();
            AssertState(s, type, F_ANIM.SHADANKI_DOWN);
        }
        s.W.Host.StepUntil(() => s.Unit(type, "Left").nowAnim == F_ANIM.F_ON, 60);
        AssertState(s, type, F_ANIM.F_ON);
        Assert.Equal(0f, s.Bar(type, "Right").LocalEulerAngles.Z);

        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.TRAIN);
        Assert.Equal(1, s.TrainStarts); // both units entered the train step in this one call
        s.Step(30);
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.TRAIN);
        Assert.Equal(1, s.TrainStarts);

        paramDat.endTrain(true);
        AssertState(s, type, F_ANIM.SHADANKI_UP);
        Assert.All(Sides, side => Assert.False(s.Lamp(type, side, "Left").ActiveSelf || s.Lamp(type, side, "Right").ActiveSelf));
        s.Step();
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.SHADANKI_UP);
        s.W.Host.StepUntil(() => s.Unit(type, "Left").nowAnim == F_ANIM.OFF, 200);
        AssertState(s, type, F_ANIM.OFF);
        Assert.Equal(90f, s.Bar(type, "Left").LocalEulerAngles.Z);
        Assert.Equal(1, s.TrainStarts);
    }

    [Fact]
    public void Without_a_train_a_tap_with_the_barrier_down_raises_it_at_once_and_asks_for_no_train()
    {
        using var s = new CrossingStage(false, (OPT.train, (int)TRAIN_PAT.none));
        Reach(s, SHADANKI_SET.japan1, F_ANIM.F_ON);
        s.Fumi.fumiStep();
        AssertState(s, SHADANKI_SET.japan1, F_ANIM.SHADANKI_UP);
        Assert.Equal(0, s.TrainStarts);
    }

    /// <summary>Frames (counted from the scene's first) at which the left unit entered each state; <paramref name="before"/>
    /// runs before each frame with that frame's number.</summary>
    static Dictionary<F_ANIM, List<long>> Watch(CrossingStage s, SHADANKI_SET type, int frames, Action<long>? before = null)
    {
        var seen = new Dictionary<F_ANIM, List<long>>();
        var u = s.Unit(type, "Left");
        var last = u.nowAnim;
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke(s.Frame + 1);
            s.Step();
            if (u.nowAnim == last) continue;
            last = u.nowAnim;
            if (!seen.TryGetValue(last, out var list)) seen[last] = list = new List<long>();
            list.Add(s.Frame);
        }
        return seen;
    }

    [Fact]
    public void The_automatic_mode_runs_the_cycle_by_itself_on_its_frame_counts()
    {
        using var s = new CrossingStage(false, (OPT.sousa, 0));
        long trainAt = -1;
        var seen = Watch(s, SHADANKI_SET.japan1, 1000, f => { if (s.TrainStarts == 1 && trainAt < 0) trainAt = f - 1; });
        Assert.Equal(420, seen[F_ANIM.LAMP_ON][0]);
        Assert.Equal(480, seen[F_ANIM.SHADANKI_DOWN][0]);
        long down = seen[F_ANIM.F_ON][0];
        Assert.InRange(down, 480 + 120, 480 + 125); // the barrier's two seconds and the wait's hand-shake
        Assert.Equal(down + 300, seen[F_ANIM.TRAIN][0]);
        Assert.Equal(down + 300, trainAt);
    }

    [Fact]
    public void Automatic_mode_without_a_train_raises_the_barrier_600_frames_after_it_is_down()
    {
        using var s = new CrossingStage(false, (OPT.sousa, 0), (OPT.train, (int)TRAIN_PAT.none));
        var seen = Watch(s, SHADANKI_SET.japan1, 1400);
        Assert.Equal(seen[F_ANIM.F_ON][0] + 600, seen[F_ANIM.SHADANKI_UP][0]);
        Assert.DoesNotContain(F_ANIM.TRAIN, seen.Keys);
        Assert.Equal(0, s.TrainStarts);
    }

    [Fact]
    public void A_tap_during_the_automatic_wait_advances_at_once_and_restarts_the_count()
    {
        using var s = new CrossingStage(false, (OPT.sousa, 0));
        var seen = Watch(s, SHADANKI_SET.japan1, 300, f => { if (f == 101) s.Fumi.fumiStep(); });
        // The tap before frame 101 switched the lamps on; the next step comes 60 counted frames later.
        Assert.Equal(101 + 59, seen[F_ANIM.SHADANKI_DOWN][0]);
    }

    [Fact]
    public void Style_B_lowers_the_barrier_5_frames_after_the_lamps_come_on_and_never_asks_for_a_train()
    {
        using var s = new CrossingStage(true);
        var type = SHADANKI_SET.japan1;
        var u = s.Unit(type, "Left");
        Assert.True(u.fumiNextOk());
        s.Fumi.fumiStep();
        Assert.False(u.fumiNextOk());
        s.Step(4);
        AssertState(s, type, F_ANIM.LAMP_ON);
        s.Step();
        AssertState(s, type, F_ANIM.SHADANKI_DOWN);
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.SHADANKI_DOWN);
        s.W.Host.StepUntil(() => u.nowAnim == F_ANIM.F_ON, 200);
        Assert.True(u.fumiNextOk());
        u.f_trainEnd();
        paramDat.endTrain(true);
        AssertState(s, type, F_ANIM.F_ON);
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.SHADANKI_UP);
        s.Fumi.fumiStep();
        AssertState(s, type, F_ANIM.SHADANKI_UP);
        s.W.Host.StepUntil(() => u.nowAnim == F_ANIM.OFF, 200);
        Assert.Equal(0, s.TrainStarts);
    }

    [Fact]
    public void The_swinging_lamp_goes_dark_at_once_and_its_arm_finishes_the_pass_and_rests_upright()
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)SHADANKI_SET.world1));
        var type = SHADANKI_SET.world1;
        var arms = Sides.Select(side => s.LampGroup(type, side)).ToArray();
        s.Fumi.fumiStep();
        Assert.All(Sides, side => Assert.True(s.Lamp(type, side, "Lamp").ActiveSelf));
        s.Step(18); // out to the first turning point, 0.3 s
        Assert.InRange(arms[0].LocalEulerAngles.Z, 38f, 40f);
        Assert.InRange(arms[1].LocalEulerAngles.Z, -40f, -38f);
        // On screen the two swing as mirror images: the left lamp out to the right of its pivot, the right one to the left.
        float Swing(string side) => s.Lamp(type, side, "Lamp").WorldPosition.X - s.LampGroup(type, side).WorldPosition.X;
        Assert.True(Swing("Left") > 40f, $"left lamp at {Swing("Left")}");
        Assert.True(Swing("Right") < -40f, $"right lamp at {Swing("Right")}");
        s.Step(22);
        foreach (var u in s.Units(type)) u.lampFlg(false);
        Assert.All(Sides, side => Assert.False(s.Lamp(type, side, "Lamp").ActiveSelf));
        s.Step(31); // the pass of 72 frames is not over yet
        Assert.NotEqual(0f, arms[0].LocalEulerAngles.Z);
        s.Step(2);
        Assert.All(arms, a => Assert.Equal(0f, a.LocalEulerAngles.Z));
        Assert.Equal(0, TweenSystem.Current.RunningCount);
        s.Step(100);
        Assert.All(arms, a => Assert.Equal(0f, a.LocalEulerAngles.Z));
    }

    /// <summary>Switched on again before the swing has stopped itself, the lamp keeps one swing going, within its
    /// ±40 degrees, and after the next switch-off still comes to rest upright.</summary>
    [Theory]
    [InlineData(10)]
    [InlineData(41)]
    [InlineData(60)]
    public void The_swinging_lamp_switched_on_again_before_it_stopped_still_comes_to_rest_upright(int offFrames)
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)SHADANKI_SET.world1));
        var type = SHADANKI_SET.world1;
        var units = s.Units(type);
        var arms = Sides.Select(side => s.LampGroup(type, side)).ToArray();
        float widest = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                s.Step();
                foreach (var a in arms) widest = MathF.Max(widest, MathF.Abs(a.LocalEulerAngles.Z));
            }
        }
        foreach (var u in units) u.lampFlg(true);
        Run(30);
        foreach (var u in units) u.lampFlg(false);
        Run(offFrames);
        foreach (var u in units) u.lampFlg(true);
        Assert.All(Sides, side => Assert.True(s.Lamp(type, side, "Lamp").ActiveSelf));
        Run(100);
        foreach (var u in units) u.lampFlg(false);
        Run(80);
        Assert.InRange(widest, 39f, 40.01f);
        Assert.All(arms, a => Assert.Equal(0f, a.LocalEulerAngles.Z));
        Assert.Equal(0, TweenSystem.Current.RunningCount);
    }

    /// <summary>A switch-off during the lead-in (here by changing the crossing type away and back, which restarts the
    /// units) leaves no lamp lit.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(90)]
    public void World2_switched_off_during_its_lead_in_leaves_no_lamp_lit(int frames)
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)SHADANKI_SET.world2));
        var type = SHADANKI_SET.world2;
        s.Fumi.fumiStep();
        s.Step(frames);
        optD_set(OPT.shadanki, (int)SHADANKI_SET.japan1);
        s.Fumi.fumiChange();
        optD_set(OPT.shadanki, (int)type);
        s.Fumi.fumiChange();
        for (int f = 0; f < 200; f++)
        {
            s.Step();
            foreach (var side in Sides)
                foreach (var lamp in new[] { "Left", "Right", "Center" })
                    Assert.False(s.Lamp(type, side, lamp).ActiveSelf, $"{side}/{lamp} after {f + 1} frames");
        }
        AssertState(s, type, F_ANIM.OFF);
    }

    /// <summary>A barrier wait still armed when a unit restarts never moves the restarted unit: neither while the
    /// interrupted barrier finishes, nor at the next cycle.</summary>
    [Theory]
    [InlineData(F_ANIM.SHADANKI_DOWN, false)]
    [InlineData(F_ANIM.SHADANKI_DOWN, true)]
    [InlineData(F_ANIM.SHADANKI_UP, false)]
    [InlineData(F_ANIM.SHADANKI_UP, true)]
    public void A_barrier_wait_armed_before_a_restart_does_not_move_the_restarted_unit(F_ANIM moving, bool bySwitchingType)
    {
        using var s = new CrossingStage(false, (OPT.train, (int)TRAIN_PAT.none));
        var type = SHADANKI_SET.japan1;
        Reach(s, type, moving);
        s.Step(40);
        if (bySwitchingType)
        {
            optD_set(OPT.shadanki, (int)SHADANKI_SET.japan2);
            s.Fumi.fumiChange();
            s.Step(200);
            optD_set(OPT.shadanki, (int)type);
            s.Fumi.fumiChange();
        }
        else foreach (var u in s.Units(type)) u.restart();
        AssertState(s, type, F_ANIM.OFF);

        // A quick tap at once: the old wait must not take the lamps' state back, nor lower or raise anything; an arm
        // caught on its way down finishes coming down and goes back up.
        s.Fumi.fumiStep();
        s.Step(300);
        AssertState(s, type, F_ANIM.LAMP_ON);
        Assert.All(Sides, side => Assert.Equal(90f, s.Bar(type, side).LocalEulerAngles.Z));

        // The next steps run on their own waits only.
        s.Fumi.fumiStep();
        s.Step(60);
        AssertState(s, type, F_ANIM.SHADANKI_DOWN);
        s.W.Host.StepUntil(() => s.Unit(type, "Left").nowAnim == F_ANIM.F_ON, 100);
        AssertState(s, type, F_ANIM.F_ON);
        Assert.Empty(s.W.Errors);
    }
}
