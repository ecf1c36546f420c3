/*
 * Drives the camera preview through starting, changing, stopping and losing cameras, and checks
 * the picture shown, the devices left open and the traced order of starts and stops. Synthetic
 * cameras deliver on their own threads, so those tests wait on a condition and not on a frame
 * count. Where the order of answers matters, hand-driven cameras let the test choose when each
 * opening delivers or fails. Two rules run through the cases: at most one device is open once a
 * change has settled, and a stop leaves the last picture on screen.
 */
using LevelCrossing.Screens;

namespace LevelCrossing.Tests.Screens;

public class CameraPreviewTests
{
    [Fact]
    public void Two_cameras_show_camera_0_then_1_and_a_stop_then_a_change_shows_camera_0_again()
    {
        using var s = new CameraStage(new SyntheticCameras(2));
        s.Show();
        Assert.Equal("camera 0", s.Picture.Texture!.Name);
        Assert.Contains("Started camera preview with resolution 1280x720", s.World.LogLines);

        s.Camera.act_ChangeCamera(1);
        s.StepUntil(() => s.Picture.Texture!.Name == "camera 1");
        Assert.Equal(1, s.Cameras.OpenDevices);

        s.Camera.stop_Camera();
        Assert.Equal(0, s.Cameras.OpenDevices);
        Assert.Equal("camera 1", s.Picture.Texture!.Name); // the last picture stays
        s.Camera.act_ChangeCamera(0);
        s.StepUntil(() => s.Picture.Texture!.Name == "camera 0");
        Assert.Equal(1, s.Cameras.OpenDevices);
        // Each stop stands before the next start, so the old device is released before the new one
        // is opened. The explicit stop gives the single "stop 1"; the change after it adds no
        // second one.
        Assert.Equal(new[] { "start 0 1280x720", "stop 0", "start 1 640x480", "stop 1", "start 0 1280x720" }, s.CameraTrace());
    }

    [Fact]
    public void One_camera_is_stopped_and_started_again_by_every_change()
    {
        using var s = new CameraStage(new SyntheticCameras(1));
        s.Show();
        // The restarted camera has the same name, so the wait compares texture objects: a new one
        // proves that a new start delivered.
        var first = s.Picture.Texture;
        s.Camera.act_ChangeCamera(0);
        s.StepUntil(() => s.Picture.Texture != first);
        s.Camera.act_ChangeCamera(1);
        // Five lines are three starts and two stops. Camera number 1 does not exist here and wraps
        // round to 0.
        s.StepUntil(() => s.CameraTrace().Count == 5);
        Assert.Equal(new[] { "start 0 1280x720", "stop 0", "start 0 1280x720", "stop 0", "start 0 1280x720" }, s.CameraTrace());
        Assert.Equal("camera 0", s.Picture.Texture!.Name);
    }

    /// <summary>
    /// The shown camera is the number modulo the count of three: 3 gives 0 and 4 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void With_three_cameras_the_change_shows_the_camera_it_names_counted_round(int no, int shown)
    {
        using var s = new CameraStage(new SyntheticCameras(3));
        s.Show();
        s.Camera.act_ChangeCamera(no);
        s.StepUntil(() => s.CameraTrace().Count == 3);
        // The third trace line follows "start 0" and "stop 0". Its first two words are kept, for
        // example "start 1", so the resolution does not matter.
        Assert.Equal($"start {shown}", string.Join(' ', s.CameraTrace()[2].Split(' ')[..2]));
        s.StepUntil(() => s.Picture.Texture!.Name == $"camera {shown}");
    }

    [Fact]
    public void A_second_stop_stops_nothing_and_a_change_before_the_first_start_does_nothing()
    {
        using var s = new CameraStage(new SyntheticCameras(2));
        s.Preview.SetActive(true);
        s.Camera.act_ChangeCamera(1); // the same frame as the first activation: the start routine has not run yet
        // This early stop does not cancel the first start either: the picture of camera 0 still
        // arrives.
        s.Camera.stop_Camera();
        s.StepUntil(() => s.Picture.Texture is not null);
        Assert.Equal("camera 0", s.Picture.Texture!.Name);

        s.Camera.stop_Camera();
        s.Camera.stop_Camera();
        s.World.Step(5);
        Assert.Equal(new[] { "start 0 1280x720", "stop 0" }, s.CameraTrace());
        Assert.Equal(0, s.Cameras.OpenDevices);
    }

    /// <summary>
    /// The expected ratios are rounded, hence the tolerance of 0.01: 1280 / 720 is 1.778 and 640 /
    /// 480 is 1.333.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.78f)]
    [InlineData(640, 480, 1.33f)]
    public void The_fitter_takes_the_shape_of_the_picture_and_covers_the_screen(int width, int height, float ratio)
    {
        using var s = new CameraStage(new SyntheticCameras((width, height)));
        s.Show();
        Assert.Equal(ratio, s.Fitter.AspectRatio, 0.01f);
        // The fitted size is read a frame after the picture appeared, when the layout has taken up
        // the new ratio.
        s.World.Step();
        var size = s.Picture.SceneObject.RectSize;
        Assert.Equal(ratio, size.X / size.Y, 0.01f);
        // Covering means that the picture may overhang but leaves no gap. On 960x640 a ratio of
        // 1.78 needs the full height and is about 1138 wide, while 1.33 needs the full width and
        // is 720 high.
        Assert.True(size.X >= 960 - 0.01f && size.Y >= 640 - 0.01f, $"{size} does not cover 960x640");
        Assert.Equal(-1f, s.Picture.UvRect.Z); // mirrored like a mirror
    }

    [Fact]
    public void A_stop_while_the_start_is_pending_closes_the_device_when_it_comes_and_keeps_the_picture()
    {
        var cams = new HandCameras(2);
        using var s = new CameraStage(cams);
        var shown = s.ShowByHand(1280, 720, 10);

        s.Camera.act_ChangeCamera(1);
        s.Camera.stop_Camera();
        // Two openings and two closings: the change closed camera 0, the stop closed camera 1
        // before it had delivered anything.
        Assert.Equal(cams.Opened.Count, cams.Closed.Count); // the pending device was closed with the stop
        cams.Deliver(1, 640, 480, 20); // the late answer of the closed opening
        s.World.Step(3);
        Assert.Same(shown, s.Picture.Texture);
        Assert.Equal(1.78f, s.Fitter.AspectRatio, 0.01f);
        Assert.Equal(0, s.Cameras.OpenDevices);
    }

    [Fact]
    public void A_start_overtaken_by_a_newer_one_changes_nothing_whichever_answers_first()
    {
        var cams = new HandCameras(2);
        using var s = new CameraStage(cams);
        s.ShowByHand(1280, 720, 10);

        s.Camera.act_ChangeCamera(1);
        // The reference is kept so that this opening can answer after the newer one has.
        var older = cams.Feed(1);
        s.Camera.act_ChangeCamera(0);
        // Camera 0 has been opened twice by now, and Deliver picks the newest opening, not the one
        // that showed the first picture.
        cams.Deliver(0, 320, 240, 30);
        older.Begin(640, 480); // the older start answers last
        s.World.Step(3);
        // Size, fill value and device count all have to belong to the newer start. Had the late
        // 640x480 answer been accepted, the size would differ.
        Assert.Equal((320, 240), (s.Picture.Texture!.Width, s.Picture.Texture.Height));
        Assert.Equal(1, s.Cameras.OpenDevices);
        Assert.Equal(30, s.Picture.Texture.Pixels[0]);
    }

    [Fact]
    public void Without_permission_the_preview_logs_it_shows_nothing_and_ignores_the_play_scene()
    {
        using var s = new CameraStage(new SyntheticCameras(2), granted: false);
        s.Preview.SetActive(true);
        s.World.Step(2);
        var dialog = (HeadlessDialog)s.World.Engine.Service<IDialogService>();
        // Answer returning true confirms that a question was really open, so the refusal is the
        // user's and not a missing dialog.
        Assert.True(dialog.Answer(false));
        s.World.Step(2);
        Assert.Contains("User did not grant camera permissions", s.World.Errors);
        s.Camera.act_ChangeCamera(1);
        s.Camera.stop_Camera();
        s.World.Step(5);
        Assert.Null(s.Picture.Texture);
        // One trace line shows that neither the change nor the stop reached a device after the
        // refusal.
        Assert.Equal(new[] { "permission refused" }, s.CameraTrace());
    }

    [Fact]
    public void An_unplugged_camera_keeps_its_last_picture_says_so_once_and_the_next_change_starts_again()
    {
        var cams = new HandCameras(1);
        using var s = new CameraStage(cams);
        s.ShowByHand(640, 480, 42);
        s.World.Step();
        cams.Feed(0).Fail("the device went away");
        // The same failure is reported twice to check that the second report adds neither an error
        // nor another trace line.
        cams.Feed(0).Fail("the device went away");
        s.World.Step(3);
        Assert.Equal(42, s.Picture.Texture!.Pixels[0]);
        Assert.Single(s.World.Errors, e => e.Contains("stopped delivering pictures"));
        Assert.Equal(new[] { "start 0 640x480", "stop 0", "lost 0" }, s.CameraTrace());

        s.Camera.act_ChangeCamera(0);
        // No step is needed before this check: the change opens the device within the call, giving
        // the second opening of camera 0.
        Assert.Equal(2, cams.Opened.Count);
    }

    /// <summary>
    /// Each case ends the preview in a different way and expects the same result after one frame:
    /// no open device, and "stop 0" as the last trace line. In the quit case disposing the stage
    /// shuts the engine down a second time, so Shutdown has to bear being repeated.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("hide")]
    [InlineData("scene end")]
    [InlineData("quit")]
    public void The_device_is_closed_when_the_window_is_minimised_the_preview_hidden_the_scene_ends_or_the_game_quits(string what)
    {
        using var s = new CameraStage(new SyntheticCameras(1));
        s.Show();
        Assert.Equal(1, s.Cameras.OpenDevices);
        var w = s.World.Engine;
        switch (what)
        {
            case "pause": w.NotifyPaused(true); break;
            case "hide": s.Preview.SetActive(false); break;
            case "scene end": SceneObject.Destroy(s.Preview.Parent!); break;
            case "quit": w.Shutdown(); break;
        }
        s.World.Step();
        Assert.Equal(0, s.Cameras.OpenDevices);
        Assert.Equal("stop 0", s.CameraTrace().Last());
        if (what != "pause") return;
        // Of the four, only the pause is undone here: resuming opens the camera again with no call
        // to the preview, which makes the third trace line after "start 0" and "stop 0".
        w.NotifyPaused(false);
        s.StepUntil(() => s.Cameras.OpenDevices == 1 && s.CameraTrace().Count == 3);
        Assert.Equal("start 0 1280x720", s.CameraTrace().Last());
    }
}
