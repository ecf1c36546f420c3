/*
 * Boots the real title at several screen shapes and safe-area insets, brings up the banner and
 * measures it in screen pixels. Expected sizes are multiplied by the ad canvas's scale factor, so
 * one set of numbers serves all the shapes.
 */
using LevelCrossing.Screens;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Screens;

/// <summary>Where the banner lands on the real title: on the bottom edge of the safe area, over no touchable object.</summary>
public class BannerPlaceTests
{
    [Theory]
    [InlineData(960, 640, "0,0,0,0")]
    [InlineData(1920, 1080, "0,0,0,0")]
    [InlineData(1024, 768, "0,0,0,0")]
    [InlineData(2400, 1080, "40,30,40,0")]
    public void The_banner_sits_at_the_bottom_of_the_safe_area_and_covers_none_of_the_titles_touchable_objects(int width, int height, string inset)
    {
        using var prefs = new TempDir();
        // Set before Boot so that the world starts with it; using declarations are disposed in
        // reverse order, so the world goes before the variable and the folder.
        using var env = Env(gmInfo.ENV_SAFE_INSET, inset);
        using var w = Boot(prefs.Path, width, height, "en");
        Device.NetworkProbe = () => true;
        w.Engine.Scenes.Load("SceneTitle");
        w.Step(2);
        if (libAdg_First.init()) libAdg.Instance!.admobBanner(true);
        w.Host.StepUntil(() => SceneObject.Find("HouseAds/Ad_Banner") is not null, 600);

        var banner = ScreenPlace.OfRect(SceneObject.Find("HouseAds/Ad_Banner")!)!.Value;
        var safe = w.Engine.Display.SafeArea;
        float unit = SceneObject.Find(HouseAdService.ObjectName)!.GetComponent<Canvas>()!.ScaleFactor;
        // The gap below the banner is 6 canvas units, measured upwards from the safe area's lower
        // edge.
        Assert.InRange(banner.Bottom - safe.Y, 5.9f * unit, 6.1f * unit);
        Assert.InRange(banner.Left + banner.Width / 2, safe.X + safe.Width / 2 - 1, safe.X + safe.Width / 2 + 1);
        Assert.InRange(banner.Height, 99 * unit, 101 * unit);

        foreach (var hit in w.Engine.FindObjectsOfType<BoxHitArea>())
        {
            if (hit.SceneObject.Root.Name == HouseAdService.ObjectName) continue;
            var r = ScreenPlace.OfHitArea(hit.SceneObject)!.Value;
            // Two rectangles are apart if one lies wholly beyond the other on any side; shared
            // edges count as apart. A banner from 6 to 106 clears an object whose Bottom is 106.
            bool apart = r.Left >= banner.Left + banner.Width || banner.Left >= r.Left + r.Width
                      || r.Bottom >= banner.Bottom + banner.Height || banner.Bottom >= r.Bottom + r.Height;
            Assert.True(apart, $"{hit.SceneObject.Path} at {r} lies under the banner at {banner}");
        }
        Assert.Empty(w.Errors);
    }
}
