/*
 * Runs the camera checker over made-up cameras and checks which of its two callbacks it calls, in
 * which frame, and whether it asked for permission first. The nested Check class owns the world,
 * starts checkers and records their answers; the tests step the world and answer the headless
 * dialog in between. A yes is stored in the preferences under AskingPermissions.GrantKey, which is
 * how one check affects the next. The language lives in static state, so tests that switch it to
 * Japanese put it back in a finally block.
 */
using LevelCrossing.Screens;
using LevelCrossing.Settings;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

public class CameraCheckTests
{
    /// <summary>A world with cameras and a checker copied from its template, the way the title makes one.</summary>
    sealed class Check : IDisposable
    {
        /// <summary>
        /// The cast in Dialog holds only while the world's dialog service is the headless one.
        /// </summary>
        public readonly TestWorld World = TestWorld.WithGameContent();
        public readonly List<(string answer, long frame)> Answers = new();
        public HeadlessDialog Dialog => (HeadlessDialog)World.Engine.Service<IDialogService>();
        public pCamChk Checker = null!;
        public long Made;

        /// <summary>
        /// With granted, the stored yes is written before any checker exists, as if an earlier
        /// check had been allowed.
        /// </summary>
        public Check(CameraService cameras, bool granted = false)
        {
            CameraService.Use(World.Engine, cameras);
            if (granted) Prefs.SetInt(AskingPermissions.GrantKey, 1);
        }

        /// <summary>
        /// May be called again in the same world: Checker and Made then describe the newest
        /// checker, while Answers keeps growing until a test clears it.
        /// </summary>
        public pCamChk Start()
        {
            var copy = libSprite.duplicatePrefab(Assets.LoadTemplate("Prefabs/Camera/pCamChk")!, "pcam", default, SceneObject.Create("title"));
            Checker = copy.GetComponent<pCamChk>()!;
            // Taken in the frame the copy is made, so an answer at Made + 2 came on the checker's
            // second frame.
            Made = World.Engine.Clock.FrameCount;
            Checker.actionSet(() => Answers.Add(("end", World.Engine.Clock.FrameCount)), () => Answers.Add(("error", World.Engine.Clock.FrameCount)));
            return Checker;
        }

        /// <summary>
        /// Reads the trace of the whole world, so questions from earlier checks are counted too.
        /// </summary>
        public IEnumerable<string> Questions => World.Engine.Trace.Lines.Where(l => l.Contains(" dialog open "));

        public void Dispose()
        {
            World.Engine.Shutdown();
            World.Dispose();
        }
    }

    [Fact]
    public void With_the_permission_granted_the_check_ends_on_its_second_frame_without_a_question_and_counts_the_cameras()
    {
        using var c = new Check(new SyntheticCameras(3), granted: true);
        // Cleared first, so that the 3 read below must come from this check.
        paramDat.cameraNum_Set(0);
        c.Start();
        c.World.Step(5);
        Assert.Equal(new[] { ("end", c.Made + 2) }, c.Answers);
        Assert.Equal(3, paramDat.cameraNum_Get());
        Assert.Empty(c.Questions);
    }

    [Fact]
    public void Yes_to_the_question_is_remembered_so_the_next_check_asks_nothing()
    {
        using var c = new Check(new SyntheticCameras(1));
        Device.LanguageOverride = "en";
        c.Start();
        c.World.Step(3);
        Assert.True(c.Dialog.IsOpen);
        Assert.Equal((AskingPermissions.TitleEn, AskingPermissions.QuestionEn, "Yes", "No"), (c.Dialog.Title, c.Dialog.Message, c.Dialog.Positive, c.Dialog.Negative));
        // The checker waits while the question is open and calls neither callback.
        Assert.Empty(c.Answers);
        c.Dialog.Answer(true);
        c.World.Step();
        Assert.Equal("end", Assert.Single(c.Answers).answer);
        Assert.Equal(1, Prefs.GetInt(AskingPermissions.GrantKey));

        c.Answers.Clear();
        c.Start();
        c.World.Step(3);
        Assert.Equal(new[] { ("end", c.Made + 2) }, c.Answers);
        // The single question is the one from the first check; the second added none.
        Assert.Single(c.Questions);
    }

    [Fact]
    public void No_to_the_question_refuses_this_check_only_and_the_next_check_asks_again_in_the_device_language()
    {
        using var c = new Check(new SyntheticCameras(2));
        Device.LanguageOverride = "ja";
        gmDat.now_lang_jp = true;
        try
        {
            c.Start();
            c.World.Step(3);
            Assert.Equal(("カメラの映像を踏切の背景に映します。\n映像はこのコンピューターの画面に映すだけで、録画や送信は一切しません。\nカメラを使ってもよろしいですか？", "はい", "いいえ"), (c.Dialog.Message, c.Dialog.Positive, c.Dialog.Negative));
            c.Dialog.Answer(false);
            c.World.Step(3);
            Assert.Equal("error", Assert.Single(c.Answers).answer);
            Assert.Equal("カメラを利用したい場合、もう一度カメラのボタンにタッチして、質問に「はい」と答えて、カメラへのアクセスを許可してください。", c.Checker.errorMsg());
            // A no leaves no key behind, and for that reason the next check opens a second
            // question.
            Assert.False(Prefs.Current.HasKey(AskingPermissions.GrantKey));

            c.Start();
            c.World.Step(3);
            Assert.True(c.Dialog.IsOpen);
            Assert.Equal(2, c.Questions.Count());
        }
        finally
        {
            // The override is cleared before IsJapanese is read, so the flag does not carry the
            // test's language into later tests.
            Device.LanguageOverride = null;
            gmDat.now_lang_jp = Device.IsJapanese;
        }
    }

    [Theory]
    [InlineData(true, "カメラが見つかりませんでした。カメラを利用したい場合、このコンピューターにカメラをつないでから、もう一度カメラのボタンにタッチしてください。")]
    [InlineData(false, pCamChk.ERR_MSG_NOCAM_EN)]
    public void Without_a_camera_the_check_refuses_without_a_question_and_says_no_camera_was_found(bool japanese, string message)
    {
        // The permission is granted here, so the refusal can only come from the missing camera.
        using var c = new Check(new NoCameras(), granted: true);
        Device.LanguageOverride = japanese ? "ja" : "en";
        gmDat.now_lang_jp = japanese;
        try
        {
            c.Start();
            c.World.Step(5);
            Assert.Equal(new[] { ("error", c.Made + 2) }, c.Answers);
            Assert.Equal(message, c.Checker.errorMsg());
            Assert.Empty(c.Questions);
        }
        finally
        {
            Device.LanguageOverride = null;
            gmDat.now_lang_jp = Device.IsJapanese;
        }
    }

    /// <summary>A system that was told earlier not to ask again.</summary>
    sealed class NeverAsk : IPermissionService
    {
        public bool HasUserAuthorizedPermission(string permission) => false;
        /// <summary>
        /// The refusal is posted to the engine rather than called here, so it reaches the checker
        /// after the request has returned.
        /// </summary>
        public void RequestUserPermission(string permission, PermissionCallbacks callbacks) =>
            Engine.Current.Post(() => callbacks.DenyForGood(permission));
    }

    [Fact]
    public void A_system_told_not_to_ask_again_refuses_without_a_question()
    {
        using var c = new Check(new SyntheticCameras(1));
        // Replaces the world's permission service before the checker starts, so no dialog is
        // involved.
        c.World.Engine.SetService<IPermissionService>(new NeverAsk());
        c.Start();
        c.World.Step(5);
        Assert.Equal("error", Assert.Single(c.Answers).answer);
        Assert.Empty(c.Questions);
    }

    [Fact]
    public void An_answer_after_the_title_let_the_checker_go_calls_nothing()
    {
        using var c = new Check(new SyntheticCameras(1));
        c.Start();
        c.World.Step(3);
        // The checker is destroyed while its question is still open; the yes that follows must
        // then reach neither callback.
        SceneObject.Destroy(c.Checker.SceneObject);
        c.World.Step();
        c.Dialog.Answer(true);
        c.World.Step(2);
        Assert.Empty(c.Answers);
    }
}
