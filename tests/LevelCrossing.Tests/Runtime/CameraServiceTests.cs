/*
 * Checks how a camera source is chosen and how its pictures reach a texture. The choice is text
 * read by CameraChoice.Parse and ranked by CameraChoice.Resolve. The picture tests feed a session
 * and step the world before looking at it: HandCameras lets the test publish pictures or a failure
 * itself, while SyntheticCameras make their own.
 */
using LevelCrossing.Tests.Screens;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

public class CameraServiceTests
{
    /// <summary>
    /// Case and outer spaces are ignored, plain "test" means two cameras, and zero cameras is a
    /// valid count.
    /// </summary>
    [Theory]
    [InlineData("auto", CameraChoice.Kinds.Auto, 0)]
    [InlineData("none", CameraChoice.Kinds.None, 0)]
    [InlineData("test", CameraChoice.Kinds.Test, 2)]
    [InlineData(" TEST:3 ", CameraChoice.Kinds.Test, 3)]
    [InlineData("test:0", CameraChoice.Kinds.Test, 0)]
    public void Camera_choices_are_read(string text, CameraChoice.Kinds kind, int count) =>
        Assert.Equal(new CameraChoice(kind, count), CameraChoice.Parse(text));

    [Theory]
    [InlineData("test:")]
    [InlineData("test:-1")]
    [InlineData("test:9")]
    [InlineData("webcam")]
    [InlineData("")]
    public void Odd_camera_choices_are_refused_with_what_is_allowed(string text) =>
        Assert.Contains("auto, none, test or test:N", Assert.Throws<ArgumentException>(() => CameraChoice.Parse(text)).Message);

    [Fact]
    public void The_command_line_wins_over_the_setting_which_wins_over_the_host_default()
    {
        Func<string, string?> env = k => k == CameraChoice.Setting ? "test:1" : null;
        Assert.Equal(CameraChoice.None, CameraChoice.Resolve("none", env, CameraChoice.Auto));
        Assert.Equal(new CameraChoice(CameraChoice.Kinds.Test, 1), CameraChoice.Resolve(null, env, CameraChoice.Auto));
        // A blank setting counts as unset here, although Parse refuses an empty text.
        Assert.Equal(CameraChoice.Auto, CameraChoice.Resolve(null, _ => " ", CameraChoice.Auto));
    }

    [Fact]
    public void The_texture_shows_the_newest_finished_picture_and_the_three_buffers_only_change_places()
    {
        using var w = TestWorld.WithFiles();
        var cams = new HandCameras(1);
        CameraService.Use(w.Engine, cams);
        CameraSession? answered = null;
        var session = cams.Start(cams.Devices[0], s => answered = s);
        var feed = cams.Feed(0);
        feed.Begin(4, 2);
        w.Step();
        Assert.Same(session, answered);
        // Buffers are told apart by reference, since their contents change and may be equal.
        var buffers = new HashSet<byte[]>(ReferenceEqualityComparer.Instance) { session.Texture!.Pixels };
        for (byte v = 1; v <= 3; v++)
        {
            // Back is read anew in each round because Publish swaps the buffers; a reference kept
            // from before could be the picture on show.
            Array.Fill(feed.Back, v);
            buffers.Add(feed.Back);
            feed.Publish(); // three pictures before the next frame: only the last is shown
        }
        w.Step();
        Assert.All(session.Texture.Pixels, p => Assert.Equal(3, p));
        int version = session.Texture.Version;
        w.Step();
        Assert.Equal(version, session.Texture.Version); // nothing new, nothing uploaded again
        buffers.Add(session.Texture.Pixels);
        buffers.Add(feed.Back);
        // Six additions must come down to three arrays; a buffer allocated on the way would make a
        // fourth.
        Assert.Equal(3, buffers.Count);
        w.Engine.Shutdown();
    }

    [Fact]
    public void Synthetic_cameras_film_a_moving_picture_of_their_own()
    {
        using var s = new CameraStage(new SyntheticCameras((320, 180), (320, 180)) { Rate = 60 });
        s.Show();
        // Cloned because the pixel buffers are reused, so a plain reference could end up compared
        // with itself.
        var first = (byte[])s.Picture.Texture!.Pixels.Clone();
        s.StepUntil(() => !s.Picture.Texture!.Pixels.AsSpan().SequenceEqual(first));
        s.Camera.act_ChangeCamera(1);
        s.StepUntil(() => s.Picture.Texture!.Name == "camera 1");
        s.World.Step();
        int differing = 0;
        var other = s.Picture.Texture!.Pixels;
        // Steps four bytes at a time, one pixel, and compares the first two. At 320 by 180 that is
        // 57600 pixels, of which more than 28800 must differ.
        for (int i = 0; i < first.Length; i += 4) if (first[i] != other[i] || first[i + 1] != other[i + 1]) differing++;
        Assert.True(differing > first.Length / 4 / 2, $"only {differing} pixels differ between the two cameras");
    }

    [Fact]
    public void A_camera_that_cannot_start_answers_with_the_reason_and_leaves_no_device_open()
    {
        using var w = TestWorld.WithFiles();
        var cams = new HandCameras(1);
        CameraService.Use(w.Engine, cams);
        CameraSession? answered = null;
        // The callback is also called on failure, so whoever receives a session must look at State
        // before using Texture, which is null here.
        cams.Start(cams.Devices[0], s => answered = s);
        cams.Feed(0).Fail("busy in another program");
        w.Step();
        Assert.Equal(CameraState.Failed, answered!.State);
        Assert.Null(answered.Texture);
        Assert.Equal(0, cams.OpenDevices);
        Assert.Contains(w.Errors, e => e.Contains("cannot be started: busy in another program"));
    }
}
