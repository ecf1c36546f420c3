/*
 * Runs the option panel inside whole play scenes built by PlayWorld. One test starts a scene with
 * stored options and compares the panel's icons with the scenery that is active; the other opens
 * the panel by finger through Open, taps the title button and follows the fade to the title scene.
 */
using LevelCrossing.Settings;
using LevelCrossing.Tests.Crossing;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Settings;

/// <summary>The option panel where the play scenes place it: what it applies at their start, and the way back to the
/// title from a scene with the camera picture running.</summary>
public class OptionPanelPlaySceneTests
{
    static SceneObject Panel(PlayWorld p) => p.Find("Option_Panel");

    static string Icon(PlayWorld p, int button) => p.Find($"Option_Panel/Board/Opt_Btn_{button}/Icon").GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// The finger rests on the sky for one frame more than DISP_TAP_MAX, then slides to the option
    /// button without lifting and stays there until the panel is active.
    /// </summary>
    static void Open(PlayWorld p)
    {
        p.Down(p.Sky);
        p.Step(DISP_TAP_MAX + 1);
        p.Move(PlayWorld.At(p.OptionButton));
        p.W.Host.StepUntil(() => Panel(p).ActiveSelf, 300);
        p.Up(PlayWorld.At(p.OptionButton));
        p.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_scenes_start_what_plays_is_what_the_panel_shows_even_for_stored_values_out_of_range(bool typeB)
    {
        // The stored 5 and 7 are out of range and must act as the first choice, while world1 is
        // valid and stays. The arrow's slot still holds 7 afterwards, so the start does not
        // rewrite it.
        using var p = new PlayWorld(typeB, options: new[] { (OPT.bg_chg, 5), (OPT.shadanki, (int)SHADANKI_SET.world1), (OPT.arrow, 7) });
        int shadanki = typeB ? 3 : 4, arrow = typeB ? 4 : 5;
        Assert.Equal("Opt_Icon_1Haikei_1", Icon(p, 0));
        Assert.True(p.Find("Canvas/Picture/Haikei/Haikei_1").ActiveSelf);
        Assert.Equal("Opt_Icon_5Shadanki_3", Icon(p, shadanki));
        Assert.True(p.Set(SHADANKI_SET.world1).ActiveSelf);
        Assert.Equal("Opt_Icon_6Yajirushi_1", Icon(p, arrow));
        Assert.Equal(ARROW_PAT.right, opt_Arrow());
        Assert.Equal(7, paramSave.dGet(paramSave.DAT.OTHERD_OPT + (int)OPT.arrow));
    }

    [Fact]
    public void Back_to_the_title_stops_the_camera_picture_before_the_fade()
    {
        using var p = new PlayWorld(cameras: new SyntheticCameras(1));
        Assert.True(p.Find("Canvas/Picture/CameraPreview").ActiveSelf);
        // With one camera the scene starts on background choice 3, whose picture is number 4.
        Assert.Equal("Opt_Icon_1Haikei_4", Icon(p, 0));
        Open(p);
        var fade = libSceneFade.Instance!;
        p.Tap(PlayWorld.At(p.Find("Option_Panel/Board/Btn_BackTitle")));
        p.W.Host.StepUntil(() => fade.IsFading, 60);
        Assert.True(fade.IsFading);
        Assert.Contains(p.Traced("camera"), t => t.text == "stop 0");
        Assert.False(p.Find("Canvas/Picture/CameraPreview").ActiveSelf);
        p.W.Host.StepUntil(() => fade.CurrentSceneName == "SceneTitle", 60);
        Assert.Equal("SceneTitle", fade.CurrentSceneName);
    }
}
