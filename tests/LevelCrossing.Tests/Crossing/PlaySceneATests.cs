using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Tests.Screens;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Style A through the real scene: taps, the hold that opens the option panel, and the trains the crossing asks for.</summary>
public class PlaySceneATests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void A_press_lifted_before_its_20th_held_frame_steps_the_crossing_on_the_lift_frame(int held, bool steps)
    {
        using var p = new PlayWorld();
        p.Down(p.Sky);
        p.Step();
        p.Step(held - 1);
        Assert.Equal(F_ANIM.OFF, p.State);
        // Frame `held` after the press: lifted (a tap) or still down (the option button shows instead).
        if (steps) p.Up(p.Sky);
        p.Step();
        Assert.Equal(steps ? F_ANIM.LAMP_ON : F_ANIM.OFF, p.State);
        Assert.Equal(!steps, p.OptionButton.ActiveSelf);
        if (steps) return;
        // Lifted on the very next frame, before anything was counted: the button goes again.
        p.Up(p.Sky);
        p.Step();
        Assert.Equal(F_ANIM.OFF, p.State);
        Assert.False(p.OptionButton.ActiveSelf);
    }

    /// <summary>Holds on from the frame the option button shows, on it or elsewhere, and answers the frames until the
    /// opening cue (or -1), checking the ring's fill on every frame of the hold.</summary>
    static int HoldUntilOpening(PlayWorld p, bool onButton, int maxFrames)
    {
        p.Down(p.Sky);
        p.Step(21);
        Assert.True(p.OptionButton.ActiveSelf);
        if (onButton) p.Move(PlayWorld.At(p.OptionButton));
        var ring = p.Find("Canvas/Btn_Option/Ring").GetComponent<Image>()!;
        for (int f = 1; f <= maxFrames; f++)
        {
            p.Step();
            if (p.Traced("sound").Any(l => l.text.StartsWith("start ch=1 clip=Ok1"))) return f;
            Assert.Equal(p.Mng.settingCount / 600f, ring.FillAmount);
            Assert.Equal(Math.Min(600, f * (onButton ? 10 : 1)), p.Mng.settingCount);
        }
        return -1;
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 600)]
    public void A_hold_opens_the_way_to_the_panel_60_frames_after_reaching_the_button_and_600_elsewhere(bool onButton, int frames)
    {
        using var p = new PlayWorld();
        Assert.Equal(frames, HoldUntilOpening(p, onButton, 700));
        Assert.True(p.Mng.waitFlg());
        Assert.Equal(F_ANIM.OFF, p.State);
    }

    [Fact]
    public void Letting_go_at_599_hides_the_button_and_loses_the_progress()
    {
        using var p = new PlayWorld();
        Assert.Equal(-1, HoldUntilOpening(p, false, 599));
        p.Up(p.Sky);
        p.Step();
        Assert.False(p.OptionButton.ActiveSelf);
        Assert.Equal(0, p.Mng.settingCount);
        Assert.Equal(0f, p.Find("Canvas/Btn_Option/Ring").GetComponent<Image>()!.FillAmount);
        Assert.False(p.Mng.waitFlg());
        // Nothing of the lost hold is left: the next press is a tap again.
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.LAMP_ON, p.State);
    }

    [Fact]
    public void Three_taps_and_the_train_run_a_whole_cycle_back_to_rest()
    {
        using var p = new PlayWorld();
        p.Tap(p.Sky);
        p.Tap(p.Sky);
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.TRAIN, p.State);
        Assert.Single(p.Trains);
        Assert.Contains(p.Traced("sound"), l => l.text.StartsWith("start ch=0 clip=Train_1"));
        p.W.Host.StepUntil(() => p.State == F_ANIM.OFF, 1200);
        Assert.Empty(p.Trains);
        Assert.False(nowTrain());
        Assert.Empty(p.W.Errors);
    }

    /// <summary>Taps the crossing from rest up to its train step.</summary>
    static void TapToTrain(PlayWorld p)
    {
        p.Tap(p.Sky);
        p.Tap(p.Sky);
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        p.Tap(p.Sky);
    }

    /// <summary>The rail top of the upper track on the screen: the pivot of the shown background's "Rails".</summary>
    static float UpperRail(PlayWorld p) =>
        p.Find("Canvas/Picture/Haikei").DepthFirst().First(o => o.Name == "Rails" && o.ActiveInHierarchy).WorldPosition.Y;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Both_ways_two_trains_run_the_left_one_on_the_upper_rail_behind_and_the_crossing_rises_after_the_delayed_one(int order)
    {
        using var p = new PlayWorld(options: (OPT.arrow, (int)ARROW_PAT.rl));
        CrossingStage.SeedFirstDraw(2, order, 10);
        TapToTrain(p);
        var sets = p.TrainF.Children.ToList();
        Assert.Equal(2, sets.Count);
        Assert.Empty(p.TrainB.Children);
        Assert.Single(p.Traced("sound"), l => l.text.StartsWith("start ch=0 clip=Train_"));
        var moving = sets.Single(s => s.GetComponent<pTrain>()!.speed_x > 0);
        var standing = sets.Single(s => s.GetComponent<pTrain>()!.speed_x == 0);
        // 1 to 2.9 s later the second one leaves; the one running left is drawn first, behind the other.
        var left = order == 1 ? standing : moving;
        Assert.Equal(0, left.SiblingIndex);
        Assert.Equal(96f, left.LocalPosition.Y);
        Assert.Equal(0f, (order == 1 ? moving : standing).LocalPosition.Y);
        int waited = p.W.Host.StepUntil(() => standing.GetComponent<pTrain>()!.speed_x > 0, 200);
        Assert.InRange(waited, 59, 175);
        // On the screen the left-running train stands on the upper rail, the other on the lower one.
        Assert.Equal(UpperRail(p), left.WorldPosition.Y, 0.01f);
        Assert.Equal(p.TrainF.WorldPosition.Y, (order == 1 ? moving : standing).WorldPosition.Y, 0.01f);

        p.W.Host.StepUntil(() => moving == null, 1200);
        Assert.Equal(F_ANIM.TRAIN, p.State);
        p.W.Host.StepUntil(() => standing == null, 1200);
        Assert.Equal(F_ANIM.SHADANKI_UP, p.State);
        p.W.Host.StepUntil(() => p.State == F_ANIM.OFF, 300);
        Assert.Empty(p.W.Errors);
    }

    [Fact]
    public void A_crossing_type_change_during_a_train_lets_it_run_on_silenced_and_raises_nothing_at_its_end()
    {
        using var p = new PlayWorld();
        TapToTrain(p);
        var train = p.Trains.Single().SceneObject;
        p.Step(30);
        optD_set(OPT.shadanki, (int)SHADANKI_SET.japan2);
        p.Mng.optChange(OPT.shadanki, (int)SHADANKI_SET.japan2);
        Assert.False(p.Set(SHADANKI_SET.japan1).ActiveSelf);
        Assert.All(p.Units(SHADANKI_SET.japan2), u => Assert.Equal(F_ANIM.OFF, u.nowAnim));
        Assert.Equal(F_ANIM.OFF, p.Units(SHADANKI_SET.japan1)[0].nowAnim);
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.LAMP_ON, p.State);
        p.W.Host.StepUntil(() => train == null, 1200);
        p.Step(120);
        Assert.Equal(F_ANIM.LAMP_ON, p.State);
        Assert.False(nowTrain());
        Assert.Contains(p.Traced("sound"), l => l.text.StartsWith("stop ch=0 clip=Train_1"));
    }

    [Fact]
    public void A_crossing_of_the_new_type_that_reached_its_train_step_while_the_old_train_ran_gets_its_train_when_that_has_gone()
    {
        using var p = new PlayWorld();
        TapToTrain(p);
        var old = p.Trains.Single().SceneObject;
        optD_set(OPT.shadanki, (int)SHADANKI_SET.world2);
        p.Mng.optChange(OPT.shadanki, (int)SHADANKI_SET.world2);
        TapToTrain(p);
        Assert.Equal(F_ANIM.TRAIN, p.State);
        Assert.Single(p.Trains);
        int musicStarts = p.Traced("sound").Count(l => l.text.StartsWith("start ch=0 clip=Train_"));

        p.W.Host.StepUntil(() => old == null, 1200);
        // The old train's end starts the train the new crossing asked for, and its music goes straight on.
        var fresh = p.Trains.Single();
        Assert.True(fresh.speed_x > 0);
        Assert.True(nowTrain());
        Assert.Equal(musicStarts + 1, p.Traced("sound").Count(l => l.text.StartsWith("start ch=0 clip=Train_")));
        Assert.Equal(F_ANIM.TRAIN, p.State);
        p.W.Host.StepUntil(() => p.State == F_ANIM.OFF, 1500);
        Assert.Empty(p.Trains);
    }

    [Fact]
    public void A_second_train_that_leaves_after_a_crossing_type_change_does_not_raise_the_new_crossing()
    {
        using var p = new PlayWorld(options: (OPT.arrow, (int)ARROW_PAT.rl));
        TapToTrain(p);
        var second = p.TrainF.Children.Single(s => s.GetComponent<pTrain>()!.speed_x == 0);
        optD_set(OPT.shadanki, (int)SHADANKI_SET.japan2);
        p.Mng.optChange(OPT.shadanki, (int)SHADANKI_SET.japan2);
        p.Tap(p.Sky);
        p.Tap(p.Sky);
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        Assert.Equal(0, second.GetComponent<pTrain>()!.speed_x);
        p.W.Host.StepUntil(() => second == null, 1500);
        p.Step(60);
        Assert.Equal(F_ANIM.F_ON, p.State);
        Assert.False(nowTrain());
    }

    [Fact]
    public void A_hidden_swinging_lamp_is_switched_off_with_its_set_and_comes_to_rest_upright()
    {
        using var p = new PlayWorld(options: (OPT.shadanki, (int)SHADANKI_SET.world1));
        p.Tap(p.Sky);
        p.Step(20);
        var lamps = p.Units(SHADANKI_SET.world1).Select(u => u.SceneObject.DepthFirst().First(o => o.Name == "Lamps")).ToList();
        Assert.Contains(lamps, l => MathF.Abs(l.LocalEulerAngles.Z) > 5);
        optD_set(OPT.shadanki, (int)SHADANKI_SET.japan1);
        p.Mng.optChange(OPT.shadanki, (int)SHADANKI_SET.japan1);
        // Within one pass of 1.2 s the swing has stopped upright, and it stays so.
        p.Step(80);
        Assert.All(lamps, l => Assert.Equal(0f, l.LocalEulerAngles.Z, 0.01f));
        p.Step(60);
        Assert.All(lamps, l => Assert.Equal(0f, l.LocalEulerAngles.Z, 0.01f));
        Assert.All(p.Units(SHADANKI_SET.world1), u => Assert.Equal(F_ANIM.OFF, u.nowAnim));
    }

    [Fact]
    public void A_play_scene_starts_with_no_train_shown_even_after_one_was_left_running_in_the_last()
    {
        using var p = new PlayWorld();
        TapToTrain(p);
        Assert.True(nowTrain());
        // Back to the title and in again while the train runs: the scene and its train are gone without an end.
        p.W.Engine.Scenes.Load("SceneCamera");
        p.Step(2);
        Assert.False(nowTrain());
        TapToTrain(p);
        Assert.Single(p.Trains);
        Assert.Equal(F_ANIM.TRAIN, p.State);
    }

    [Fact]
    public void A_delayed_second_train_whose_scene_is_gone_does_nothing()
    {
        using var p = new PlayWorld(options: (OPT.arrow, (int)ARROW_PAT.rl));
        TapToTrain(p);
        p.W.Engine.Scenes.Load("SceneCamera");
        p.Step(2);
        p.W.Engine.Trace.Clear();
        p.Step(240);
        Assert.Empty(p.Trains);
        Assert.DoesNotContain(p.Traced("sound"), l => l.text.StartsWith("start ch=0"));
        Assert.Empty(p.W.Errors);
    }

    [Fact]
    public void A_finger_already_down_when_the_scene_starts_counts_nothing_and_never_freezes_it()
    {
        using var p = new PlayWorld();
        p.Down(p.Sky);
        p.Step();
        // As if the press had begun on the title: the scene has not seen its beginning.
        p.W.Engine.Scenes.Load("SceneCamera");
        p.Step(700);
        Assert.False(p.Find("Manager").GetComponent<ManagerFumikiri>()!.waitFlg());
        Assert.DoesNotContain(p.Traced("sound"), l => l.text.Contains("clip=Ok1"));
        p.Up(p.Sky);
        p.Step();
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.LAMP_ON, p.State);
    }

    [Fact]
    public void In_camera_mode_the_scene_opens_with_camera_0_behind_the_crossing_and_picking_a_background_stops_it()
    {
        var cams = new HandCameras(2);
        using var p = new PlayWorld(cameras: cams);
        var preview = p.Find("Canvas/Picture/CameraPreview");
        Assert.True(preview.ActiveSelf);
        p.W.Host.StepUntil(() => cams.Opened.Count == 1, 60);
        Assert.Equal(0, cams.Opened[0].Device.Number);
        cams.Deliver(0, 640, 480, 90);
        p.W.Host.StepUntil(() => preview.FindChild("CameraPicture")!.GetComponent<RawImage>()!.Texture != null, 60);
        // Behind the crossing and the trains, over the background.
        Assert.True(preview.SiblingIndex > p.Find("Canvas/Picture/Haikei").SiblingIndex);
        Assert.True(preview.SiblingIndex < p.TrainB.SiblingIndex);

        optD_set(OPT.bg_chg, 1);
        p.Mng.optChange(OPT.bg_chg, 1);
        Assert.False(preview.ActiveSelf);
        Assert.Contains(cams.Closed, f => f.Device.Number == 0);
        Assert.True(p.Find("Canvas/Picture/Haikei/Haikei_2").ActiveSelf);
        // The second camera view.
        optD_set(OPT.bg_chg, 4);
        p.Mng.optChange(OPT.bg_chg, 4);
        Assert.True(preview.ActiveSelf);
        p.W.Host.StepUntil(() => cams.Opened.Count == 2, 60);
        Assert.Equal(1, cams.Opened[1].Device.Number);
    }
}
