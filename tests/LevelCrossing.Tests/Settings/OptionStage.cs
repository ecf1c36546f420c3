using System.Numerics;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Settings;

/// <summary>
/// The real option panel template over the crossing's stage (<see cref="OptionStageContent"/>) in a headless world
/// over the game's content, on the fixed clock, with fingers placed on the panel's objects by name.
/// </summary>
internal sealed class OptionStage : IDisposable
{
    public readonly TestWorld W;
    public readonly ManagerOption Panel;
    public readonly SceneObject Root;
    readonly bool _jp = gmDat.now_lang_jp;

    public OptionStage(bool typeB = false, Preferences? prefs = null, bool jp = true, int? cameras = null,
        params (paramDat.OPT opt, int value)[] options)
    {
        W = TestWorld.WithGameContent();
        W.Engine.Display.SetDeviceSize(960, 640);
        prefs?.AttachTo(W.Engine);
        gmDat.now_lang_jp = jp;
        (_, Panel) = OptionStageContent.Build(typeB, cameras, options);
        Root = Panel.SceneObject;
        W.Step();
        W.Engine.Trace.Clear();
    }

    public long Frame => W.Engine.Clock.FrameCount;

    public void Step(int frames = 1) => W.Step(frames);

    public SceneObject Obj(string path) => Root.FindChild(path) ?? throw new InvalidOperationException("no " + path);

    public SceneObject Button(int i) => Obj("Board/Opt_Btn_" + i);

    public SceneObject Gauge(bool fumi) => Obj(fumi ? "Board/Vol_Frame/Vol_Fumi" : "Board/Vol_Frame/Vol_Other");

    public Image Ring => Obj("Board/Btn_Close/Ring").GetComponent<Image>()!;

    /// <summary>Where an object's origin is on the screen (logical pixels, origin bottom-left).</summary>
    public static Vector2 At(SceneObject o)
    {
        var m = o.WorldMatrix;
        return new Vector2(m.M41, m.M42);
    }

    readonly Dictionary<int, Vector2> _fingers = new();

    /// <summary>Finger <paramref name="finger"/> comes down on the object; it stays until <see cref="Up"/>.</summary>
    public void Down(SceneObject o, int finger = 0) => DownAt(At(o), finger);

    public void DownAt(Vector2 p, int finger = 0)
    {
        _fingers[finger] = p;
        W.Host.Touches.Down(finger, p);
    }

    public void Up(int finger = 0) => W.Host.Touches.Up(finger, _fingers[finger]);

    /// <summary>A finger down on the object for one frame, lifted on the next.</summary>
    public void Tap(SceneObject o)
    {
        Down(o);
        Step();
        Up();
        Step();
    }

    /// <summary>The effect clips started so far, in order (the sound manager's trace).</summary>
    public List<string> Clips() => W.Engine.Trace.Lines
        .Where(l => l.Split(' ')[1] == "sound" && l.Contains(" start") && !l.Contains("ch=0 "))
        .Select(l => l.Split(' ').First(p => p.StartsWith("clip=", StringComparison.Ordinal))[5..]).ToList();

    public void Dispose()
    {
        gmDat.now_lang_jp = _jp;
        paramDat.mode_camera = false;
        paramDat.cameraNum_Set(0);
        paramSE.lampSound_Flg(false);
        paramDat.endTrain(false);
        paramDat.trainCb_Start(static () => { });
        paramDat.trainCb_End(static () => { });
        W.Dispose();
    }
}
