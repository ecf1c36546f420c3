using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using LevelCrossing.Tests.Startup;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The game started headless over its real content (start-up, services, preferences in a folder of the test's own),
/// with a play scene loaded straight away: "SceneCamera" (style A) or "SceneBook" (style B). Options are set before the
/// scene loads, so it opens with them; the control mode is taps only unless an option says otherwise.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    readonly StartupWorld.TempDir _prefs = new();
    public readonly TestWorld W;
    public readonly ManagerFumikiri Mng;

    /// <summary>With <paramref name="cameras"/> the play scene runs in camera mode over those, with the permission granted.</summary>
    public PlayWorld(bool typeB = false, int width = 960, int height = 640, CameraService? cameras = null, params (paramDat.OPT opt, int value)[] options)
    {
        W = StartupWorld.Boot(_prefs.Path, width, height);
        paramDat.mode_camera = cameras != null;
        if (cameras != null)
        {
            CameraService.Use(W.Engine, cameras);
            Prefs.SetInt(AskingPermissions.GrantKey, 1);
        }
        paramDat.optD_set(paramDat.OPT.sousa, 1);
        foreach (var (opt, value) in options) paramDat.optD_set(opt, value);
        W.Engine.Scenes.Load(typeB ? "SceneBook" : "SceneCamera");
        W.Step();
        Mng = Find("Manager").GetComponent<ManagerFumikiri>()!;
        Device.SeedRandom(1);
        // The scene's animators stand in their resting states before anything is asked of them.
        W.Step();
        W.Engine.Trace.Clear();
    }

    public long Frame => W.Engine.Clock.FrameCount;

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>An object of the loaded scene by path from its top ("Canvas/Btn_Option"), inactive ones too.</summary>
    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var top = slash < 0 ? path : path[..slash];
        var root = W.Engine.Roots.First(r => r.Name == top && !r.IsPersistent);
        return (slash < 0 ? root : root.FindChild(path[(slash + 1)..])) ?? throw new InvalidOperationException("no " + path);
    }

    public SceneObject Picture => Find("Canvas/Picture");
    public SceneObject TrainF => Find("Canvas/Picture/Train_Front");
    public SceneObject TrainB => Find("Canvas/Picture/Train_Back");
    public SceneObject OptionButton => Find("Canvas/Btn_Option");

    public SceneObject Set(paramDat.SHADANKI_SET type) => Find("Canvas/Picture/Fumikiri/Shadanki" + ((int)type + 1));

    public pFumikiri[] Units(paramDat.SHADANKI_SET type) =>
        new[] { "Left", "Right" }.Select(s => Set(type).FindChild(s)!.GetComponent<pFumikiri>()!).ToArray();

    /// <summary>The units of the crossing type shown.</summary>
    public pFumikiri[] Shown => Units((paramDat.SHADANKI_SET)Enumerable.Range(0, 4).First(t => Set((paramDat.SHADANKI_SET)t).ActiveSelf));

    public pFumikiri.F_ANIM State => Shown[0].nowAnim;

    /// <summary>Where an object's centre is on the logical screen.</summary>
    public static Vector2 At(SceneObject o)
    {
        var m = o.WorldMatrix;
        var c = o.Rect is { } r ? (new Vector2(0.5f) - r.Pivot) * o.RectSize : Vector2.Zero;
        return Vector2.Transform(c, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42));
    }

    /// <summary>A spot of the picture away from every button: the sky over the crossing.</summary>
    public Vector2 Sky => new(W.Engine.Display.Width * 0.5f, W.Engine.Display.Height * 0.85f);

    public void Down(Vector2 p, int finger = 0) => W.Host.Touches.Down(finger, p);
    public void Move(Vector2 p, int finger = 0) => W.Host.Touches.Move(finger, p);
    public void Up(Vector2 p, int finger = 0) => W.Host.Touches.Up(finger, p);

    /// <summary>Down on one frame, lifted on the next.</summary>
    public void Tap(Vector2 p, int finger = 0)
    {
        Down(p, finger);
        Step();
        Up(p, finger);
        Step();
    }

    /// <summary>Trace lines of one kind (the text after the kind).</summary>
    public List<(long frame, string text)> Traced(string kind) =>
        W.Engine.Trace.Lines.Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == kind)
            .Select(p => (long.Parse(p[0]), p[2])).ToList();

    public List<pTrain> Trains =>
        TrainF.Children.Concat(TrainB.Children).Select(c => c.GetComponent<pTrain>()!).ToList();

    public void Dispose()
    {
        paramSE.lampSound_Flg(false);
        paramDat.endTrain(false);
        paramDat.mode_camera = false;
        paramDat.trainCb_Start(static () => { });
        paramDat.trainCb_End(static () => { });
        W.Engine.Shutdown();
        W.Dispose();
        _prefs.Dispose();
    }
}
