using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>The option panel inside the play scenes: how the hold opens it, what the scene does while it is open, and
/// how its closing hands the scene back.</summary>
public class PlaySceneOptionTests
{
    static SceneObject Panel(PlayWorld p) => p.Find("Option_Panel");

    /// <summary>Holds on the option button until the panel is open; answers the frames from the press.</summary>
    static int Open(PlayWorld p)
    {
        long start = p.Frame;
        p.Down(p.Sky);
        p.Step(21);
        p.Move(PlayWorld.At(p.OptionButton));
        p.W.Host.StepUntil(() => Panel(p).ActiveSelf, 300);
        return (int)(p.Frame - start);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_opens_when_the_option_buttons_press_has_played_and_its_closing_gives_the_scene_back(bool typeB)
    {
        using var p = new PlayWorld(typeB);
        int frames = Open(p);
        // 20 frames to show the button, 60 on it, then its press and pop-out animation.
        Assert.InRange(frames, 21 + 60, 21 + 60 + 60);
        Assert.False(p.OptionButton.ActiveSelf);
        Assert.False(p.Mng.waitFlg());
        if (typeB) p.W.Host.StepUntil(() => !p.Find("Canvas/Under_Area").ActiveSelf, 60);
        p.Up(p.Sky);
        p.Step();

        p.Tap(PlayWorld.At(p.Find("Option_Panel/Board/Btn_Close")));
        p.W.Host.StepUntil(() => !Panel(p).ActiveSelf, 120);
        Assert.Equal(0, p.Mng.settingCount);
        if (typeB) Assert.True(p.Find("Canvas/Under_Area").ActiveSelf);
        p.Tap(typeB ? PlayWorld.At(p.Find("Canvas/Under_Area/UnderBtn_0")) : p.Sky);
        p.W.Host.StepUntil(() => p.State == F_ANIM.LAMP_ON, 60);
    }

    [Fact]
    public void While_the_panel_is_open_taps_do_not_step_the_crossing_but_every_touch_makes_its_effect_over_the_panel()
    {
        using var p = new PlayWorld();
        Open(p);
        p.Up(p.Sky);
        p.Step();
        var effects = p.Find("EffectCanvas/Effects");
        int before = effects.ChildCount;
        var spot = PlayWorld.At(p.Find("Option_Panel/Board"));
        for (int i = 0; i < 3; i++) p.Tap(spot + new System.Numerics.Vector2(0, 150));
        Assert.Equal(F_ANIM.OFF, p.State);
        Assert.Equal(before + 3, effects.ChildCount);
        // The effects' canvas is drawn after the panel's.
        Assert.True(effects.Parent!.GetComponent<Canvas>()!.SortingOrder > Panel(p).GetComponent<Canvas>()!.SortingOrder);
        var list = new DrawList();
        list.Build(p.W.Engine);
        int lastPanel = -1, firstEffect = int.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i].Source;
            if (o == null) continue;
            if (o.Root == Panel(p)) lastPanel = i;
            if (o.Root == effects.Root) firstEffect = Math.Min(firstEffect, i);
        }
        Assert.True(lastPanel >= 0 && firstEffect > lastPanel, $"panel drawn up to {lastPanel}, effects from {firstEffect}");
    }

    [Fact]
    public void A_finger_still_down_when_the_panel_closes_by_itself_counts_nothing_and_the_scene_goes_on()
    {
        using var p = new PlayWorld();
        Open(p);
        // Held on without a new touch, the panel closes itself after its 600 idle frames.
        p.W.Host.StepUntil(() => !Panel(p).ActiveSelf, 900);
        int opened = p.Traced("sound").Count(l => l.text.Contains("clip=Ok1"));
        p.Step(700);
        Assert.Equal(opened, p.Traced("sound").Count(l => l.text.Contains("clip=Ok1")));
        Assert.False(p.Mng.waitFlg());
        Assert.False(p.OptionButton.ActiveSelf);
        p.Up(p.Sky);
        p.Step();
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.LAMP_ON, p.State);
    }

    /// <summary>Before a train is asked for, the scene has read ahead the pages of the trains it may launch: style B all
    /// three types, style A the chosen one, and the new one once the panel closes on another choice.</summary>
    [Theory]
    [InlineData(true, TRAIN_PAT.zairai, "zairai shinkan sl")]
    [InlineData(false, TRAIN_PAT.shinkan, "shinkan")]
    [InlineData(false, TRAIN_PAT.none, "")]
    public void The_scene_reads_ahead_the_pictures_of_the_trains_it_may_launch(bool typeB, TRAIN_PAT chosen, string expected)
    {
        using var p = new PlayWorld(typeB, options: (OPT.train, (int)chosen));
        var asked = new List<string>();
        p.W.Engine.ReadAhead.Take(asked);
        var tops = new Dictionary<TRAIN_PAT, string>
        {
            [TRAIN_PAT.zairai] = TopPage(ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP),
            [TRAIN_PAT.shinkan] = TopPage(ListSA.TRAINPARTS_TRAIN_2_SHINKAN_TOP),
            [TRAIN_PAT.sl] = TopPage(ListSA.TRAINPARTS_TRAIN_3_SL_TOP),
        };
        Assert.Equal(3, tops.Values.Distinct().Count()); // each type's leading piece on a page of its own
        Assert.Equal(expected, string.Join(" ", tops.Where(t => asked.Contains(t.Value)).Select(t => t.Key.ToString())));

        if (typeB) return;
        optD_set(OPT.train, (int)TRAIN_PAT.sl);
        p.Mng.optEnd();
        asked.Clear();
        p.W.Engine.ReadAhead.Take(asked);
        Assert.Contains(tops[TRAIN_PAT.sl], asked);
    }

    static string TopPage(int picture) => canvasField.Instance!.tparts_getSprite(picture)!.Page;
}
