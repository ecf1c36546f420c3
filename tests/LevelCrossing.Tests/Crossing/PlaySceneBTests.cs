/*
 * Drives style B of the play scene frame by frame through a PlayWorld, with simulated fingers on
 * the strip, and reads the outcome from the crossing's state, the train sets and the sound trace.
 * Press takes only two frames, while a button acts once its animation is over, so the tests step
 * on before they look for an effect. Send wraps that wait for a train button and returns the new
 * set. Options are given to the PlayWorld at the start, or stored with optD_set and then announced
 * with optChange on the running scene.
 */
using System.Numerics;
using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Style B through the real scene: the strip's buttons work the crossing and send trains of their own type.</summary>
public class PlaySceneBTests
{
    /// <summary>
    /// Button 0 works the crossing; 1, 2 and 3 send the trains whose music is Train_1, Train_2 and
    /// Train_3.
    /// </summary>
    static SceneObject Btn(PlayWorld p, int i) => p.Find($"Canvas/Under_Area/UnderBtn_{i}");

    /// <summary>Fingers 0, 1, … come down on the buttons in one frame and lift on the next.</summary>
    static void Press(PlayWorld p, params int[] buttons)
    {
        // The position in the array is the finger number: Press(p, 0, 2) puts finger 0 on button 0
        // and finger 1 on button 2. No step may come between the downs, or they would no longer
        // share a frame, and the second loop needs the same numbering to lift the same fingers.
        for (int f = 0; f < buttons.Length; f++) p.Down(PlayWorld.At(Btn(p, buttons[f])), f);
        p.Step();
        for (int f = 0; f < buttons.Length; f++) p.Up(PlayWorld.At(Btn(p, buttons[f])), f);
        p.Step();
    }

    /// <summary>Presses a train button and answers the train set it sent once its press animation is over.</summary>
    static SceneObject Send(PlayWorld p, int button)
    {
        // The new set is found by its absence from this snapshot, so the snapshot has to come
        // before the press. Single then fails the test if more than one set was added.
        var before = p.Trains.Select(t => t.SceneObject).ToHashSet();
        Press(p, button);
        p.W.Host.StepUntil(() => p.Trains.Count > before.Count, 60);
        return p.Trains.Select(t => t.SceneObject).Single(o => !before.Contains(o));
    }

    /// <summary>
    /// Cuts the latest matching line at its spaces, so "start ch=0 clip=Train_2" gives
    /// "clip=Train_2". Last throws if no music has started yet.
    /// </summary>
    static string Music(PlayWorld p) => p.Traced("sound").Last(l => l.text.StartsWith("start ch=0")).text.Split(' ')[2];

    [Fact]
    public void The_crossing_button_lowers_the_barrier_by_itself_and_raises_it_on_the_next_press_and_taps_elsewhere_do_nothing()
    {
        using var p = new PlayWorld(typeB: true);
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.OFF, p.State);
        Press(p, 0);
        // The action waits for the press animation.
        Assert.Equal(F_ANIM.OFF, p.State);
        // This one press has to carry the crossing all the way from OFF to F_ON, with no second
        // touch in between.
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        Press(p, 0);
        p.W.Host.StepUntil(() => p.State == F_ANIM.OFF, 300);
        Assert.Empty(p.Trains);
        Assert.Empty(p.W.Errors);
    }

    [Theory]
    [InlineData(1, "Train_1", "Train_1Zairai_Top")]
    [InlineData(2, "Train_2", "Train_2Shinkan_Top")]
    [InlineData(3, "Train_3", "Train_3SL_Top")]
    public void Each_train_button_sends_a_train_of_its_type_with_its_music_whatever_the_crossing_does(int button, string music, string front)
    {
        using var p = new PlayWorld(typeB: true);
        var set = Send(p, button);
        Assert.Equal(front, set.FindChild("train_front/Train")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("clip=" + music, Music(p));
        // Checked while the train is still out: sending it must leave the crossing alone.
        Assert.Equal(F_ANIM.OFF, p.State);
        p.W.Host.StepUntil(() => p.Trains.Count == 0, 1200);
        // The music fades out after the train has gone.
        p.Step(120);
        Assert.Contains(p.Traced("sound"), l => l.text == "stop ch=0 clip=" + music);
        Assert.False(nowTrain());
    }

    [Fact]
    public void Both_ways_the_trains_alternate_left_on_the_upper_rail_behind_then_right_on_the_lower_one()
    {
        using var p = new PlayWorld(typeB: true, options: (OPT.arrow, (int)ARROW_PAT.rl));
        var rails = p.Find("Canvas/Picture/Haikei").DepthFirst().First(o => o.Name == "Rails" && o.ActiveInHierarchy);
        // The initializer runs left to right, so the trains go out in the order 1, 2, 3. The side
        // changes with each send, whatever the type: first and third on the back layer, second on
        // the front.
        var sets = new[] { Send(p, 1), Send(p, 2), Send(p, 3) };
        Assert.Equal(new[] { "Train_Back", "Train_Front", "Train_Back" }, sets.Select(s => s.Parent!.Name));
        Assert.Equal(new[] { 96f, 0f, 96f }, sets.Select(s => s.LocalPosition.Y));
        // Running left (towards +x) the leading piece is mirrored; on the screen the train stands on the upper rail.
        Assert.Equal(new[] { -1f, 1f, -1f }, sets.Select(s => s.FindChild("train_front")!.LocalScale.X));
        // The 96 above is a height inside the layer; comparing world heights ties it to the rails
        // actually shown in the background.
        Assert.Equal(rails.WorldPosition.Y, sets[0].WorldPosition.Y, 0.01f);
        Assert.Equal(p.TrainF.WorldPosition.Y, sets[1].WorldPosition.Y, 0.01f);
        Assert.True(p.TrainB.SiblingIndex < p.TrainF.SiblingIndex);
    }

    [Fact]
    public void With_one_direction_every_train_runs_that_way_on_the_lower_track()
    {
        using var p = new PlayWorld(typeB: true, options: (OPT.arrow, (int)ARROW_PAT.left));
        // With both directions on, the first train would go to Train_Back, so finding both in
        // Train_Front at height 0 shows that the alternation is off.
        var sets = new[] { Send(p, 1), Send(p, 3) };
        Assert.All(sets, s => Assert.Equal(("Train_Front", 0f, -1f), (s.Parent!.Name, s.LocalPosition.Y, s.FindChild("train_front")!.LocalScale.X)));
    }

    [Fact]
    public void Two_fingers_on_two_buttons_in_one_frame_both_act_each_when_its_own_press_has_played()
    {
        using var p = new PlayWorld(typeB: true);
        Press(p, 0, 2);
        // Press has stepped only two frames, too few for either animation to end, so a train here
        // would mean the button acted at once.
        Assert.Empty(p.Trains);
        p.W.Host.StepUntil(() => p.Trains.Count == 1, 60);
        // The crossing's press ran alongside the train's, so by now it must have moved the state
        // on from OFF.
        Assert.Equal(F_ANIM.LAMP_ON, p.State);
        Assert.Equal("clip=Train_2", Music(p));
    }

    [Fact]
    public void A_touch_on_the_strip_between_the_buttons_is_taken_and_does_nothing_not_even_the_option_button()
    {
        using var p = new PlayWorld(typeB: true);
        var gap = (PlayWorld.At(Btn(p, 1)) + PlayWorld.At(Btn(p, 2))) / 2;
        p.Down(gap);
        // On the sky a hold of 21 steps brings up the option button, so 40 would show it if the
        // touch got past the strip.
        p.Step(40);
        Assert.False(p.OptionButton.ActiveSelf);
        p.Up(gap);
        p.Step(60);
        Assert.Empty(p.Trains);
        Assert.Equal(F_ANIM.OFF, p.State);
    }

    [Fact]
    public void A_press_held_on_the_strip_never_opens_the_panel_nor_freezes_the_scene()
    {
        using var p = new PlayWorld(typeB: true);
        p.Down(PlayWorld.At(Btn(p, 1)));
        // Longer than the 21 + 600 = 621 steps held on the picture below, so the panel would have
        // opened by now if a hold on the strip counted.
        p.Step(700);
        Assert.False(p.Mng.waitFlg());
        Assert.DoesNotContain(p.Traced("sound"), l => l.text.Contains("clip=Ok1"));
        p.Up(PlayWorld.At(Btn(p, 1)));
        p.Step();
        // Send passes only if a train appears, which shows that the long hold has left the buttons
        // working.
        Send(p, 2);
        // A hold on the picture still works.
        p.Down(p.Sky);
        p.Step(21 + 600);
        Assert.Contains(p.Traced("sound"), l => l.text.Contains("clip=Ok1"));
    }

    [Fact]
    public void At_600_placements_in_the_train_layers_the_buttons_do_nothing_until_trains_have_left()
    {
        using var p = new PlayWorld(typeB: true);
        // A running train goes in before the layers are filled: the copies stand still, so only
        // this one can leave and free its placements later.
        Send(p, 2);
        // Standing train sets fill the layers up to the limit.
        var template = Assets.LoadTemplate("Prefabs/Train/TrainSet")!;
        while (p.Mng.trainPlacements() < 600)
            libSprite.duplicatePrefab(template, "_train_set", Vector3.Zero, p.TrainF);
        int sets = p.Trains.Count;
        Press(p, 1);
        Press(p, 0);
        // Send allows a train 60 steps to appear, so the same wait here also rules out a late
        // effect of either press.
        p.Step(60);
        Assert.Equal(sets, p.Trains.Count);
        Assert.Equal(F_ANIM.OFF, p.State);
        // The running one leaves: room again.
        p.W.Host.StepUntil(() => p.Mng.trainPlacements() < 600, 1200);
        Send(p, 1);
    }

    [Fact]
    public void The_music_follows_the_newest_train_and_stops_when_it_has_gone_while_an_older_one_still_runs()
    {
        using var p = new PlayWorld(typeB: true);
        var slow = Send(p, 3);
        var fast = Send(p, 2);
        Assert.Equal("clip=Train_2", Music(p));
        // The variable is never reassigned; the comparison with null turns true once the set has
        // been destroyed, and that is how the wait sees the train go.
        p.W.Host.StepUntil(() => fast == null, 1200);
        Assert.True(slow != null);
        p.Step(120);
        Assert.Contains(p.Traced("sound"), l => l.text == "stop ch=0 clip=Train_2");
        // Counted after the stop line, so that the Skip below leaves only what is traced while the
        // older train runs out.
        int lines = p.Traced("sound").Count;
        p.W.Host.StepUntil(() => slow == null, 1200);
        p.Step(60);
        // The older train leaves silently.
        Assert.DoesNotContain(p.Traced("sound").Skip(lines), l => l.text.Contains("ch=0"));
    }

    [Fact]
    public void A_button_hammered_while_its_press_plays_sends_one_train_not_a_stack_of_them()
    {
        using var p = new PlayWorld(typeB: true);
        // Eight presses at two steps each span 16 frames. The 10 steps after the first train give
        // a second one, had it been queued, time to show.
        for (int i = 0; i < 8; i++) Press(p, 1);
        p.W.Host.StepUntil(() => p.Trains.Count > 0, 60);
        p.Step(10);
        Assert.Single(p.Trains);
        // Once its press has played the button sends again.
        Send(p, 1);
        Assert.Equal(2, p.Trains.Count);
    }

    [Fact]
    public void Presses_taken_just_under_the_limit_send_only_while_there_is_still_room()
    {
        using var p = new PlayWorld(typeB: true);
        var template = Assets.LoadTemplate("Prefabs/Train/TrainSet")!;
        while (p.Mng.trainPlacements() < 595)
            libSprite.duplicatePrefab(template, "_train_set", Vector3.Zero, p.TrainF);
        int standing = p.Trains.Count;
        // All three presses are taken while there is still room, but the first train sent uses it
        // up. The room therefore has to be checked again at the moment of sending, and the total
        // rises by one instead of three.
        Press(p, 1, 2, 3);
        p.Step(60);
        Assert.Equal(standing + 1, p.Trains.Count);
    }

    [Fact]
    public void The_crossing_button_pictures_the_crossing_type_on_the_screen()
    {
        using var p = new PlayWorld(typeB: true, options: (OPT.shadanki, (int)SHADANKI_SET.world2));
        // Looks the icon up anew on each call, so the second check reads the picture as it is
        // after the change.
        string Icon() => Btn(p, 0).FindChild("Icon")!.GetComponent<Image>()!.Sprite!.Name;
        Assert.Equal("Opt_Icon_5Shadanki_4", Icon());
        optD_set(OPT.shadanki, (int)SHADANKI_SET.japan2);
        p.Mng.optChange(OPT.shadanki, (int)SHADANKI_SET.japan2);
        Assert.Equal("Opt_Icon_5Shadanki_2", Icon());
    }

    /// <summary>The option panel's crossing button holds the pictures of every type; the strip's button shows the same.</summary>
    [Fact]
    public void For_every_crossing_type_the_button_shows_the_picture_of_the_option_panel()
    {
        using var p = new PlayWorld(typeB: true);
        var panel = Assets.LoadTemplate("Prefabs/Option/Option_Panel_B")!;
        var choices = panel.FindChild($"Board/Opt_Btn_{(int)OPT_TYPE_B.shadanki}")!.GetComponent<LevelCrossing.Settings.pPausebtn>()!.img_btnset;
        // The pictures are indexed by crossing type, so this length check also keeps the loop's
        // index in range.
        Assert.Equal((int)SHADANKI_SET.max, choices.Length);
        for (int type = 0; type < (int)SHADANKI_SET.max; type++)
        {
            optD_set(OPT.shadanki, type);
            p.Mng.optChange(OPT.shadanki, type);
            Assert.Equal(choices[type]!.Name, Btn(p, 0).FindChild("Icon")!.GetComponent<Image>()!.Sprite!.Name);
        }
    }
}
