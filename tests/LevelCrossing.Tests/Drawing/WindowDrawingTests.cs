/*
 * Checks the window's renderer from outside: the game runs as a separate process on a tiny content
 * folder, saves a screenshot and quits, and the test then reads colours out of that picture.
 * WriteContent builds the folder from the Scene text plus a sprite sheet painted in memory, so the
 * expected colours are known exactly. The test method starts the game, collects its error output,
 * and only after a clean exit probes single points through At and Near and counts text pixels
 * through DarkPixels. Those probes use canvas units from the screen centre, so one set of
 * positions serves both window sizes.
 */
using LevelCrossing.Tests.Desktop;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

/// <summary>The window's renderer, seen through the game's own screenshot of a small content scene.</summary>
[Collection(nameof(WindowDrawingTests))]
[OwnDisplay]
public class WindowDrawingTests
{
    // Canvas units from the screen centre → what the pixel there must be.
    const string Scene = """
        { "objects": [
          { "name": "Top", "components": [ { "type": "Canvas", "SortingOrder": 10 }, { "type": "CanvasScaler" } ],
            "children": [ { "name": "Blue", "rect": { "size": [50, 50] }, "position": [-300, 150],
                            "components": [ { "type": "Image", "Color": "#2D7DD2" } ] } ] },
          { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
            "children": [
              { "name": "Bg", "rect": { "stretch": true }, "components": [ { "type": "Image", "Color": "#FFF6E0" } ] },
              { "name": "Red", "rect": { "size": [160, 160] }, "position": [-300, 150],
                "components": [ { "type": "Image", "Sprite": "Red" } ] },
              { "name": "Ring", "rect": { "size": [200, 200] }, "position": [0, 100],
                "components": [ { "type": "Image", "Sprite": "Ring", "Color": "#3BB273", "Filled": true,
                                  "FillMethod": "Radial360", "FillOrigin": 0, "FillAmount": 0.5 } ] },
              { "name": "Group", "components": [ { "type": "CanvasGroup", "Alpha": 0.5 } ],
                "children": [ { "name": "Shade", "rect": { "size": [160, 160] }, "position": [300, 150],
                                "components": [ { "type": "Image", "Color": "#000000" } ] } ] },
              { "name": "Japanese", "rect": { "size": [600, 90] }, "position": [0, -120],
                "components": [ { "type": "Text", "Value": "ふみきり でんしゃ", "FontSize": 64, "Alignment": "MiddleCenter", "Color": "#2B2D42" } ] },
              { "name": "English", "rect": { "size": [600, 90] }, "position": [0, -230],
                "components": [ { "type": "Text", "Value": "Level Crossing", "FontSize": 64, "Alignment": "MiddleCenter", "Color": "#2B2D42" } ] },
              { "name": "Fitted", "rect": { "size": [240, 40] }, "position": [-150, 275],
                "components": [ { "type": "Text", "Value": "A long question that is drawn smaller to stay in its box", "FontSize": 40,
                                  "MinFontSize": 6, "Wrap": true, "Alignment": "MiddleCenter", "Color": "#2B2D42" } ] },
              { "name": "Missing", "rect": { "size": [100, 100] }, "position": [300, -200],
                "components": [ { "type": "Image", "Sprite": "NoSuchPicture" } ] } ] } ] }
        """;

    /// <summary>
    /// Lays out a new content folder under a random name in the temp directory and returns its
    /// path; the caller deletes it. The names must agree with one another: scenes.json lists
    /// DrawTest, and the sheet names the page file written at the end.
    /// </summary>
    static string WriteContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "Sheets"));
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["DrawTest"] }""");
        File.WriteAllText(Path.Combine(dir, "Scenes", "DrawTest.json"), Scene);
        // The rectangles here must match the pixels painted below: Red covers columns and rows 2
        // to 17, Ring starts at column 24 and is 64 wide, so it ends at column 87 of 96.
        File.WriteAllText(Path.Combine(dir, "Sheets", "testparts.json"), """
            {"atlas":"testparts","pixelsPerUnit":2,"pages":["testparts-0.png"],"sprites":[
              {"name":"Red","page":0,"x":2,"y":2,"w":16,"h":16,"pivot":[0.5,0.5]},
              {"name":"Ring","page":0,"x":24,"y":0,"w":64,"h":64,"pivot":[0.5,0.5]}]}
            """);
        const int w = 96, h = 64;
        // Starts as zeros, so pixels that Set does not touch stay fully transparent; the ring's
        // hole depends on that.
        var px = new byte[w * h * 4];
        void Set(int x, int y, byte r, byte g, byte b)
        {
            int i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        // Paints 1 to 18, one pixel more on each side than the sprite's rectangle, so a sample
        // blended across the enlarged sprite's edge still meets red.
        for (int y = 1; y < 19; y++)
            for (int x = 1; x < 19; x++) Set(x, y, 242, 92, 84);
        // A white ring: outer radius 32 pixels, inner 20, tinted by the image's colour.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measured from pixel centres, hence the half. The outermost columns stay empty:
                // at x = 63, y = 32 the offsets are 31.5 and 0.5, giving a radius just over 31.5.
                // Drawn at 200 units the sprite grows 3.125 times, so the band runs from about 62
                // to 98 units from its centre.
                float dx = x + 0.5f - 32, dy = y + 0.5f - 32, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r >= 20 && r <= 31.5f) Set(24 + x, y, 255, 255, 255);
            }
        PngFile.Write(Path.Combine(dir, "Sheets", "testparts-0.png"), w, h, px);
        return dir;
    }

    /// <summary>
    /// The two sizes differ in scale (1 and 1.6875 pixels per unit) and in aspect ratio, so a
    /// position that ignored either would miss its colour in one of the runs.
    /// </summary>
    [SkippableTheory]
    [InlineData(960, 640)]
    [InlineData(1920, 1080)]
    public void A_content_scene_is_drawn_at_the_windows_pixel_size_with_pictures_fills_groups_texts_and_order(int width, int height)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var content = WriteContent();
        var shot = Path.Combine(content, $"shot-{width}x{height}.png");
        var prefs = Path.Combine(content, "prefs");
        using var game = WindowLifecycleTests.StartGame(prefs, "--content", content, "--windowed", "--size", $"{width}x{height}",
            "--screenshot-at", "20", "--screenshot", shot);
        var stderr = new System.Text.StringBuilder();
        // The handler runs on another thread, so the builder is locked here and where it is read.
        // Reading while the game runs also keeps a full error pipe from blocking it.
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        try
        {
            Assert.True(game.WaitForExit(60000), "the game did not quit after its screenshot");
        }
        finally
        {
            // Reached with the game still running when the wait timed out; the whole process tree
            // is ended so nothing is left on the display.
            if (!game.HasExited) game.Kill(true);
        }
        game.WaitForExit(); // the error lines are all read
        string log;
        lock (stderr) log = stderr.ToString();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {log}");
        // Exactly one error line may name the missing sprite: it must be reported, but not again
        // for later frames.
        Assert.Single(log.Split('\n'), l => l.Contains("'NoSuchPicture'"));

        var (w, h, rgba) = PngFile.Read(shot);
        Assert.Equal((width, height), (w, h));
        // Whatever logical width start-up chose, the 640 canvas units of height fill the window's height about its centre.
        float k = height / 640f;
        (byte r, byte g, byte b) At(float ux, float uy)
        {
            // Canvas y points up and picture rows run down, hence the minus. At 1920x1080, (80,
            // 100) becomes x = 960 + 135 = 1095 and y = 540 - 168.75, rounded to 371. There is no
            // bounds check, and an x past the edge would read a neighbouring row, so probes must
            // stay inside the smaller window's 480 by 320 units either way.
            int x = (int)MathF.Round(w / 2f + ux * k), y = (int)MathF.Round(h / 2f - uy * k);
            int i = (y * w + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        void Near((byte r, byte g, byte b) want, float ux, float uy)
        {
            // Allows 6 steps per channel for rounding and blending.
            var got = At(ux, uy);
            Assert.True(Math.Abs(got.r - want.r) <= 6 && Math.Abs(got.g - want.g) <= 6 && Math.Abs(got.b - want.b) <= 6,
                $"at ({ux}, {uy}) units: {got} instead of {want}");
        }

        var cream = ((byte)255, (byte)246, (byte)224);
        Near(cream, 200, 250);                            // background
        // Top comes first in the scene text, so drawing in file order would bury the blue square
        // under the red picture; blue here shows that SortingOrder decides. The next probe, at
        // -360, lies left of the blue square, which ends at -325, but within the red one, which
        // reaches -380.
        Near((45, 125, 210), -300, 150);                  // the top canvas's square over the picture
        Near((242, 92, 84), -360, 150);                   // the picture beside it
        Near((59, 178, 115), 80, 100);                    // the ring's right half is filled...
        Near(cream, -80, 100);                            // ...its left half is not
        Near(cream, 0, 100);                              // the ring's hole
        // Half of cream (255, 246, 224) is (127.5, 123, 112). The image itself is opaque, so the
        // fading can only come from its parent's group.
        Near((128, 123, 112), 300, 150);                  // black at half opacity over the background
        Near(cream, 300, -200);                           // the missing picture draws nothing
        Assert.True(DarkPixels(-300, -165, 300, -75) > 400, "the Japanese text is drawn");
        Assert.True(DarkPixels(-300, -275, 300, -185) > 400, "the English text is drawn");
        // This band ends at the ring's lower edge and stays clear of the Japanese text's box,
        // whose top is at -75.
        Assert.Equal(0, DarkPixels(-300, -60, 300, 0));    // nothing dark between them
        Assert.True(DarkPixels(-270, 255, -30, 295) > 100, "the long text is drawn in its box");
        Assert.Equal(0, DarkPixels(-270, 297, -30, 318) + DarkPixels(-270, 232, -30, 253)); // shrunk: nothing above or below it
        Directory.Delete(content, true); // kept when a check fails, to look at

        // Takes left, bottom, right and top in canvas units and steps by about one pixel, so the
        // count grows with the window: roughly 2.8 times as many samples at 1080 rows as at 640.
        // The callers' minimums therefore have to suit the smaller size. The text colour (43, 45,
        // 66) counts as dark, the half-black square (128, 123, 112) does not.
        int DarkPixels(float l, float b, float r, float t)
        {
            int n = 0;
            for (float uy = b; uy < t; uy += 1 / k)
                for (float ux = l; ux < r; ux += 1 / k)
                {
                    var p = At(ux, uy);
                    if (p.r < 120 && p.g < 120 && p.b < 120) n++;
                }
            return n;
        }
    }
}
