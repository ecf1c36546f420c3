using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Frame;
using LevelCrossing.Lib;
using LevelCrossing.Screens;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The house advertisements drawn by the window's renderer in a window of this process: the title with its banner
/// and the full-screen card above it, in Japanese and in English, on a 3:2 and a 16:9 screen. Beside every picture
/// NAME.png a file NAME.areas lists boxes of window pixels and the colour they must mostly have, as
/// <see cref="PictureArea"/> says.
/// </summary>
public static class AdShots
{
    /// <summary>One picture; <see cref="Card"/> advertisements of its kind are gone through first, so that it shows
    /// that card of the house service. <see cref="StyleA"/> stores style A before the title shows.</summary>
    public sealed record Shot(string Name, string Language, int Width, int Height, bool Interstitial, int Card, bool StyleA = false);

    public static readonly Shot[] Shots =
    {
        new("title_banner_ja", "ja", 1440, 960, false, 0),
        new("title_banner_en_camera", "en", 1440, 960, false, 1),
        new("title_banner_ja_hold_4x3", "ja", 1024, 768, false, 2),
        new("title_banner_en_wide", "en", 1280, 720, false, 0),
        new("interstitial_ja", "ja", 1440, 960, true, 0),
        new("interstitial_en", "en", 1440, 960, true, 0),
        new("interstitial_en_camera", "en", 1440, 960, true, 1),
        new("interstitial_ja_camera_wide", "ja", 1280, 720, true, 1),
        new("interstitial_ja_hold_4x3", "ja", 1024, 768, true, 2),
        new("interstitial_en_hold_wide", "en", 1280, 720, true, 2),
    };

    /// <summary>Colours looked for: the cream faces of the banner and the card, the close button's red cross, the backdrop's sky.</summary>
    public static bool Passes(string kind, byte r, byte g, byte b) => kind switch
    {
        "sky" => b > 200 && g > 180 && r < 215 && b > r + 20,
        // The foot of the title's picture: the road (grey, with its white lines) and the grass beside it.
        "ground" => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 30 && r is > 90 and < 215
                    || CrossingShots.Passes("green", r, g, b) || CrossingShots.Passes("white", r, g, b),
        _ => CrossingShots.Passes(kind, r, g, b),
    };

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        return RendererWindow.Run(Shots.Select(shot => new WindowJob(shot.Name, shot.Width, shot.Height, (device, renderer) =>
        {
            var prefs = Path.Combine(Path.GetTempPath(), "lc-adshots-" + Guid.NewGuid().ToString("N"));
            try
            {
                var host = Title(shot, prefs);
                renderer.Draw(host.Engine);
                Screenshot.Save(device, Path.Combine(folder, shot.Name + ".png"));
                PictureArea.Write(folder, shot.Name, Areas(host.Engine, shot));
                host.Engine.Shutdown();
            }
            finally { try { Directory.Delete(prefs, true); } catch (IOException) { } }
        })).ToArray());
    }

    /// <summary>One picture of the title's banner or the full-screen card (the card-th of them) in any language.</summary>
    public static int One(string file, int width, int height, string language, bool interstitial, int card) =>
        RendererWindow.Run([new WindowJob(Path.GetFileNameWithoutExtension(file), width, height, (device, renderer) =>
        {
            var prefs = Path.Combine(Path.GetTempPath(), "lc-adshot-" + Guid.NewGuid().ToString("N"));
            try
            {
                var host = Title(new Shot(file, language, width, height, interstitial, card), prefs);
                renderer.Draw(host.Engine);
                Screenshot.Save(device, file);
                host.Engine.Shutdown();
            }
            finally { try { Directory.Delete(prefs, true); } catch (IOException) { } }
        })]);

    /// <summary>The game started over its content up to the title, with the advertising controller made there and
    /// run until the banner shows (and, for <see cref="Shot.Interstitial"/>, the card is up).</summary>
    internal static HeadlessHost Title(Shot shot, string prefs)
    {
        var host = ShotWorld.Boot(shot.Width, shot.Height, shot.Language, prefs, _ => Device.NetworkProbe = () => true);
        if (shot.StyleA) LevelCrossing.Settings.paramDat.styleB_Set(false);
        // The cards gone through before the title asks for its own banner.
        var house = HouseAdService.Install(host.Engine);
        for (int i = 0; i < (shot.Interstitial ? 0 : shot.Card); i++)
        {
            var banner = house.CreateBanner(HouseAdService.Unit, AdSize.Banner, AdPosition.Bottom);
            banner.Load(new AdRequest());
            host.StepUntil(() => SceneObject.Find("HouseAds/Ad_Banner") is not null, 600);
            banner.Destroy();
            host.Step();
        }
        host.Engine.Scenes.Load("SceneTitle");
        host.Step();
        if (libAdg_First.init()) libAdg.Instance!.admobBanner(true);
        host.StepUntil(() => SceneObject.Find("HouseAds/Ad_Banner") is not null, 600);
        for (int i = 0; shot.Interstitial && i <= shot.Card; i++)
        {
            host.Step(70);
            libAdg.Instance!.admobInter(null);
            host.Step(40); // into the seconds the ring runs down
            if (i < shot.Card) { host.PressBack(); host.Step(2); }
        }
        return host;
    }

    static IEnumerable<PictureArea> Areas(Engine world, Shot shot)
    {
        var display = world.Display;
        float k = (float)shot.Width / display.Width;
        // A box in the object's own units, from (x0, y0) to (x1, y1) about its pivot, y up.
        PictureArea Box(string what, SceneObject o, float x0, float y0, float x1, float y1, string kind, float share)
        {
            var m = o.WorldMatrix;
            float sx = MathF.Abs(m.M11) * k, sy = MathF.Abs(m.M22) * k;
            float cx = m.M41 * k, cy = (display.Height - m.M42) * k;
            return new(what, cx + x0 * sx, cy - y1 * sy, cx + x1 * sx, cy - y0 * sy, kind, share);
        }
        if (!shot.Interstitial)
        {
            var banner = SceneObject.Find("HouseAds/Ad_Banner")!;
            // The face below the lines of text, from the picture window to the right end, above the lip.
            var m = banner.WorldMatrix;
            float scale = m.M11 * k, centre = m.M41 * k, bottom = shot.Height - m.M42 * k;
            yield return new("banner face", centre - 220 * scale, bottom - 17 * scale, centre + 280 * scale, bottom - 12 * scale, "cream", 0.95f);
            // Below it, the margin to the screen's edge shows the title's picture.
            yield return new("below the banner", centre - 220 * scale, bottom + 1, centre + 280 * scale, shot.Height - 1, "ground", 0.9f);
            yield break;
        }
        var close = SceneObject.Find("HouseAds/Ad_Inter/Ad_Close/Icon")!;
        yield return Box("close cross", close, -6, -6, 6, 6, "red", 0.8f);
        // The card's face where the title's logo lies underneath.
        yield return Box("card over the logo", SceneObject.Find("HouseAds/Ad_Inter/Cards")!, -330, 60, -150, 170, "cream", 0.95f);
        yield return new("sky along the top middle", shot.Width * 0.4f, 4, shot.Width * 0.6f, shot.Height * 0.08f, "sky", 0.9f);
        yield return new("sky at the left edge", 2, shot.Height * 0.4f, shot.Width * 0.05f, shot.Height * 0.52f, "sky", 0.9f);
    }
}
