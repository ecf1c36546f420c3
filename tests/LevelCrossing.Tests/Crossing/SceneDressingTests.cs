/*
 * Tests that drive a CrossingStage, built with stored options, and check what its scene tree shows
 * afterwards. Options are changed with optD_set and take effect here once the matching switcher
 * (bgChange or fumiChange) is called, so the tests set first and switch second. Time passes only
 * through Step or StepUntil, which lets animations, bell rings and effect lifetimes be counted in
 * frames. The option store and Time.TimeScale are reached statically, not through the stage, so a
 * changed time scale has to be put back.
 */
using System.Numerics;
using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>The background switcher, the crossing-set switcher and the touch effects on the stage.</summary>
public class SceneDressingTests
{
    /// <summary>
    /// Gives the zero-based indexes of the backgrounds that are on, while the nodes are named from
    /// 1: index 2 is Haikei_3. Returning them as an array makes a comparison with one index fail
    /// both when two are on and when none is.
    /// </summary>
    static int[] Shown(CrossingStage s) =>
        Enumerable.Range(0, 3).Where(i => s.Root.FindChild($"Bg/Haikei_{i + 1}")!.ActiveSelf).ToArray();

    /// <summary>
    /// Reads the node's own switch, so the rails of a hidden background can be checked too.
    /// </summary>
    static bool Rails(CrossingStage s, int bg) => s.Root.FindChild($"Bg/Haikei_{bg + 1}/Rails")!.ActiveSelf;

    [Fact]
    public void The_background_switcher_shows_one_background_clamped_to_the_three_and_refreshes_the_present_one()
    {
        // The stored 2 is the last valid index, so the later bgChange(5) has to come back as 2 and
        // leave the picture unchanged.
        using var s = new CrossingStage(false, (OPT.bg_chg, 2));
        Assert.Equal(new[] { 2 }, Shown(s));
        s.Bg.bgChange(5);
        Assert.Equal(new[] { 2 }, Shown(s));
        s.Bg.bgChange(1);
        Assert.Equal(new[] { 1 }, Shown(s));
        Assert.False(Rails(s, 1));

        // Storing the option alone moves nothing. bgChange(-1) keeps background 1 and sets its
        // rails again from the new direction; background 0 gets its rails only when it is shown in
        // its turn.
        optD_set(OPT.arrow, (int)ARROW_PAT.rl);
        s.Bg.bgChange(-1);
        Assert.Equal(new[] { 1 }, Shown(s));
        Assert.True(Rails(s, 1));
        Assert.False(Rails(s, 0));
        s.Bg.bgChange(0);
        Assert.True(Rails(s, 0));

        optD_set(OPT.arrow, (int)ARROW_PAT.left);
        s.Bg.bgChange(-1);
        Assert.False(Rails(s, 0));
    }

    [Fact]
    public void The_stage_opens_on_the_stored_background_with_its_upper_track_when_trains_run_both_ways()
    {
        using var s = new CrossingStage(false, (OPT.bg_chg, 1), (OPT.arrow, (int)ARROW_PAT.rl));
        Assert.Equal(new[] { 1 }, Shown(s));
        Assert.True(Rails(s, 1));
    }

    [Fact]
    public void The_crossing_switcher_shows_the_chosen_set_and_an_unchanged_choice_only_passes_the_direction_on()
    {
        using var s = new CrossingStage(false, (OPT.shadanki, (int)SHADANKI_SET.world2));
        // world2 has to be the set with value 3; the sets 0 to 2 must be off.
        for (int t = 0; t < 4; t++) Assert.Equal(t == 3, s.Set((SHADANKI_SET)t).ActiveSelf);

        // The lamps are started first, because a needless restart of the set would show as nowAnim
        // falling back from LAMP_ON. The type stays world2, so fumiChange may only switch on the
        // second track's signs.
        s.Fumi.fumiStep();
        s.Step(10);
        optD_set(OPT.arrow, (int)ARROW_PAT.rl);
        s.Fumi.fumiChange();
        foreach (var u in s.Units(SHADANKI_SET.world2)) Assert.Equal(F_ANIM.LAMP_ON, u.nowAnim);
        Assert.All(new[] { "Left", "Right" }, side => Assert.True(s.Set(SHADANKI_SET.world2).FindChild(side + "/TwoTracks")!.ActiveSelf));
        Assert.True(s.Lamp(SHADANKI_SET.world2, "Left", "Center").ActiveSelf);
    }

    [Fact]
    public void Changing_the_type_while_the_lamps_blink_hides_the_old_set_and_starts_the_new_one_at_rest_with_the_bell_stopped()
    {
        using var s = new CrossingStage();
        s.Fumi.fumiStep();
        s.Step(120);
        // The count is taken just before the change. If it is still the same 300 frames later, the
        // bell of the hidden set has really stopped and the new set has not begun to ring.
        int rings = s.BellRings();
        Assert.True(rings >= 2);

        optD_set(OPT.shadanki, (int)SHADANKI_SET.world1);
        s.Fumi.fumiChange();
        Assert.False(s.Set(SHADANKI_SET.japan1).ActiveSelf);
        Assert.True(s.Set(SHADANKI_SET.world1).ActiveSelf);
        foreach (var u in s.Units(SHADANKI_SET.world1)) Assert.Equal(F_ANIM.OFF, u.nowAnim);
        s.Step(300);
        Assert.Equal(rings, s.BellRings());
        Assert.All(new[] { "Left", "Right" }, side => Assert.False(s.Lamp(SHADANKI_SET.world1, side, "Lamp").ActiveSelf));
    }

    [Fact]
    public void The_train_end_raises_both_units_of_the_set_shown_when_the_train_has_gone()
    {
        using var s = new CrossingStage();
        foreach (var type in new[] { SHADANKI_SET.japan1, SHADANKI_SET.japan2 })
        {
            optD_set(OPT.shadanki, (int)type);
            s.Fumi.fumiChange();
            // Two kinds of progress alternate here: fumiStep moves the crossing on by hand, but
            // while the barrier is coming down only passing frames finish the animation. The loop
            // stops at F_ON, from where one more fumiStep gives TRAIN.
            while (s.Unit(type, "Left").nowAnim != F_ANIM.F_ON)
            {
                if (s.Unit(type, "Left").nowAnim == F_ANIM.SHADANKI_DOWN) s.Step();
                else s.Fumi.fumiStep();
            }
            s.Fumi.fumiStep();
            Assert.All(s.Units(type), u => Assert.Equal(F_ANIM.TRAIN, u.nowAnim));
            // The end of the train is reported directly instead of waiting for one to run through.
            // In the second round japan2 is shown, so this also proves that the call reaches the
            // present set and not the one from the first round.
            endTrain(true);
            Assert.All(s.Units(type), u => Assert.Equal(F_ANIM.SHADANKI_UP, u.nowAnim));
            // Waiting for OFF lets the barrier finish rising before the next type is chosen.
            s.W.Host.StepUntil(() => s.Unit(type, "Right").nowAnim == F_ANIM.OFF, 200);
        }
        Assert.Equal(2, s.TrainStarts);
    }

    [Fact]
    public void Three_touches_beginning_in_one_frame_make_three_effects_and_three_touch_sounds_that_go_after_3_seconds()
    {
        using var s = new CrossingStage(false, (OPT.effect, (int)EFCT_SET.onpu));
        var at = new[] { new Vector2(100, 100), new Vector2(480, 320), new Vector2(900, 600) };
        for (int i = 0; i < at.Length; i++) s.W.Host.Touches.Down(i, at[i]);
        // Clearing the trace here means that the sound lines counted below come only from these
        // three touches.
        s.W.Engine.Trace.Clear();
        Time.TimeScale = 0.5f; // the effects' life is counted in real time
        try
        {
            s.Step();
            // loopAct is called by hand right after the step, while the touches still count as
            // begun in this frame. The second call, one frame later, sees them as held.
            s.Efc.loopAct();
            var effects = s.Effects.Children.ToList();
            Assert.Equal(3, effects.Count);
            Assert.All(effects, e => Assert.Equal("t_efc", e.Name));
            // Touches are measured from a corner of the 960x640 display, effects from its middle:
            // (100, 100) becomes (-380, -220, 0).
            Assert.Equal(at.Select(p => new Vector3(p.X - 480, p.Y - 320, 0)), effects.Select(e => e.LocalPosition));
            Assert.All(effects, e => Assert.NotNull(e.FindChild("Note1")));
            Assert.Equal(3, s.W.Engine.Trace.Lines.Count(l => l.Contains(" sound ") && l.Contains("clip=touch ")));

            s.Step();
            s.Efc.loopAct();
            Assert.Equal(3, s.Effects.ChildCount); // touches held on make nothing new
            // The effects are born after the first step, so they are 179 frames old here and 181
            // after the next two: 3 seconds at 60 frames a second lie between. Counted in scaled
            // time at 0.5 they would live twice as many frames.
            s.Step(178);
            Assert.Equal(3, s.Effects.ChildCount);
            s.Step(2);
            Assert.Equal(0, s.Effects.ChildCount);
        }
        finally { Time.TimeScale = 1f; }
    }

    /// <summary>Every effect animates itself: something shows at once and grows, everything has faded well before
    /// the effect is removed.</summary>
    [Theory]
    [InlineData(EFCT_SET.star)]
    [InlineData(EFCT_SET.maru)]
    [InlineData(EFCT_SET.star2)]
    [InlineData(EFCT_SET.maru2)]
    [InlineData(EFCT_SET.onpu)]
    public void Each_touch_effect_plays_over_its_life_and_has_faded_before_it_goes(EFCT_SET kind)
    {
        using var s = new CrossingStage(false, (OPT.effect, (int)kind));
        s.Efc.efcPush(new Vector3(10, 20, 0));
        var e = s.Effects.GetChild(0);
        Assert.Equal("t_efc", e.Name);
        // The templates are numbered from 1 and the option values from 0, hence the + 1.
        Assert.Equal(Assets.LoadTemplate($"Prefabs/Effect/Effect{(int)kind + 1}")!.Children.Select(c => c.Name), e.Children.Select(c => c.Name));
        // A part counts as seen only if it is on, wider than a twentieth of its scale and more
        // than 5 % opaque, so shrinking away and fading out both count as gone.
        static bool Seen(SceneObject part) =>
            part.ActiveInHierarchy && part.LocalScale.X > 0.05f && part.GetComponent<Image>()!.Color.A > 0.05f;
        var moved = new HashSet<string>();
        // The poses are kept before the first step, so that movement in the very first frame is
        // noticed. Colour is left out: a part that only fades does not count as moved.
        var start = e.Children.ToDictionary(c => c.Name, c => (c.LocalPosition, c.LocalScale, c.LocalEulerAngles));
        bool visible = false;
        for (int f = 0; f < 30; f++)
        {
            s.Step();
            visible |= e.Children.Any(Seen);
            foreach (var c in e.Children)
                if (start[c.Name] != (c.LocalPosition, c.LocalScale, c.LocalEulerAngles)) moved.Add(c.Name);
        }
        Assert.True(visible, "something shows in the first half second");
        Assert.Equal(e.Children.Select(c => c.Name).Order(), moved.Order());
        // That makes 120 frames with nothing left to see, and the 60 after it bring the age to
        // 180, when the effect is removed.
        s.Step(90);
        Assert.DoesNotContain(e.Children, Seen);
        s.Step(60);
        // The variable still holds its reference; it is the == of the scene object that reports a
        // removed one as null. Assert.Null looks at the reference and would fail.
        Assert.True(e == null);
        Assert.Empty(s.W.Errors);
    }
}
