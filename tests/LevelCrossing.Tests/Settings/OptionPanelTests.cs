/*
 * Drives the option panel with simulated fingers on an OptionStage and checks what a tap leaves
 * behind: option values, icons, gauges, started sounds, saved preferences and the scene fade. A
 * test opens the panel with optOn, steps a frame, places fingers and then steps PRESS frames,
 * because a button's effect comes only when its press animation has run. Clips reads the effect
 * sounds from the engine's trace, so its list grows over a test unless the trace is cleared. Tests
 * that look at the disk wait for pending writes first.
 */
using System.Numerics;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using static LevelCrossing.Settings.paramDat;
using DAT = LevelCrossing.Settings.paramSave.DAT;

namespace LevelCrossing.Tests.Settings;

/// <summary>The option panel through its real templates over the crossing's stage, on the fixed clock.</summary>
public class OptionPanelTests
{
    // Frames a press of an option button takes to come back to rest, and a leaving button to be gone, with room.
    const int PRESS = 40;

    static string IconOf(OptionStage s, int button) => s.Button(button).FindChild("Icon")!.GetComponent<Image>()!.Sprite!.Name;

    static float Fill(SceneObject gauge) => gauge.FindChild("Gauge")!.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// The marker moves 48 units per level from -72: level 3 stands at -72 + 3 * 48 = 72 and level
    /// 5 at 168.
    /// </summary>
    static float FlagX(SceneObject gauge) => gauge.FindChild("Flag")!.LocalPosition.X;

    /// <summary>An empty place on the board (its top right corner), away from every button and gauge.</summary>
    static Vector2 Empty(OptionStage s) => OptionStage.At(s.Obj("Board")) + new Vector2(440, 290) * s.Root.WorldMatrix.M11;

    [Fact]
    public void Left_alone_the_panel_closes_itself_after_600_frames_with_the_back_cue_its_ring_filling_linearly()
    {
        using var s = new OptionStage();
        int closed = 0;
        s.Panel.actSet(() => closed++);
        s.Panel.optOn();
        Assert.True(s.Panel.nowOptAct());
        var fills = new List<float>();
        // Stops one frame short of the limit. The fills are compared without tolerance, so after
        // frame k the ring must hold exactly k / 600f; a fill that adds up rounded steps could
        // fail.
        for (int f = 0; f < 599; f++)
        {
            s.Step();
            fills.Add(s.Ring.FillAmount);
        }
        Assert.Equal(Enumerable.Range(1, 599).Select(k => k / 600f), fills);
        Assert.DoesNotContain("Back", s.Clips());

        s.Step();
        Assert.Equal(1f, s.Ring.FillAmount);
        Assert.Equal(new[] { "Back" }, s.Clips());
        // The cue sounds in frame 600, but the panel stays active until the close button's
        // animation is over; only then does the callback run, once.
        Assert.True(s.Panel.nowOptAct());
        s.Step(PRESS);
        Assert.False(s.Panel.nowOptAct());
        Assert.Equal(1, closed);
        Assert.Equal(new[] { "Back" }, s.Clips());

        // Shown again, it counts afresh from an empty ring.
        s.Panel.optOn();
        Assert.Equal(0f, s.Ring.FillAmount);
        s.Step(2);
        Assert.Equal(2 / 600f, s.Ring.FillAmount, 6);
        Assert.True(s.Panel.nowOptAct());
    }

    [Fact]
    public void A_held_finger_does_not_stop_the_countdown_and_a_new_first_finger_anywhere_restarts_it()
    {
        using var s = new OptionStage();
        s.Panel.optOn();
        s.Step(300);
        s.DownAt(Empty(s));
        s.Step();
        // The frame in which the finger lands sets the count to 0 and does not count itself, so
        // 100 further frames give 100 / 600.
        Assert.Equal(0f, s.Ring.FillAmount);
        s.Step(100);
        Assert.Equal(100 / 600f, s.Ring.FillAmount, 6);
        // A second finger is not the first one.
        s.DownAt(Empty(s) + new Vector2(40, 0), 1);
        s.Step();
        Assert.Equal(101 / 600f, s.Ring.FillAmount, 6);
        // 101 + 498 = 599 frames since the first finger landed, one short of closing.
        s.Step(498);
        Assert.True(s.Panel.nowOptAct());
        s.Step();
        Assert.Equal(new[] { "Back" }, s.Clips());
        s.Step(PRESS);
        Assert.False(s.Panel.nowOptAct());
    }

    [Fact]
    public void Two_fingers_landing_on_two_buttons_change_only_the_button_under_the_lower_touch_number()
    {
        using var s = new OptionStage();
        s.Panel.optOn();
        s.Step();
        // The lower finger is put on the button with the higher number, so the result shows that
        // the touch number decides and not the order of the buttons.
        s.Down(s.Button(4), 0);
        s.Down(s.Button(2), 1);
        s.Step();
        s.Up(0);
        s.Up(1);
        s.Step(PRESS);
        Assert.Equal((int)SHADANKI_SET.japan2, optD_get(OPT.shadanki));
        Assert.Equal((int)EFCT_SET.star, optD_get(OPT.effect));
        Assert.Equal("Opt_Icon_5Shadanki_2", IconOf(s, 4));
        Assert.Equal("Opt_Icon_3Effect_1", IconOf(s, 2));
        Assert.Equal(new[] { "Ok2" }, s.Clips());
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void The_bell_button_rings_the_bell_chosen_before_the_tap_and_then_shows_the_next(bool typeB, int button)
    {
        using var s = new OptionStage(typeB, options: (OPT.sound, (int)KANKAN_SND_SET.sound2));
        s.Panel.optOn();
        s.Step();
        Assert.Equal("Opt_Icon_4Sound_2", IconOf(s, button));
        s.Tap(s.Button(button));
        Assert.Equal(new[] { "Ok2", "Keihou_2" }, s.Clips());
        // The tap has already rung the old bell, but the value changes only during the frames that
        // follow. Sound and value must keep this order, or the next bell would be heard instead.
        Assert.Equal((int)KANKAN_SND_SET.sound2, optD_get(OPT.sound));
        s.Step(PRESS);
        Assert.Equal((int)KANKAN_SND_SET.sound3, paramSave.dGet(DAT.OTHERD_OPT + (int)OPT.sound));
        Assert.Equal("Opt_Icon_4Sound_3", IconOf(s, button));
    }

    [Theory]
    [InlineData(false, 0, 2, 0)]
    [InlineData(true, 1, 3, 0)]
    [InlineData(true, 2, 3, 4)]
    [InlineData(true, 2, 4, 0)]
    public void The_background_button_wraps_after_its_last_choice(bool camera, int cameras, int from, int to)
    {
        // There are three choices without camera mode, four with one camera and five with two. So
        // 2 wraps to 0 in the first case, while with two cameras 3 goes on to 4 and only 4 wraps.
        using var s = new OptionStage(cameras: camera ? cameras : null, options: (OPT.bg_chg, from));
        Assert.Equal($"Opt_Icon_1Haikei_{from + 1}", IconOf(s, 0));
        s.Panel.optOn();
        s.Step();
        s.Tap(s.Button(0));
        s.Step(PRESS);
        Assert.Equal(to, optD_get(OPT.bg_chg));
        Assert.Equal($"Opt_Icon_1Haikei_{to + 1}", IconOf(s, 0));
    }

    [Fact]
    public void A_stored_choice_out_of_range_shows_as_the_first_and_its_slot_keeps_it_until_the_button_is_tapped()
    {
        using var s = new OptionStage(options: (OPT.arrow, 7));
        Assert.Equal("Opt_Icon_6Yajirushi_1", IconOf(s, 5));
        Assert.Equal(7, paramSave.dGet(DAT.OTHERD_OPT + (int)OPT.arrow));
        Assert.Equal(ARROW_PAT.right, opt_Arrow());
        s.Panel.optOn();
        s.Step();
        s.Tap(s.Button(5));
        s.Step(PRESS);
        // The tap counts from the choice shown, not from the stored 7: the first choice is 0, so
        // the slot now holds 1, which is left.
        Assert.Equal((int)ARROW_PAT.left, paramSave.dGet(DAT.OTHERD_OPT + (int)OPT.arrow));
        Assert.Equal("Opt_Icon_6Yajirushi_2", IconOf(s, 5));
    }

    [Fact]
    public void Gauge_areas_set_the_level_the_fill_the_marker_and_the_music_channel_at_once()
    {
        using var s = new OptionStage();
        var bell = s.Gauge(true);
        var other = s.Gauge(false);
        Assert.Equal((1f, 168f), (Fill(bell), FlagX(bell)));
        s.Panel.optOn();
        s.Step();

        s.Down(bell.FindChild("hit_volf_0")!);
        s.Step();
        // The finger is still down here: a gauge answers in the frame of the touch and does not
        // wait for the lift or for an animation.
        Assert.Equal((0f, -72f), (Fill(bell), FlagX(bell)));
        Assert.Equal(0, volFumi_get());
        Assert.Equal(0f, volFumi_getF());
        Assert.Equal(new[] { "Ok2" }, s.Clips());
        s.Up();
        s.Step();
        // The marker of the gauge touched pops where it landed; the other stays at rest.
        Assert.True(libAnim.chkTag(bell.FindChild("Flag"), ListAnimTag.OPT_FLAG_ON));
        Assert.True(libAnim.chkTag(other.FindChild("Flag"), ListAnimTag.OPT_FLAG_WAIT));

        var music = libSound.Instance!.BgmSource!;
        s.Down(other.FindChild("hit_volf_3")!);
        s.Step();
        Assert.Equal(0.6f, Fill(other), 5);
        Assert.Equal(72f, FlagX(other));
        // The music that is already playing follows the second gauge at once: level 3 of 5 is
        // volume 0.6.
        Assert.Equal(0.6f, music.Volume, 5);
        Assert.Equal(3, volOther_get());
        Assert.Equal((0f, -72f), (Fill(bell), FlagX(bell)));
        s.Up();
        s.Step();

        // What is heard: the bell at level 0, the button's cue at the other level.
        s.Tap(s.Button(3));
        // At level 0 the bell's clip is still started, with volume 0, so the trace shows both
        // clips, each with the level of its own gauge.
        var started = s.W.Engine.Trace.Lines.Where(l => l.Contains("sound start")).ToList();
        Assert.Contains(started, l => l.EndsWith("clip=Keihou_1 vol=0", StringComparison.Ordinal));
        Assert.Contains(started, l => l.EndsWith("clip=Ok2 vol=0.6", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_saves_every_slot_to_the_disk_and_hands_back_once_the_button_has_gone()
    {
        // Declared before the stage so that it is disposed after it; the stage's preferences write
        // into this folder.
        using var dir = new PrefsFolder();
        using var s = new OptionStage(prefs: Preferences.Open(dir.Dir));
        int closed = 0;
        s.Panel.actSet(() => closed++);
        s.Panel.optOn();
        s.Step();
        s.Tap(s.Button(6));
        s.Step(PRESS);
        Assert.Equal((int)TRAIN_PAT.shinkan, optD_get(OPT.train));
        // Waiting first makes the next check meaningful: a change missing from the disk is then
        // really unsaved and not just a write still under way.
        Prefs.Current.WaitForWrites();
        // The number in the key ends in the option's value: 106 belongs to train, option 6, and
        // 105 to arrow, option 5. The key may be absent or hold an older value, but not yet the
        // new one.
        Assert.False(dir.Stored().TryGetValue("other_data106", out var before) && before.Int == 1);

        s.Tap(s.Obj("Board/Btn_Close"));
        Assert.Equal(new[] { "Ok2", "Back" }, s.Clips());
        Assert.Equal(0, closed);
        s.Step(PRESS);
        Assert.Equal(1, closed);
        Assert.False(s.Panel.nowOptAct());
        Prefs.Current.WaitForWrites();
        Assert.Equal(1, dir.Stored()["other_data106"].Int);
    }

    [Fact]
    public void Back_to_the_title_saves_in_full_stops_music_camera_and_bell_and_fades_to_the_title_in_half_a_second()
    {
        using var dir = new PrefsFolder();
        using var s = new OptionStage(prefs: Preferences.Open(dir.Dir));
        // Music and bell are set going first, so that there is something for the way back to stop.
        paramBGM.trainPass(TRAIN_PAT.zairai);
        paramSE.lampSound_Flg(true);
        s.Panel.optOn();
        s.Step();
        s.Tap(s.Button(5));
        s.Step(PRESS);
        var fade = libSceneFade.Instance!;
        // Drops the earlier cues, so that Clips starts with the title button's own sound.
        s.W.Engine.Trace.Clear();

        s.Tap(s.Obj("Board/Btn_BackTitle"));
        Assert.Equal(new[] { "Back" }, s.Clips());
        long pressed = s.Frame;
        s.W.Host.StepUntil(() => fade.IsFading, PRESS);
        Assert.True(fade.IsFading);
        // The save has to be requested by the time the fade begins, so the disk is checked here
        // and not after the scene change.
        Prefs.Current.WaitForWrites();
        Assert.Equal((int)ARROW_PAT.left, dir.Stored()["other_data105"].Int);
        Assert.True(s.Panel.nowOptAct());
        long fadeFrom = s.Frame;

        // Frozen until the scene goes: the close button no longer answers.
        s.Tap(s.Obj("Board/Btn_Close"));
        s.W.Host.StepUntil(() => fade.CurrentSceneName == "SceneTitle", 120);
        Assert.Equal("SceneTitle", fade.CurrentSceneName);
        // Half a second is 30 frames at 60 a second. The two frames of the tap on the close button
        // lie within the measured span.
        Assert.InRange(s.Frame - fadeFrom, 26, 31);
        Assert.True(s.Frame - pressed < 2 * PRESS + 31);
        // Skips the title button's own cue; a second one would mean that the close button had
        // answered.
        Assert.DoesNotContain("Back", s.Clips().Skip(1));
        int rings = s.Clips().Count(c => c.StartsWith("Keihou_", StringComparison.Ordinal));
        // Counting the rings before and after 120 further frames shows that no new one starts once
        // the title scene is there.
        s.Step(120);
        Assert.Equal(rings, s.Clips().Count(c => c.StartsWith("Keihou_", StringComparison.Ordinal)));
        Assert.Contains(s.W.Engine.Trace.Lines, l => l.Contains("sound stop ch=0 clip=Train_1"));
        Assert.False(libSound.Instance!.BgmSource!.IsPlaying);
    }
}
