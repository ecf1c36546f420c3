using System.Numerics;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Frame;
using LevelCrossing.Lib;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The open option panel drawn by the window's renderer in the two play scenes, in Japanese and English, on screens
/// of 3:2, 16:9 and 4:3 (640 logical pixels high, drawn at 1.5 window pixels each). Beside every
/// picture NAME.png a file NAME.areas lists the boxes to look at (<see cref="PictureArea"/>).
/// </summary>
public static class OptionShots
{
    const float PIXELS = 1.5f;

    public sealed record Shot(string Name, bool TypeB, bool Jp, int Width)
    {
        public int WindowWidth => (int)MathF.Round(Width * PIXELS);
        public static int WindowHeight => (int)(640 * PIXELS);
    }

    public static readonly Shot[] Shots =
        (from typeB in new[] { false, true }
         from jp in new[] { true, false }
         from screen in new[] { ("3x2", 960), ("16x9", 1137), ("4x3", 853) }
         select new Shot($"panel_{(typeB ? "B" : "A")}_{(jp ? "jp" : "en")}_{screen.Item1}", typeB, jp, screen.Item2)).ToArray();

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        return RendererWindow.Run(Shots.Select(shot => new WindowJob(shot.Name, shot.WindowWidth, Shot.WindowHeight, (device, renderer) =>
        {
            var prefs = Path.Combine(Path.GetTempPath(), "lc-option-shot-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (host, panel) = Stage(shot, prefs);
                renderer.Draw(host.Engine);
                Screenshot.Save(device, Path.Combine(folder, shot.Name + ".png"));
                PictureArea.Write(folder, shot.Name, Areas(host.Engine, panel));
                paramSE.lampSound_Flg(false);
                host.Engine.Shutdown();
            }
            finally
            {
                if (Directory.Exists(prefs)) Directory.Delete(prefs, true);
            }
        })).ToArray());
    }

    /// <summary>The game started as the window starts it (start-up, services, preferences in a folder of its own) with
    /// a few choices other than the first, so that the pictures vary; the play scene loaded and the panel opened by the
    /// player's own hold on the option button; a third of the idle countdown later, with a touch effect a moment old
    /// over the panel's corner, the picture is taken.</summary>
    static (HeadlessHost host, ManagerOption panel) Stage(Shot shot, string prefs)
    {
        var host = ShotWorld.Boot(shot.WindowWidth, Shot.WindowHeight, shot.Jp ? "ja" : "en", prefs);
        foreach (var (opt, value) in new[] { (OPT.bg_chg, 2), (OPT.effect, 4), (OPT.shadanki, 2), (OPT.arrow, 2), (OPT.train, 2), (OPT.kyakusha, 1) })
            optD_set(opt, value);
        volFumi_set(3);
        volOther_set(4);
        host.Engine.Scenes.Load(shot.TypeB ? "SceneBook" : "SceneCamera");
        host.Step(2);
        var panel = host.Engine.Roots.FirstOrDefault(r => r.Name == "Option_Panel")?.GetComponent<ManagerOption>()
                    ?? throw new InvalidOperationException("no option panel at the top of the play scene");
        var sky = new Vector2(host.Engine.Display.Width / 2f, host.Engine.Display.Height * 0.85f);
        host.Touches.Down(0, sky);
        host.Step(paramDat.DISP_TAP_MAX + 1);
        var button = ScreenPlace.FindActive(host.Engine, "Btn_Option") ?? throw new InvalidOperationException("no option button after the hold");
        host.Touches.Move(0, ScreenPlace.TapPoint(button));
        if (host.StepUntil(panel.nowOptAct, 300) < 0) throw new InvalidOperationException("the panel did not open");
        // The first finger stays down, which does not hold the countdown up; a second one leaves its effect.
        host.Step(180);
        var corner = OptionStagePoint(panel, new Vector2(440, 290));
        host.Touches.Down(1, corner);
        host.Step();
        host.Touches.Up(1, corner);
        host.Step(20);
        return (host, panel);
    }

    /// <summary>The screen point of a place on the panel's board, in board units from its centre.</summary>
    static Vector2 OptionStagePoint(ManagerOption panel, Vector2 local)
    {
        var m = panel.SceneObject.FindChild("Board")!.WorldMatrix;
        return new Vector2(m.M41 + local.X * m.M11, m.M42 + local.Y * m.M22);
    }

    /// <summary>Where to look: each option button's face (cream) and caption (navy), each gauge's marker (red), the
    /// close button's cross (red) and the back button's arrow (navy outline).</summary>
    static List<PictureArea> Areas(Engine world, ManagerOption panel)
    {
        var board = panel.SceneObject.FindChild("Board")!;
        PictureArea Box(string what, SceneObject o, Vector2 a, Vector2 b, string kind, float share) =>
            PictureArea.Between(world, what, o, a, b, kind, share);
        var areas = new List<PictureArea>();
        foreach (var btn in board.Children.Where(c => c.Name.StartsWith("Opt_Btn_", StringComparison.Ordinal)))
        {
            areas.Add(Box(btn.Name + " face", btn, new(-70, -76), new(70, -30), "cream", 0.4f));
            areas.Add(Box(btn.Name + " caption", btn, new(-70, -66), new(70, -36), "navy", 0.05f));
        }
        foreach (var gauge in new[] { "Vol_Frame/Vol_Fumi", "Vol_Frame/Vol_Other" })
            areas.Add(Box(gauge + " marker", board.FindChild(gauge + "/Flag")!, new(4, 40), new(24, 52), "red", 0.4f));
        areas.Add(Box("close cross", board.FindChild("Btn_Close/Icon")!, new(-12, -12), new(12, 12), "red", 0.4f));
        areas.Add(Box("back arrow", board.FindChild("Btn_BackTitle/Icon")!, new(-30, -30), new(30, 30), "navy", 0.1f));
        return areas;
    }
}
