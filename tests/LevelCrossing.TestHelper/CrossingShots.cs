using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Lib;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Pictures of the crossing drawn by the window's renderer, in a window of this process (the window library keeps
/// the first thread that used it for the whole process): each crossing type with its lamps lit and its barrier down,
/// a train of each type with its lettering in front of it, and the touch effects. Beside every picture NAME.png a
/// file NAME.areas lists the boxes of window pixels to look at, one a line: what, left, top, right, bottom, the kind
/// of colour (<see cref="Passes"/>) and the share of the box that must have it.
/// </summary>
public static class CrossingShots
{
    public const int Width = 1440, Height = 960;

    /// <summary>One picture: the options of its stage, the trains sent once the barrier is down, and how many frames
    /// later it is taken; with <see cref="Effects"/> one touch effect of each kind too.</summary>
    public sealed record Shot(string Name, SHADANKI_SET Type, int Bg, ARROW_PAT Arrow, KYAKUSHA_PAT Letters,
        (TRAIN_PAT type, ARROW_PAT way)[] Trains, int Frames, bool Effects = false);

    public static readonly Shot[] Shots =
    {
        new("japan1_town_zairai_hiragana", SHADANKI_SET.japan1, 0, ARROW_PAT.right, KYAKUSHA_PAT.hira,
            new[] { (TRAIN_PAT.zairai, ARROW_PAT.right) }, 80),
        new("japan2_country_shinkan_letters", SHADANKI_SET.japan2, 1, ARROW_PAT.left, KYAKUSHA_PAT.abcd,
            new[] { (TRAIN_PAT.shinkan, ARROW_PAT.left) }, 55),
        new("world1_seaside_steam_numbers", SHADANKI_SET.world1, 2, ARROW_PAT.rl, KYAKUSHA_PAT.num,
            new[] { (TRAIN_PAT.sl, ARROW_PAT.right) }, 110),
        new("world2_town_steam_and_bullet", SHADANKI_SET.world2, 0, ARROW_PAT.rl, KYAKUSHA_PAT.hira,
            new[] { (TRAIN_PAT.shinkan, ARROW_PAT.right), (TRAIN_PAT.sl, ARROW_PAT.left) }, 62),
        new("touch_effects_seaside", SHADANKI_SET.japan1, 2, ARROW_PAT.right, KYAKUSHA_PAT.onaji,
            new[] { (TRAIN_PAT.zairai, ARROW_PAT.right) }, 30, Effects: true),
    };

    /// <summary>The colours looked for: a lit red lamp, the lit amber lamp, a barrier arm's stripes, the bodies of the
    /// three leading pieces, a cream lettering plate, and the navy of outlines and captions.</summary>
    public static bool Passes(string kind, byte r, byte g, byte b) => kind switch
    {
        "red" => r > 200 && r - g > 90 && r - b > 90,
        "amber" => r > 220 && g > 110 && b < 110,
        "arm" => r < 70 && g < 70 || r > 200 && g > 170 || Passes("red", r, g, b) || r > 230 && g > 230,
        "green" => g > r + 60 && g > b + 30,
        "white" => r > 215 && g > 215 && b > 215,
        "charcoal" => r < 110 && g < 110 && b < 120,
        "cream" => r > 225 && g > 215 && b > 180,
        "navy" => r < 90 && g < 90 && b < 120,
        _ => throw new ArgumentException($"no colour kind '{kind}'"),
    };

    /// <summary>Opens the window, writes every picture and its areas into <paramref name="folder"/>; 0 when all went well.</summary>
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        return RendererWindow.Run(Width, Height, (device, renderer) =>
        {
            foreach (var shot in Shots)
            {
                var (host, stage) = Stage(shot);
                renderer.Draw(host.Engine);
                Screenshot.Save(device, Path.Combine(folder, shot.Name + ".png"));
                PictureArea.Write(folder, shot.Name, Areas(host.Engine, stage, shot));
                paramSE.lampSound_Flg(false);
                host.Engine.Shutdown();
            }
        });
    }

    /// <summary>A headless world over the game's content with the stage of <paramref name="shot"/>, run to the moment of
    /// the picture: lamps on, barrier down, the trains sent (the one running left on the upper track), then on.</summary>
    static (HeadlessHost host, SceneObject stage) Stage(Shot shot)
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content"), typeof(libGame).Assembly);
        host.Engine.Display.SetDeviceSize(Width, Height);
        var stage = CrossingStageContent.Build(false, (OPT.shadanki, (int)shot.Type), (OPT.bg_chg, shot.Bg),
            (OPT.arrow, (int)shot.Arrow), (OPT.kyakusha, (int)shot.Letters));
        host.Step();
        Device.SeedRandom(3);
        var fumi = stage.GetComponentInChildren<pSet_Fumikiri>()!;
        fumi.fumiStep();
        fumi.fumiStep();
        var bar = Set(stage, shot).FindChild("Left/Bar")!;
        host.StepUntil(() => libAnim.chkTag(bar, ListAnimTag.SHADANKI1_BAR_WAIT_CLOSE), 300);
        host.Step();
        var template = Assets.LoadTemplate("Prefabs/Train/TrainSet")!;
        foreach (var (type, way) in shot.Trains)
        {
            bool upper = shot.Arrow == ARROW_PAT.rl && way == ARROW_PAT.left;
            var layer = stage.FindChild(upper ? "TrainB" : "TrainF")!;
            libSprite.duplicatePrefab(template, "_train_set", new Vector3(0, upper ? 96 : 0, 0), layer).GetComponent<pTrain>()!
                .trainPushB(way, static () => { }, type, -1);
        }
        if (!shot.Effects)
        {
            host.Step(shot.Frames);
            return (host, stage);
        }
        host.Step(shot.Frames - 20);
        // One touch of each kind across the picture, a third of a second into their lives.
        var efc = stage.GetComponentInChildren<pTouchEffect>()!;
        for (int e = 0; e < (int)EFCT_SET.max; e++)
        {
            optD_set(OPT.effect, e);
            efc.efcPush(new Vector3(-360 + 180 * e, e % 2 == 0 ? 150 : 20, 0));
        }
        host.Step(20);
        return (host, stage);
    }

    static SceneObject Set(SceneObject stage, Shot shot) => stage.FindChild("Fumikiri/Shadanki" + ((int)shot.Type + 1))!;

    /// <summary>Where to look: every lit lamp, each barrier arm lying level, the leading piece of every train on the
    /// lower track where it is in view between the barrier machines, and a lettering plate in view between the posts.</summary>
    static List<PictureArea> Areas(Engine world, SceneObject stage, Shot shot)
    {
        Vector2 Window(SceneObject o, Vector2 local) => PictureArea.WindowPoint(world, o, local);
        PictureArea Box(string what, SceneObject o, Vector2 a, Vector2 b, string kind, float share) => PictureArea.Between(world, what, o, a, b, kind, share);
        var areas = new List<PictureArea>();
        foreach (var side in new[] { "Left", "Right" })
        {
            foreach (var lamp in Set(stage, shot).FindChild(side)!.DepthFirst().First(o => o.Name == "Lamps").Children)
                if (lamp.ActiveInHierarchy && lamp.Name is "Left" or "Right" or "Center" or "Lamp")
                    areas.Add(Box($"{side} lamp {lamp.Name} lit", lamp, new(-22, -22), new(22, 22), lamp.Name == "Center" ? "amber" : "red", 0.6f));
            // Level, the arm covers a band along its length; raised, that band would show the road and the rails.
            areas.Add(Box($"{side} barrier arm", Set(stage, shot).FindChild(side + "/Bar")!, new(40, -6), new(200, 6), "arm", 0.9f));
        }
        // Between the barrier machines nothing of the crossing stands in front of the track; between the posts only the
        // machines' tops may.
        float left = Window(stage, new(-200, 0)).X, right = Window(stage, new(200, 0)).X;
        float leftPost = Window(stage, new(-330, 0)).X, rightPost = Window(stage, new(330, 0)).X;
        // The upper track's trains pass behind the lower track's: only those in front are looked at.
        foreach (var set in stage.FindChild("TrainF")!.Children)
        {
            var body = set.FindChild("train_front/Train")!;
            var name = body.GetComponent<Image>()!.Sprite!.Name;
            var kind = name.StartsWith("Train_1", StringComparison.Ordinal) ? "green" : name.StartsWith("Train_2", StringComparison.Ordinal) ? "white" : "charcoal";
            var box = Box($"{name} body", body, new(-300, 40), new(300, 200), kind, 0.25f);
            box = box with { Left = MathF.Max(box.Left, left), Right = MathF.Min(box.Right, right) };
            if (box.Right - box.Left > 40) areas.Add(box);
            foreach (var car in set.Children)
                if (car.FindChild("Train/Moji") is { ActiveSelf: true } moji)
                {
                    var plate = Box("lettering plate", moji, new(-70, -40), new(70, 70), "cream", 0.3f);
                    if (plate.Left > leftPost && plate.Right < rightPost) areas.Add(plate);
                }
        }
        return areas;
    }
}
