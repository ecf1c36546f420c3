/*
 * Checks what one start of the game leaves behind: services that outlive a scene load, the canvas
 * above the scenes, the display settings, the saved values and the language. Each test boots the
 * whole game headless through StartupWorld.Boot and then looks at static entry points such as
 * libSound.Instance, paramSave and gmDat, so the boot has to come first. Preferences live in a
 * folder made by the test, and saved data passes from one boot to another where a test boots twice
 * over the same folder. Order is checked through the trace, messages through the log.
 */
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Startup;

public class StartupTests
{
    [Fact]
    public void Before_the_first_scene_the_three_services_exist_and_survive_the_scene_load()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);

        Assert.Equal("SceneSplash", w.Engine.Scenes.ActiveSceneName);
        var sound = libSound.Instance!;
        var fade = libSceneFade.Instance!;
        var field = canvasField.Instance!;
        Assert.Equal(("libSound", "libSceneFade", "display_fade_set"), (sound.Name, fade.Name, field.Name));
        Assert.All(new Component[] { sound, fade, field }, c => Assert.True(c.SceneObject.IsPersistent));
        // The sound manager was set up: its listener and its music and effect channels.
        var channels = new List<AudioSource>();
        sound.SceneObject.GetComponents(channels);
        // One AudioSource for music comes on top of the SE_SOURCE_NUM for effects.
        Assert.Equal(libSound.SE_SOURCE_NUM + 1, channels.Count);
        Assert.NotNull(sound.GetComponent<AudioListener>());
        Assert.False(fade.IsFading);
        Assert.Empty(w.Errors);

        // The scene has switched by the time one step has run. The Same checks then prove that the
        // services were carried over, not replaced by new ones of the same name.
        w.Engine.Scenes.Load("SceneTitle");
        w.Step();
        Assert.Equal("SceneTitle", w.Engine.Scenes.ActiveSceneName);
        Assert.Same(sound, libSound.Instance);
        Assert.Same(fade, libSceneFade.Instance);
        Assert.Same(field, canvasField.Instance);
    }

    [Fact]
    public void The_global_canvas_lies_over_every_scene_with_the_cover_hidden()
    {
        using var prefs = new TempDir();
        // A window 1080 high is brought down to a screen 640 high, and 1920 × 640 / 1080 = 1137.8
        // is cut to 1137. The canvas scale is then the smaller of 1137/960 and 640/640, which is
        // 1, so the canvas has the screen's size.
        using var w = Boot(prefs.Path, 1920, 1080);
        var field = canvasField.Instance!;

        var canvasObj = field.SceneObject.FindChild("display_canvas")!;
        Assert.Same(canvasObj, field.nowCanvas);
        var canvas = canvasObj.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.ScreenSpaceOverlay, 1000), (canvas.RenderMode, canvas.SortingOrder));
        var scaler = canvasObj.GetComponent<CanvasScaler>()!;
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand), (scaler.ScaleMode, scaler.MatchMode));
        Assert.Equal(new System.Numerics.Vector2(960, 640), scaler.ReferenceResolution);
        Assert.NotNull(canvasObj.GetComponent<GraphicRaycaster>());
        // The expand rule on the 1137 × 640 screen: 640 units high, the width follows the screen.
        Assert.Equal(new System.Numerics.Vector2(1137, 640), canvas.Size);

        var overlay = canvasObj.FindChild("df_overlay_group")!;
        Assert.Same(overlay.GetComponent<pfOverlaySet>(), field.pfOverlay);
        Assert.False(field.pfOverlay!.obj_fade!.ActiveSelf);
        Assert.False(field.nowCoverAct());
    }

    [Fact]
    public void Start_up_fixes_the_frame_rate_and_asks_for_the_whole_screen_and_the_trace_shows_what_it_did()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(60, libGame.gfps);
        // The flag is the phone's; the desktop hosts keep the user's window mode whatever it says.
        Assert.True(w.Engine.Display.FullScreen);
        Assert.Equal(60, w.Engine.Display.RefreshRate);

        var trace = w.Engine.Trace.Lines;
        // Gives the index of the first line with this ending, or -1. Since the first one is
        // checked to be at least 0, each later comparison also fails when its line is missing, so
        // the chain proves both presence and order.
        int Line(string text) => trace.ToList().FindIndex(l => l.EndsWith(text, StringComparison.Ordinal));
        Assert.True(Line("debug start-up") >= 0);
        Assert.True(Line("debug data first") > Line("debug start-up"));
        Assert.True(Line("debug data chk_b 0") > Line("debug data first"));
        Assert.True(Line("debug data chk_c 0") > Line("debug data chk_b 0"));
        Assert.True(Line("display: screen 960x640, resolution 960x640, scale 1, safe 960x640") > Line("debug data chk_c 0"));
        Assert.True(Line("scene SceneSplash") > Line("display: screen 960x640, resolution 960x640, scale 1, safe 960x640"));
    }

    [Fact]
    public void The_first_start_lays_the_first_run_values_and_the_second_start_keeps_what_was_stored()
    {
        using var prefs = new TempDir();
        // The block ends the first world before the second boots over the same folder, so the
        // second start finds the store as a finished run leaves it.
        using (var first = Boot(prefs.Path))
        {
            Assert.Contains(first.LogLines, l => l == "first run: the saved data starts from its first-run values");
            Assert.Equal(1, Prefs.GetInt(libSave.KEY_DATA_INIT));
            Assert.Equal(paramDat.OPT_VOL_MAX, paramSave.dGet(paramSave.DAT.OTHERD_VOL_FUMI));
            Assert.Equal(paramDat.OPT_VOL_MAX, paramSave.dGet(paramSave.DAT.OTHERD_VOL_OTHER));
            Assert.Equal(1, paramSave.dGet(paramSave.DAT.OTHERD_STYLE_B));
            // The player's choices: a background, a quieter bell, style A.
            paramSave.dSet(paramSave.DAT.OTHERD_OPT, 2);
            paramSave.dSet(paramSave.DAT.OTHERD_VOL_FUMI, 2);
            paramSave.dSet(paramSave.DAT.OTHERD_STYLE_B, 0);
            libSave.otherdSet(2039, 7); // the check slot, printed at start
            first.Engine.Shutdown();
        }

        using var second = Boot(prefs.Path);
        Assert.DoesNotContain("first run: the saved data starts from its first-run values", second.LogLines);
        Assert.DoesNotContain("data first", second.LogLines);
        // A fresh store prints 0 for both; 7 shows that slot 2039 was read back before these lines
        // were written.
        Assert.Equal(new[] { "data chk_b 7", "data chk_c 7" }, second.LogLines.Where(l => l.StartsWith("data chk_", StringComparison.Ordinal)));
        Assert.Equal(2, paramSave.dGet(paramSave.DAT.OTHERD_OPT));
        Assert.Equal(2, paramSave.dGet(paramSave.DAT.OTHERD_VOL_FUMI));
        Assert.Equal(paramDat.OPT_VOL_MAX, paramSave.dGet(paramSave.DAT.OTHERD_VOL_OTHER));
        // A stored 0 has to stay 0: if start-up took it for a missing value, the first-run value 1
        // would come back here.
        Assert.Equal(0, paramSave.dGet(paramSave.DAT.OTHERD_STYLE_B));
    }

    [Theory]
    [InlineData("ja", true)]
    [InlineData("en", false)]
    [InlineData("fr", false)]
    [InlineData("zh", false)]
    public void Japanese_as_the_system_language_gives_Japanese_and_every_other_language_English(string code, bool jp)
    {
        using var prefs = new TempDir();
        // The code goes into Device.LanguageOverride before the engine boots, so start-up itself
        // picks the language; the field and the method must then agree.
        using var w = Boot(prefs.Path, language: code);
        Assert.Equal(jp, gmDat.now_lang_jp);
        Assert.Equal(jp, gmDat.langJp());
    }
}
