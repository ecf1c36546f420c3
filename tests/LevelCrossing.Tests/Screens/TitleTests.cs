/*
 * Plays the title screen headless and checks it through scripted touches. A test builds a
 * TitleStage, usually runs it through the splash with ToTitle, feeds a script whose frame numbers
 * count from the present frame, and steps frames so that the script takes effect. Results are then
 * read from the engine's trace (cues, scenes, dialogs, links), from the title's own state and from
 * the stored settings in paramDat. Settings, language and the random seed are static, so a stage
 * has to be disposed before the next one is made.
 */
using System.Globalization;
using System.Numerics;
using LevelCrossing.Screens;
using LevelCrossing.Settings;
using static LevelCrossing.Screens.pTCameraBtn;

namespace LevelCrossing.Tests.Screens;

public class TitleTests
{
    /// <summary>A system prompt that the user has not answered yet: requests wait for ever.</summary>
    sealed class UnansweredPermissions : IPermissionService
    {
        /// <summary>
        /// Counts the requests. The callbacks are dropped, so a check that waits for them stays
        /// open for the whole test.
        /// </summary>
        public int Requests;
        public bool HasUserAuthorizedPermission(string permission) => false;
        public void RequestUserPermission(string permission, PermissionCallbacks callbacks) => Requests++;
    }

    /// <summary>
    /// Finds an active object by its path. The lookup gives null for one that is missing or hidden,
    /// and the "!" does not test for that, so such a path fails where the result is first used.
    /// </summary>
    static SceneObject Obj(TitleStage s, string path) => ScreenPlace.FindActive(s.Engine, path)!;

    [Theory]
    [InlineData(false, "SceneBook")]  // first run: style B is stored
    [InlineData(true, "SceneCamera")] // flipped to style A first
    public void The_start_button_plays_its_cue_holds_the_title_saves_everything_and_leaves_for_the_stored_style(bool flip, string scene)
    {
        using var s = new TitleStage().ToTitle();
        if (flip)
        {
            // The tap falls on the next frame, and the 60 frames of one second leave the press
            // animation time to end, since the style is stored after it.
            s.Script("1 tap @Btn_Style");
            s.Seconds(1);
            Assert.False(paramDat.styleB_Get());
        }
        // Script frame 1 is the next frame, so with Now at 300 the tap lands on frame 301.
        // Counting cues from there leaves out those of an earlier flip.
        long tap = s.Now + 1;
        s.Script("1 tap @Btn_Start");
        s.Frames(1);
        Assert.Equal(new[] { "Ok1" }, s.Cues(tap));
        // wait_time is -1 while the title is held after a press and 0 when it takes touches again.
        Assert.Equal(-1, s.Title.wait_time);
        s.World.Host.StepUntil(() => s.Engine.Scenes.ActiveSceneName == scene, 600);
        Assert.False(paramDat.mode_camera);
        Assert.Equal(1, s.Traced("scene").Count(t => t == scene));
        // The full save reached the disk: the style as the button left it.
        var file = Path.Combine(s.PrefsDir, Preferences.FileName);
        // The file is awaited in real time, up to 5 seconds, and no frames are stepped meanwhile.
        // The slot reads 1 for the untouched style B and 0 after the flip.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        string slot = $"\"other_data{(int)paramSave.DAT.OTHERD_STYLE_B}\": {(flip ? 0 : 1)}";
        while (!(File.Exists(file) && File.ReadAllText(file).Contains(slot)) && sw.ElapsedMilliseconds < 5000) Thread.Sleep(20);
        // Read again after the loop, so that a timeout fails here with the file's content in the
        // message.
        Assert.Contains(slot, File.ReadAllText(file));
        Assert.Empty(s.World.Errors);
    }

    [Fact]
    public void The_style_button_flips_the_style_and_stores_it_after_its_press_animation()
    {
        using var s = new TitleStage().ToTitle();
        long tap = s.Now + 1;
        // The second tap waits until frame 40, when the first press is over; the test looks at the
        // stored style between the two.
        s.Script("1 tap @Btn_Style\n40 tap @Btn_Style");
        s.Frames(1);
        Assert.Equal(new[] { "Ok2" }, s.Cues(tap));
        Assert.Equal(-1, s.Title.wait_time);
        Assert.True(paramDat.styleB_Get()); // not yet: the animation runs first
        s.World.Host.StepUntil(() => s.Title.wait_time == 0, 120);
        Assert.False(paramDat.styleB_Get());
        Assert.False(s.Title.pTStyleBtn!.nowStyleB());
        // At least 81 frames have then passed since the script was fed, which leaves 41 or more
        // after the second tap at frame 40 to flip the style back.
        s.Frames(80);
        Assert.True(paramDat.styleB_Get());
    }

    [Fact]
    public void A_quick_second_tap_on_the_other_toggle_is_taken_and_the_style_changes_before_it()
    {
        using var s = new TitleStage(cameras: new SyntheticCameras(2)).ToTitle();
        long tap = s.Now + 1;
        // A child's next tap, 0.3 s after the first.
        s.Script("1 tap @Btn_Style\n19 tap @Btn_Camera");
        // Stops at script frame 18, one before the camera tap, to show that the style has changed
        // by then.
        s.Frames(18);
        Assert.False(s.Title.pTStyleBtn!.nowStyleB());
        s.Frames(60);
        Assert.Equal(new[] { "Ok2", "Ok2" }, s.Cues(tap));
        // The permission was not granted beforehand, so the camera tap leads to a check with its
        // question open.
        Assert.Equal(CAM_STEP.check, s.Title.pTCamBtn!.nowStep());
        Assert.True(s.Dialog.IsOpen);
    }

    [Theory]
    [InlineData("on")]
    [InlineData("fail")]
    [InlineData("scripted show failure")]
    public void The_title_leaves_for_play_once_whatever_the_advertising_does(string ads)
    {
        // The third case is no advertising setting: it boots with "on", and the service is
        // replaced below.
        using var s = new TitleStage(ads: ads == "scripted show failure" ? "on" : ads);
        ScriptedAdService? scripted = null;
        if (ads == "scripted show failure")
        {
            // A loaded advertisement that the service then cannot show.
            scripted = new ScriptedAdService(s.Engine);
            // Set before the title is reached, so that the title's request goes to the scripted
            // service.
            s.Engine.SetService<IAdService>(scripted);
        }
        s.ToTitle();
        if (scripted is not null)
        {
            // Two frames let the title ask for its advertisement, without which Inters[0] would
            // not exist. The failure is set before the load is answered as good, so it strikes at
            // the showing.
            s.Frames(2);
            scripted.Inters[0].FailShow = true;
            scripted.Inters[0].Answer(true);
        }
        s.Seconds(2.5); // the house advertisement is loaded by now
        s.Script("1 tap @Btn_Start");
        s.Seconds(1.5);
        if (ads == "on")
        {
            Assert.Contains("inter shown", s.Traced("ad"));
            Assert.Equal("SceneTitle", s.Engine.Scenes.ActiveSceneName); // waits for the card
            s.Script("1 tap @Ad_Close");
        }
        s.World.Host.StepUntil(() => s.Engine.Scenes.ActiveSceneName == "SceneBook", 600);
        // Three more seconds give a second change of scene time to show up in the trace before the
        // counts are taken.
        s.Seconds(3);
        Assert.Equal(1, s.Traced("scene").Count(t => t == "SceneBook"));
        // One change into the title, one out of it; none asked for twice.
        Assert.Equal(2, s.Traced("cover").Count(c => c == "covering"));
        Assert.DoesNotContain(s.Traced("cover"), c => c.StartsWith("busy"));
    }

    [Fact]
    public void A_saved_camera_mode_with_the_permission_granted_passes_through_check_to_on_without_a_question()
    {
        using var s = new TitleStage(cameras: new SyntheticCameras(1));
        s.Frames(2);
        // Mode and permission are set while the splash still runs, so the title finds both when it
        // comes.
        paramDat.camera_Set(true);
        Prefs.SetInt(AskingPermissions.GrantKey, 1);
        // ToTitle would step on until the cover is gone and could miss the check, so this stops as
        // soon as the title is the active scene.
        s.World.Host.StepUntil(() => s.Engine.Scenes.ActiveSceneName == "SceneTitle", 900);
        var steps = new List<CAM_STEP> { s.Title.pTCamBtn!.nowStep() };
        // Six samples in all, the first frame's and five more: the check must come first and be
        // over by the last.
        for (int i = 0; i < 5; i++) { s.Frames(1); steps.Add(s.Title.pTCamBtn!.nowStep()); }
        Assert.Equal(CAM_STEP.check, steps[0]);
        Assert.Equal(CAM_STEP.on, steps[^1]);
        Assert.Empty(s.Traced("dialog"));
        Assert.True(paramDat.camera_Get());
        Assert.Null(ScreenPlace.FindActive(s.Engine, "pcam")); // the checker copy is gone
    }

    [Theory]
    [InlineData("en", 1, pCamChk.ERR_MSG_DENIED_EN)]
    [InlineData("ja", 1, "カメラを利用したい場合、もう一度カメラのボタンにタッチして、質問に「はい」と答えて、カメラへのアクセスを許可してください。")]
    [InlineData("en", 0, pCamChk.ERR_MSG_NOCAM_EN)]
    public void A_refused_check_shows_the_error_panel_turns_camera_mode_off_and_the_next_touch_only_hides_it(string lang, int cameras, string message)
    {
        using var s = new TitleStage(lang, cameras: new SyntheticCameras(cameras));
        s.Frames(2);
        paramDat.camera_Set(true); // camera mode was on when the title was left
        s.ToTitle();
        // With a camera present the user is asked and refuses. With none the check fails without a
        // question, so there is nothing to answer.
        if (cameras > 0)
        {
            Assert.True(s.Dialog.IsOpen);
            Assert.Equal(CAM_STEP.check, s.Title.pTCamBtn!.nowStep());
            s.Script("1 dialog no");
            s.Frames(3);
        }
        else s.Frames(3);
        var panel = Obj(s, "Error_Panel");
        Assert.Equal(message, panel.FindChild("Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(CAM_STEP.off, s.Title.pTCamBtn!.nowStep());
        Assert.False(paramDat.camera_Get());

        long tap = s.Now + 1;
        s.Script("1 tap @Btn_Start");
        s.Frames(30);
        // The panel was looked up while it was shown; a search by path would no longer find it
        // once hidden.
        Assert.False(panel.ActiveSelf);
        // The cue is Ok2 and not the start button's Ok1, which shows that the touch went to the
        // panel.
        Assert.Equal(new[] { "Ok2" }, s.Cues(tap));
        Assert.Equal(0, s.Title.wait_time); // the start button did not start
        Assert.Equal("SceneTitle", s.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_camera_button_asks_once_then_toggles_on_and_off_without_asking_again()
    {
        using var s = new TitleStage(cameras: new SyntheticCameras(2)).ToTitle();
        var cam = s.Title.pTCamBtn!;
        Assert.Equal(CAM_STEP.off, cam.nowStep());
        s.Script("1 tap @Btn_Camera");
        s.World.Host.StepUntil(() => s.Dialog.IsOpen, 120);
        Assert.Equal(CAM_STEP.check, cam.nowStep());

        // A touch on the camera button while the question is open does nothing, nor does one on the start button.
        long during = s.Now + 1;
        s.Script("1 tap @Btn_Camera\n5 tap @Btn_Start");
        s.Frames(30);
        Assert.Empty(s.Cues(during));
        s.Script("1 dialog yes");
        s.Frames(3);
        Assert.Equal(CAM_STEP.on, cam.nowStep());
        Assert.True(paramDat.camera_Get());
        // The stored number matches the two cameras the stage was given.
        Assert.Equal(2, paramDat.cameraNum_Get());

        var seen = new List<CAM_STEP>();
        for (int i = 0; i < 3; i++)
        {
            s.Script("1 tap @Btn_Camera");
            // wait_time is still 0 before the tap is stepped, so waiting for 0 at once would
            // return without a frame run. Waiting for -1 first makes sure the press was taken.
            s.World.Host.StepUntil(() => s.Title.wait_time == -1, 10);
            s.World.Host.StepUntil(() => s.Title.wait_time == 0, 120);
            seen.Add(cam.nowStep());
        }
        Assert.Equal(new[] { CAM_STEP.off, CAM_STEP.on, CAM_STEP.off }, seen);
        // Counted over the whole trace, so turning the camera on again in the loop opened no
        // second question.
        Assert.Single(s.Traced("dialog"), t => t.StartsWith("open "));
        Assert.False(paramDat.camera_Get());
    }

    [Fact]
    public void A_start_while_the_check_runs_starts_without_the_camera_and_touches_on_the_camera_button_start_no_second_check()
    {
        var permissions = new UnansweredPermissions();
        using var s = new TitleStage(cameras: new SyntheticCameras(1));
        // Replaced before the title comes, so that its check meets the prompt that stays
        // unanswered.
        s.Engine.SetService<IPermissionService>(permissions);
        s.ToTitle();
        s.Script("1 tap @Btn_Camera");
        s.Frames(60);
        Assert.Equal(CAM_STEP.check, s.Title.pTCamBtn!.nowStep());
        long again = s.Now + 1;
        s.Script("1 tap @Btn_Camera");
        s.Frames(60);
        Assert.Equal(new[] { "Ok2" }, s.Cues(again)); // the cue and the press, no second check
        Assert.Equal(1, permissions.Requests);
        s.Script("1 tap @Btn_Start");
        s.World.Host.StepUntil(() => s.Engine.Scenes.ActiveSceneName == "SceneBook", 600);
        // The check never got its answer, so play begins with camera mode off.
        Assert.False(paramDat.mode_camera);
    }

    [Theory]
    [InlineData("en", "yes", "Go to webpage?")]
    [InlineData("en", "no", "Go to webpage?")]
    [InlineData("ja", "yes", "ぴこらシリーズのホームページをみますか？")]
    public void The_homepage_question_plays_no_cue_holds_nothing_blocks_touches_and_opens_the_link_on_yes(string lang, string answer, string message)
    {
        using var s = new TitleStage(lang).ToTitle();
        long tap = s.Now + 1;
        s.Script("1 tap @Btn_Webpage");
        s.Frames(2);
        Assert.Equal(new[] { "open " + message }, s.Traced("dialog"));
        Assert.Empty(s.Cues(tap));
        Assert.Equal(0, s.Title.wait_time);
        Assert.Equal(lang == "ja" ? ("はい", "いいえ", "") : ("Yes", "No", ""), (s.Dialog.Positive, s.Dialog.Negative, s.Dialog.Title));

        // Taps behind the open question reach nothing.
        s.Script("1 tap @Btn_Start\n10 tap @Btn_Style\n20 tap @Btn_Webpage");
        s.Frames(60);
        Assert.Empty(s.Cues(tap));
        // The trace still holds just the first "open" line, so the tap on the homepage button at
        // frame 20 opened no second question.
        Assert.Single(s.Traced("dialog"));
        Assert.Equal("SceneTitle", s.Engine.Scenes.ActiveSceneName);

        s.Script($"1 dialog {answer}");
        s.Frames(2);
        var log = s.Traced("log", tap);
        if (answer == "yes")
        {
            Assert.Contains("OK", log);
            Assert.Equal(new[] { gmInfo.homepage_url }, s.Traced("link"));
        }
        else
        {
            Assert.Contains("CANCEL", log);
            Assert.Empty(s.Traced("link"));
        }
        // The title takes touches again.
        s.Script("1 tap @Btn_Start");
        s.Frames(2);
        // Still counted from the homepage tap, so a single Ok1 also shows that neither the
        // question nor its answer played a cue.
        Assert.Equal(new[] { "Ok1" }, s.Cues(tap));
    }

    /// <summary>Locked before the title came, or while it is shown (a second start turned the lock on).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_parents_lock_the_homepage_button_is_not_shown_and_no_link_is_opened(bool lockedBeforeTitle)
    {
        Vector2 where;
        // The locked title hides the button, so its place is taken from an unlocked one. That
        // stage is disposed first, because disposal resets the static gmInfo settings that the
        // next constructor loads.
        using (var unlocked = new TitleStage().ToTitle()) where = ScreenPlace.TapPoint(Obj(unlocked, "Btn_Webpage"));
        using var s = new TitleStage();
        s.Engine.Locked = lockedBeforeTitle;
        s.ToTitle();
        s.Engine.Locked = true;
        s.Frames(2);
        Assert.Null(ScreenPlace.FindActive(s.Engine, "Btn_Webpage"));
        // Written in the invariant culture, as some locales would put a comma in a number such as
        // 12.5.
        s.Script($"1 tap {where.X.ToString(CultureInfo.InvariantCulture)} {where.Y.ToString(CultureInfo.InvariantCulture)}");
        s.Frames(2);
        // Asks for the link directly, past the hidden button, to show that the lock also holds
        // there. The one refusal logged below comes from this call; the tap adds none.
        libGame.openLink(gmInfo.homepage_url);
        Assert.Empty(s.Traced("dialog"));
        Assert.Empty(s.Traced("link"));
        Assert.Single(s.World.LogLines, l => l.StartsWith("link refused: the parents' lock is on", StringComparison.Ordinal));
    }

    [Fact]
    public void The_homepage_picture_is_drawn_at_random_from_the_list_of_the_language()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var s = new TitleStage();
            // Seeded after the boot and before the title comes, so that the title's draw follows
            // the seed.
            Device.SeedRandom(seed);
            s.ToTitle();
            var shown = Obj(s, "Btn_Webpage/En").GetComponent<Image>()!.Sprite!.Name;
            Assert.Contains(shown, s.Title.sprite_other_en.Select(p => p!.Name));
            Assert.Null(ScreenPlace.FindActive(s.Engine, "Btn_Webpage/Jp"));
            seen.Add(shown);
        }
        // The twelve fixed seeds must bring up two different pictures between them; a change to
        // the list or to the order of random draws can alter this count.
        Assert.Equal(2, seen.Count);
    }
}
