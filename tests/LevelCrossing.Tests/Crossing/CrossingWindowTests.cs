using System.Numerics;
using System.Runtime.InteropServices;
using LevelCrossing.Crossing;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The crossing drawn by the window's renderer: each crossing type with its lamps lit and its barrier down, a train
/// of each type with lettering passing in front of it. The pictures are written to screens/crossing/ beside the tests
/// for a person to look at; the checks read them back at the lamps and on the cars.
/// </summary>
public class CrossingWindowTests
{
    const int Width = 1440, Height = 960;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>One picture: the options of its stage, the trains to send once the barrier is down, and how many
    /// frames later to take it.</summary>
    internal sealed record Shot(string Name, SHADANKI_SET Type, int Bg, ARROW_PAT Arrow, KYAKUSHA_PAT Letters,
        (TRAIN_PAT type, ARROW_PAT way)[] Trains, int Frames, bool Effects = false);

    internal static readonly Shot[] Shots =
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

    /// <summary>Builds the stage of a shot and runs it to the moment of the picture: lamps on, barrier down, trains
    /// sent (the one running left on the upper track), then <see cref="Shot.Frames"/> frames on.</summary>
    internal static CrossingStage Stage(Shot shot)
    {
        var s = new CrossingStage(false, (OPT.shadanki, (int)shot.Type), (OPT.bg_chg, shot.Bg), (OPT.arrow, (int)shot.Arrow),
            (OPT.kyakusha, (int)shot.Letters));
        s.W.Engine.Display.SetDeviceSize(Width, Height);
        Device.SeedRandom(3);
        s.Fumi.fumiStep();
        s.Fumi.fumiStep();
        s.W.Host.StepUntil(() => s.Unit(shot.Type, "Left").nowAnim == F_ANIM.F_ON, 300);
        foreach (var (type, way) in shot.Trains)
        {
            bool upper = shot.Arrow == ARROW_PAT.rl && way == ARROW_PAT.left;
            var t = s.NewTrainSet(upper ? s.TrainB : s.TrainF);
            t.trainPushB(way, () => { }, type, -1);
        }
        if (shot.Effects)
        {
            s.Step(shot.Frames - 20);
            // One touch of each kind across the picture, a third of a second into their lives.
            for (int e = 0; e < (int)EFCT_SET.max; e++)
            {
                optD_set(OPT.effect, e);
                s.Efc.efcPush(new Vector3(-360 + 180 * e, e % 2 == 0 ? 150 : 20, 0));
            }
            s.Step(20);
            return s;
        }
        s.Step(shot.Frames);
        return s;
    }

    static string Folder => Path.Combine(AppContext.BaseDirectory, "screens", "crossing");

    [SkippableFact]
    public void Each_crossing_type_is_drawn_with_its_lamps_lit_and_barrier_down_and_each_train_type_with_its_lettering()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        // SDL reads the process's own environment, which Environment.SetEnvironmentVariable does not change.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) SetEnv("DISPLAY", VirtualDisplay.Name!, 1);
        Directory.CreateDirectory(Folder);
        var checks = new List<(Shot shot, string file, List<Area> areas)>();
        using (var game = new ShotGame(shot =>
               {
                   var s = Stage(shot);
                   checks.Add((shot, Path.Combine(Folder, shot.Name + ".png"), Areas(s, shot)));
                   return s;
               }))
        {
            game.Run();
            Assert.True(game.Failure is null, game.Failure);
        }
        Assert.Equal(Shots.Length, checks.Count);
        foreach (var (shot, file, areas) in checks)
        {
            var (w, h, rgba) = PngFile.Read(file);
            Assert.Equal((Width, Height), (w, h));
            Assert.True(shot.Letters == KYAKUSHA_PAT.onaji || areas.Any(a => a.What.Contains("lettering")), $"{Path.GetFileName(file)} shows no lettering plate between the posts: {string.Join(", ", areas.Select(a => a.What))}");
            foreach (var a in areas)
            {
                int n = 0, hits = 0;
                for (int y = (int)a.Min.Y; y < (int)a.Max.Y; y++)
                    for (int x = (int)a.Min.X; x < (int)a.Max.X; x++)
                    {
                        int i = (y * w + x) * 4;
                        n++;
                        if (a.Ok((rgba[i], rgba[i + 1], rgba[i + 2]))) hits++;
                    }
                Assert.True(n > 0 && hits >= a.Share * n, $"{Path.GetFileName(file)}: {a.What} in {a.Min}-{a.Max}: {hits} of {n} pixels");
            }
        }
    }

    /// <summary>A box of window pixels of which at least <see cref="Share"/> must pass <see cref="Ok"/>.</summary>
    internal sealed record Area(string What, Vector2 Min, Vector2 Max, Func<(byte r, byte g, byte b), bool> Ok, float Share);

    static bool Red((byte r, byte g, byte b) p) => p.r > 200 && p.r - p.g > 90 && p.r - p.b > 90;

    /// <summary>Where to look: every lit lamp, each barrier arm lying level, the leading piece of every train where it is
    /// in view between the posts, and the lettering plate of a freight car in view.</summary>
    static List<Area> Areas(CrossingStage s, Shot shot)
    {
        var display = s.W.Engine.Display;
        float k = display.ViewScale;
        var offset = display.ViewOffset;
        // Canvas units about the screen centre to window pixels.
        Vector2 Window(SceneObject o, Vector2 local)
        {
            var p = Vector2.Transform(local, Matrix3x2FromWorld(o.WorldMatrix));
            return new Vector2(offset.X + p.X * k, offset.Y + (display.Height - p.Y) * k);
        }
        Area Box(string what, SceneObject o, Vector2 a, Vector2 b, Func<(byte r, byte g, byte b), bool> ok, float share)
        {
            Vector2 p = Window(o, a), q = Window(o, b);
            return new Area(what, Vector2.Min(p, q), Vector2.Max(p, q), ok, share);
        }
        var areas = new List<Area>();
        foreach (var side in new[] { "Left", "Right" })
        {
            var lamps = s.Set(shot.Type).FindChild(side + "/Lamps")!;
            foreach (var lamp in lamps.Children.Where(l => l.ActiveInHierarchy && l.Name is "Left" or "Right" or "Center" or "Lamp"))
                areas.Add(Box($"{side} lamp {lamp.Name} lit", lamp, new(-22, -22), new(22, 22),
                    lamp.Name == "Center" ? p => p.r > 220 && p.g > 110 && p.b < 110 : Red, 0.6f));
            // Level, the arm covers a band along its length; raised, that band would show the road and the rails.
            var bar = s.Set(shot.Type).FindChild(side + "/Bar")!;
            areas.Add(Box($"{side} barrier arm", bar, new(40, -6), new(200, 6),
                p => p.r < 70 && p.g < 70 || p.r > 200 && p.g > 170 || Red(p) || p.r > 230 && p.g > 230, 0.9f));
        }
        // Between the barrier machines nothing of the crossing stands in front of the track; between the posts only
        // the machines' tops may.
        float left = Window(s.Root, new(-200, 0)).X, right = Window(s.Root, new(200, 0)).X;
        float leftPost = Window(s.Root, new(-330, 0)).X, rightPost = Window(s.Root, new(330, 0)).X;
        foreach (var layer in new[] { s.TrainF, s.TrainB })
            foreach (var set in layer.Children)
            {
                var body = set.FindChild("train_front/Train")!;
                var name = body.GetComponent<Image>()!.Sprite!.Name;
                Func<(byte r, byte g, byte b), bool> colour = name.StartsWith("Train_1") ? p => p.g > p.r + 60 && p.g > p.b + 30
                    : name.StartsWith("Train_2") ? p => p.r > 215 && p.g > 215 && p.b > 215
                    : p => p.r < 110 && p.g < 110 && p.b < 120;
                var box = Box($"{name} body", body, new(-300, 40), new(300, 200), colour, 0.25f);
                var min = new Vector2(MathF.Max(box.Min.X, left), box.Min.Y);
                var max = new Vector2(MathF.Min(box.Max.X, right), box.Max.Y);
                // The upper track's trains pass behind the lower track's: only a train in front is looked at.
                if (layer == s.TrainF && max.X - min.X > 40) areas.Add(box with { Min = min, Max = max });
                foreach (var moji in set.Children.Select(c => c.FindChild("Train/Moji")).Where(m => m is { ActiveSelf: true }))
                {
                    var plate = Box("lettering plate", moji!, new(-70, -40), new(70, 70), p => p.r > 225 && p.g > 215 && p.b > 180, 0.3f);
                    if (layer == s.TrainF && plate.Min.X > leftPost && plate.Max.X < rightPost) areas.Add(plate);
                }
            }
        return areas;
    }

    static Matrix3x2 Matrix3x2FromWorld(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>A window that, once it has its size, draws each shot's stage with the game's renderer and writes the picture.</summary>
    sealed class ShotGame : Microsoft.Xna.Framework.Game
    {
        readonly Func<Shot, CrossingStage> _stage;
        int _draws;
        public string? Failure;

        public ShotGame(Func<Shot, CrossingStage> stage)
        {
            _stage = stage;
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height, SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            // The first frames may still be drawn into the window at the size it was opened with.
            if (++_draws < 4) return;
            try
            {
                using var renderer = new SceneRenderer(GraphicsDevice, LevelCrossing.Desktop.Rendering.FontLocator.Find(null));
                foreach (var shot in Shots)
                {
                    using var s = _stage(shot);
                    renderer.Draw(s.W.Engine);
                    Screenshot.Save(GraphicsDevice, Path.Combine(Folder, shot.Name + ".png"));
                }
            }
            catch (Exception e) { Failure = $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}"; }
            Exit();
        }
    }
}
