using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The crossing's content as a play scene places it, over the game's real templates: a play canvas with the three
/// backgrounds, the back and front train layers 96 apart, the four crossing sets and the touch-effect layer, on a
/// world with the first-run settings, the global canvas (for the train-parts atlas) and the sound manager.
/// The options are set before the stage is built, so its switchers start with them.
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

    /// <summary>The stage as a template: style B sets <c>_this_typeB</c> on every unit and on the switcher.</summary>
    public static string StageJson(bool typeB)
    {
        string Set(int n)
        {
            var b = typeB ? "true" : "false";
            return $$"""
                { "template": "Prefabs/Fumikiri/Shadanki{{n}}", "overrides": [
                  { "path": "Left", "type": "pFumikiri", "_this_typeB": {{b}} },
                  { "path": "Right", "type": "pFumikiri", "_this_typeB": {{b}} } ] }
                """;
        }
        return $$"""
            { "name": "Stage",
              "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
              "children": [
                { "name": "Bg", "components": [ { "type": "pSet_Bg", "obj_bg": ["Bg/Haikei_1", "Bg/Haikei_2", "Bg/Haikei_3"] } ],
                  "children": [ { "template": "Prefabs/Haikei/Haikei_1" }, { "template": "Prefabs/Haikei/Haikei_2" },
                                { "template": "Prefabs/Haikei/Haikei_3" } ] },
                { "name": "TrainB", "position": [0, -80] },
                { "name": "TrainF", "position": [0, -176] },
                { "name": "Fumikiri",
                  "components": [ { "type": "pSet_Fumikiri", "_this_typeB": {{(typeB ? "true" : "false")}},
                                    "obj_fumi": ["Fumikiri/Shadanki1", "Fumikiri/Shadanki2", "Fumikiri/Shadanki3", "Fumikiri/Shadanki4"] } ],
                  "children": [ {{Set(1)}}, {{Set(2)}}, {{Set(3)}}, {{Set(4)}} ] },
                { "name": "Effects",
                  "components": [ { "type": "pTouchEffect", "_efc_trans": "Effects",
                                    "_obj_effect": [ { "template": "Prefabs/Effect/Effect1" }, { "template": "Prefabs/Effect/Effect2" },
                                                     { "template": "Prefabs/Effect/Effect3" }, { "template": "Prefabs/Effect/Effect4" },
                                                     { "template": "Prefabs/Effect/Effect5" } ] } ] } ] }
            """;
    }

    /// <summary>Options are (option, value) pairs over the first-run defaults; the control mode defaults to taps only.</summary>
    public CrossingStage(bool typeB = false, params (paramDat.OPT opt, int value)[] options)
    {
        W = TestWorld.WithGameContent();
        W.Engine.Display.SetDeviceSize(960, 640);
        libSave.dataInit((int)paramSave.DAT.all_max, 4);
        paramSave.dInit(false);
        paramDat.mode_camera = false;
        paramDat.setWidth(960);
        libGame.setGmdisp(960, 640, 960, 640, 1f);
        paramDat.optD_set(paramDat.OPT.sousa, 1);
        foreach (var (opt, value) in options) paramDat.optD_set(opt, value);
        paramDat.endTrain(false);
        paramDat.trainCb_Start(() => TrainStarts++);
        paramDat.trainCb_End(static () => { });
        Device.SeedRandom(1);

        SceneObject.Create("canvasField").AddComponent<canvasField>().PushStart();
        SceneObject.Create("libSound").AddComponent<libSound>().init();
        paramSE.lampSound_Flg(false);

        var file = Path.Combine(Path.GetTempPath(), "lc-stage-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, StageJson(typeB));
        try { Root = SceneObject.Instantiate(ContentLoader.LoadObjectFile(file, "stage.json")); }
        finally { File.Delete(file); }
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
    public SceneObject Lamp(paramDat.SHADANKI_SET type, string side, string lamp) => Set(type).FindChild($"{side}/Lamps/{lamp}")!;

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
