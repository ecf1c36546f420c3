using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

/// <summary>
/// The play scene in camera mode drawn by the window's renderer with a test camera (in a process of its own). The
/// test camera films colour bars from blue on the left to purple on the right and its number at the top left; the
/// preview must cover the screen behind the crossing and show them as a mirror does, and at its foot a ground must
/// carry the track, the road and the crossing. The pictures stay in screens/camera/ beside the tests for a person to
/// look at.
/// </summary>
[Collection(nameof(CameraWindowTests))]
[OwnDisplay]
public class CameraWindowTests
{
    [SkippableFact]
    public void In_camera_mode_the_mirrored_camera_picture_fills_the_screen_behind_the_crossing()
    {
        var (w, h, rgba) = WindowPictures.PlayShot("camera", "play_a_camera_960x640", "a 960x640 ja 30 camera areas", out var output);
        Assert.Equal((960, 640), (w, h));

        (int r, int g, int b) At(int x, int y)
        {
            int i = (y * w + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        void Near((int r, int g, int b) expected, int x, int y, string what)
        {
            var got = At(x, y);
            Assert.True(Math.Abs(got.r - expected.r) + Math.Abs(got.g - expected.g) + Math.Abs(got.b - expected.b) <= 30,
                $"{what} at ({x}, {y}) is {got}, not {expected}");
        }
        // The picture is 1280 x 720 drawn 1138 x 640, centred: 89 pixels of each side are off the screen.
        Near((0xB8, 0x8A, 0xE8), 20, 32, "the camera's right-hand purple bar, on the left as in a mirror");
        Near((0xF3, 0x9A, 0x4C), 350, 20, "its orange bar");
        Near((0x20, 0x28, 0x30), 890, 120, "the box of its number, at the top right");
        Assert.Contains("Started camera preview with resolution 1280x720", output);
        // Its darker floor lies under the ground, which carries the lower track and the road.
        var areas = WindowPictures.CheckPlayShot("camera", "play_a_camera_960x640", 960, 640);
        Assert.Contains(areas, a => a.Kind == "track");
    }

    [SkippableTheory]
    [InlineData("play_a_camera_1024x768_japan2_right_sl", "a 1024x768 en 40 camera japan2 right sl areas", 1024, 768)]
    [InlineData("play_b_camera_2560x1080_world1", "b 2560x1080 ja 30 camera world1 areas", 2560, 1080)]
    [InlineData("play_b_camera_1280x720_world2_left", "b 1280x720 en 30 camera world2 left areas", 1280, 720)]
    public void In_camera_mode_the_trains_and_the_crossing_stand_on_a_ground_over_the_foot_of_the_picture(string name, string args, int width, int height)
    {
        WindowPictures.PlayShot("camera", name, args, out _);
        var areas = WindowPictures.CheckPlayShot("camera", name, width, height);
        Assert.Equal(["grass", "road", "track"], areas.Select(a => a.Kind).Where(k => k is "grass" or "road" or "track").Distinct().Order());
    }

    [SkippableFact]
    public void Switching_cameras_and_back_to_a_background_over_and_over_holds_no_more_texture_memory()
    {
        var output = WindowPictures.Job("camera-textures 4", 120000);
        // "round N: camera C bytes, background B bytes"
        var rounds = output.Split('\n').Where(l => l.StartsWith("round ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => (camera: long.Parse(p[3]), background: long.Parse(p[6]))).ToList();
        Assert.Equal(4, rounds.Count);
        Assert.All(rounds, r => Assert.True(r.camera > r.background, $"no camera picture was held while shown: {output}"));
        // Each camera start brings a new picture: the ones shown before are let go once the background is back.
        Assert.All(rounds, r => Assert.Equal(rounds[0].background, r.background));
    }
}
