using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The play scenes drawn by the window's renderer (in a process of its own, see the test helper's play-shot job), with
/// a train passing: the pictures stay in screens/play/ beside the tests for a person to look at; the checks read them
/// back where a train, the strip, the lawn round it and a touch effect over the open option panel must be.
/// </summary>
[Collection(nameof(PlaySceneWindowTests))]
[OwnDisplay]
public class PlaySceneWindowTests
{
    static (int w, int h, byte[] rgba) Shot(string name, string args) => WindowPictures.PlayShot("play", name, args, out _);

    /// <summary>The share of pixels in a box (fractions of the picture, top-left origin) that pass a colour test.</summary>
    static double Share((int w, int h, byte[] rgba) png, double left, double top, double right, double bottom, Func<byte, byte, byte, bool> kind)
    {
        int n = 0, hits = 0;
        for (int y = (int)(top * png.h); y < (int)(bottom * png.h); y++)
            for (int x = (int)(left * png.w); x < (int)(right * png.w); x++)
            {
                int i = (y * png.w + x) * 4;
                n++;
                if (kind(png.rgba[i], png.rgba[i + 1], png.rgba[i + 2])) hits++;
            }
        return (double)hits / n;
    }

    static bool Green(byte r, byte g, byte b) => g > r + 60 && g > b + 30;
    static bool Orange(byte r, byte g, byte b) => r > 220 && g > 130 && g < 200 && b < 90;
    static bool Cream(byte r, byte g, byte b) => r > 225 && g > 215 && b > 180;
    static bool Yellow(byte r, byte g, byte b) => r > 220 && g > 180 && b < 110;

    [SkippableFact]
    public void Style_A_shows_the_train_passing_behind_the_closed_crossing()
    {
        var png = Shot("a_960x640_ja", "a 960x640 ja 40");
        Assert.Equal((960, 640), (png.w, png.h));
        // The commuter train comes in from the right on the lower track, between the sky and the rail.
        Assert.True(Share(png, 0.55, 0.45, 0.95, 0.65, Green) > 0.25);
    }

    [SkippableFact]
    public void Style_B_shows_the_strip_under_the_picture_and_a_touch_effect_over_the_open_panel()
    {
        var b = Shot("b_1280x720_en", "b 1280x720 en 40");
        // Along the bottom the strip: its orange tray round the cream faces of the four buttons.
        Assert.True(Share(b, 0.2, 0.82, 0.8, 0.99, Orange) > 0.08);
        Assert.True(Share(b, 0.2, 0.82, 0.8, 0.99, Cream) > 0.25);
        var panel = Shot("b_960x640_ja_panel", "b 960x640 ja 20 panel");
        // The star of the touch made on the open panel, at the middle, 200 below the sky's tenth from the top.
        double y = 1 - (0.9 * 640 - 200) / 640;
        Assert.True(Share(panel, 0.47, y - 0.02, 0.53, y + 0.02, Yellow) > 0.5);
    }

    /// <summary>Under style B's picture its lawn goes on beside the strip, with flowers by it on every shape, bushes
    /// on the wide ones, and the road where a tall window leaves a gap between the picture and the strip.</summary>
    [SkippableTheory]
    [InlineData("b_960x640_en_lawn", "b 960x640 en 40 areas", 960, 640, "bloom")]
    [InlineData("b_1024x768_ja_lawn", "b 1024x768 ja 40 areas", 1024, 768, "road")]
    [InlineData("b_1680x720_en_lawn", "b 1680x720 en 40 areas", 1680, 720, "bloom")]
    [InlineData("b_1920x1080_ja_lawn", "b 1920x1080 ja 40 areas", 1920, 1080, "bloom")]
    [InlineData("b_2560x1080_en_lawn", "b 2560x1080 en 40 areas", 2560, 1080, "bush")]
    public void In_style_B_the_band_under_the_picture_is_the_lawn_going_on_at_every_shape(string name, string args, int width, int height, string sight)
    {
        Shot(name, args);
        var areas = WindowPictures.CheckPlayShot("play", name, width, height);
        Assert.Contains(areas, a => a.Kind == "grass");
        Assert.Contains(areas, a => a.Kind == sight);
    }

    /// <summary>In style B a train answers the touch at once: the pages of all three trains are read and on the driver
    /// before the first is sent, so sending one of each type reads nothing on the main thread.</summary>
    [SkippableFact]
    public void Sending_each_train_reads_no_page_on_the_main_thread()
    {
        var output = WindowPictures.Job("train-pages", 120000);
        // "read on the main thread: B before the trains, T for them" and "pages: P before the trains, Q after"
        var read = output.Split('\n').Single(l => l.StartsWith("read on the main thread: ", StringComparison.Ordinal)).Split(' ');
        var pages = output.Split('\n').Single(l => l.StartsWith("pages: ", StringComparison.Ordinal)).Split(' ');
        Assert.True(read[9] == "0", output);
        Assert.True(pages[1] == pages[5], $"pages were read for the trains: {output}");
    }
}
