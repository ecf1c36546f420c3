using System.Numerics;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Startup;

public class DisplayTests
{
    [Theory]
    [InlineData(1920, 1080, 1137, 640, 640f / 1080)] // 16:9
    [InlineData(1024, 768, 853, 640, 640f / 768)] // 4:3
    [InlineData(960, 640, 960, 640, 1f)] // the master screen itself
    [InlineData(2560, 1080, 1517, 640, 640f / 1080)] // 21:9
    [InlineData(1957, 1101, 1137, 640, 640f / 1101)] // 640 / H × H is 639.99994 in floats
    [InlineData(768, 1024, 480, 640, 640f / 1024)] // portrait, less than 1.5 times as high as wide
    [InlineData(600, 900, 960, 1440, 960f / 600)] // exactly 1.5 times as high: the width becomes 960
    [InlineData(640, 1280, 960, 1920, 960f / 640)] // tall
    public void The_resolution_is_640_high_on_a_landscape_screen_and_960_wide_on_a_tall_one(int screenW, int screenH, int w, int h, float s)
    {
        using var prefs = new TempDir();
        using var world = Boot(prefs.Path, screenW, screenH);
        Assert.Equal((w, h), (Screen.Width, Screen.Height));
        Assert.Equal((screenW, screenH, w, h), (libGame.sc_width, libGame.sc_height, libGame.gm_width, libGame.gm_height));
        Assert.Equal((w, h), (libGame.safe_width, libGame.safe_height));
        Assert.Equal(s, libGame.gm_aspect, 6);
        // The window keeps its size: the logical screen is shown in it, scaled.
        Assert.Equal((screenW, screenH), (world.Engine.Display.DeviceWidth, world.Engine.Display.DeviceHeight));
    }

    [Theory]
    [InlineData(1920, 1080, "40,0,0,0", 1057, 640)] // a cut-out on the left only counts on both sides
    [InlineData(960, 640, "40,0,10,0", 880, 640)] // the deeper side inset wins
    [InlineData(960, 640, "0,0,30,0", 900, 640)]
    [InlineData(960, 640, "0,20,0,30", 960, 580)] // top deeper than bottom
    [InlineData(1024, 768, "0,0,0,0", 853, 640)] // a desktop window is safe everywhere
    public void The_safe_area_setting_narrows_the_safe_size_symmetrically(int screenW, int screenH, string inset, int safeW, int safeH)
    {
        using var env = Env(gmInfo.ENV_SAFE_INSET, inset);
        using var prefs = new TempDir();
        using var world = Boot(prefs.Path, screenW, screenH);
        Assert.Equal((safeW, safeH), (libGame.safe_width, libGame.safe_height));
    }

    [Fact]
    public void A_safe_area_still_measured_in_device_pixels_gives_a_negative_inset_and_the_other_side_counts()
    {
        using var prefs = new TempDir();
        using var world = Boot(prefs.Path, 1920, 1080);
        // 1137 × 640 logical, but a rectangle 1880 wide starting at 40: the right edge lies beyond the screen.
        world.Engine.Display.SetSafeArea((40, 0, 1840, 640));
        libGame.safeUpdate();
        Assert.Equal(1137 - 80, libGame.safe_width);
    }

    [Theory]
    [InlineData(1920, 1080, "40,0,0,0")]
    [InlineData(1024, 768, "0,0,0,0")]
    [InlineData(2560, 1080, "0,0,64,0")]
    public void A_dummy_canvas_takes_the_safe_width_in_canvas_units_and_the_canvas_height_once(int screenW, int screenH, string inset)
    {
        using var env = Env(gmInfo.ENV_SAFE_INSET, inset);
        using var prefs = new TempDir();
        using var world = Boot(prefs.Path, screenW, screenH);
        var canvasObj = SceneObject.Create("PlayCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var bg1 = SceneObject.Create("Bg1", canvasObj);
        var bg2 = SceneObject.Create("Bg2", canvasObj);
        var area = new SceneObject("Area");
        area.SetActive(false);
        area.SetParent(canvasObj, false);
        var dummy = area.AddComponent<obj_dummycanvas>();
        dummy.p_canvas = canvas;
        dummy.obj_bg = new[] { bg1, bg2 };

        area.SetActive(true);

        var expected = new Vector2(canvas.Size.Y / Screen.Height * libGame.safe_width, canvas.Size.Y);
        Assert.True(dummy.first_init);
        Assert.All(new[] { area, bg1, bg2 }, o => Assert.Equal(expected, o.Rect!.Size));
        if (screenW == 1920) Assert.Equal(new Vector2(1057, 640), expected);
        if (screenW == 1024) Assert.Equal(canvas.Size.X, expected.X, 2); // nothing cut: the whole canvas width

        // Sizing happens once: a later cut-out and a second call change nothing.
        world.Engine.Display.SetSafeArea((100, 0, Screen.Width - 100, Screen.Height));
        dummy.init();
        area.SetActive(false);
        area.SetActive(true);
        Assert.Equal(expected, area.Rect!.Size);
    }

    [Fact]
    public void A_dummy_canvas_without_its_canvas_says_so_and_leaves_the_sizes_alone()
    {
        using var prefs = new TempDir();
        using var world = Boot(prefs.Path);
        var area = new SceneObject("Area") { Rect = new RectBox { Size = new Vector2(10, 20) } };
        area.SetActive(false);
        area.SetParent(SceneObject.Create("Top"), false);
        area.AddComponent<obj_dummycanvas>();
        area.SetActive(true);
        Assert.Equal(new Vector2(10, 20), area.Rect.Size);
        Assert.Contains(world.Errors, e => e.Contains("obj_dummycanvas has no canvas"));
    }
}
