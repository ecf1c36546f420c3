using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The crossing's stage (<see cref="CrossingStageContent"/>) in a headless world over the game's content, with the
/// train-start callback counted. The options are set before the stage is built, so its switchers start with them.
/// </summary>
internal sealed class CrossingStage : IDisposable
{
    public readonly TestWorld W;
    public readonly SceneObject Root;
    public readonly pSet_Bg Bg;
    public readonly pSet_Fumikiri Fumi;
    public readonly pTouchEffect Efc;
    public readonly SceneObject TrainF, TrainB, Effects;
    public int TrainStarts;

    /// <summary>Options are (option, value) pairs over the first-run defaults; the control mode defaults to taps only.</summary>
    public CrossingStage(bool typeB = false, params (paramDat.OPT opt, int value)[] options)
    {
        W = TestWorld.WithGameContent();
        W.Engine.Display.SetDeviceSize(960, 640);
        paramDat.trainCb_Start(() => TrainStarts++);
        Root = CrossingStageContent.Build(typeB, options);
        Device.SeedRandom(1);
        Bg = Root.GetComponentInChildren<pSet_Bg>()!;
        Fumi = Root.GetComponentInChildren<pSet_Fumikiri>()!;
        Efc = Root.GetComponentInChildren<pTouchEffect>()!;
        TrainF = Root.FindChild("TrainF")!;
        TrainB = Root.FindChild("TrainB")!;
        Effects = Root.FindChild("Effects")!;
        // The scene's first frame: its animators stand in their resting states before anything is asked of them.
        W.Step();
        W.Engine.Trace.Clear();
    }

    public long Frame => W.Engine.Clock.FrameCount;

    public void Step(int frames = 1) => W.Step(frames);

    public SceneObject Set(paramDat.SHADANKI_SET type) => Root.FindChild("Fumikiri/Shadanki" + ((int)type + 1))!;

    public pFumikiri Unit(paramDat.SHADANKI_SET type, string side) => Set(type).FindChild(side)!.GetComponent<pFumikiri>()!;

    public pFumikiri[] Units(paramDat.SHADANKI_SET type) => new[] { Unit(type, "Left"), Unit(type, "Right") };

    /// <summary>A child of a unit's lamp group ("Left", "Right", "Center", "Lamp").</summary>
    /// <summary>The unit's lamp group (the swinging one of world1 sits inside a mirror in the right unit).</summary>
    public SceneObject LampGroup(paramDat.SHADANKI_SET type, string side) => Set(type).FindChild(side)!.DepthFirst().First(o => o.Name == "Lamps");

    public SceneObject Lamp(paramDat.SHADANKI_SET type, string side, string lamp) => LampGroup(type, side).FindChild(lamp)!;

    public SceneObject Bar(paramDat.SHADANKI_SET type, string side) => Set(type).FindChild(side + "/Bar")!;

    /// <summary>A standing copy of the train template on a layer, as the play scene makes it.</summary>
    public pTrain NewTrainSet(SceneObject layer, float y = 0)
    {
        var set = libSprite.duplicatePrefab(Assets.LoadTemplate("Prefabs/Train/TrainSet")!, "_train_set", new Vector3(0, y, 0), layer);
        return set.GetComponent<pTrain>()!;
    }

    /// <summary>Seeds the shared generator, with the first fitting seed from <paramref name="from"/> on, so that its next
    /// draw below <paramref name="bound"/> is <paramref name="first"/>.</summary>
    public static void SeedFirstDraw(int bound, int first, int from = 0)
    {
        for (int seed = from; ; seed++)
        {
            Device.SeedRandom(seed);
            if (Device.RandomRange(0, bound) != first) continue;
            Device.SeedRandom(seed);
            return;
        }
    }

    /// <summary>Bell rings started so far (the sound manager's trace).</summary>
    public int BellRings() =>
        W.Engine.Trace.Lines.Count(l => l.Split(' ')[1] == "sound" && l.Contains(" start") && l.Contains("clip=Keihou_"));

    public void Dispose()
    {
        paramSE.lampSound_Flg(false);
        paramDat.endTrain(false);
        paramDat.trainCb_Start(static () => { });
        paramDat.trainCb_End(static () => { });
        W.Dispose();
    }
}
