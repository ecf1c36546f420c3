using LevelCrossing.Frame;
using LevelCrossing.Lib;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The crossing's content as a play scene places it, over the game's real templates: a play canvas with the three
/// backgrounds, the back and front train layers on the lower rail, the four crossing sets and the touch-effect layer.
/// </summary>
public static class CrossingStageContent
{
    /// <summary>The stage as a template; style B sets <c>_this_typeB</c> on every unit and on the switcher.</summary>
    public static string Json(bool typeB)
    {
        var b = typeB ? "true" : "false";
        string Set(int n) => $$"""
            { "template": "Prefabs/Fumikiri/Shadanki{{n}}", "overrides": [
              { "path": "Left", "type": "pFumikiri", "_this_typeB": {{b}} },
              { "path": "Right", "type": "pFumikiri", "_this_typeB": {{b}} } ] }
            """;
        return $$"""
            { "name": "Stage",
              "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
              "children": [
                { "name": "Bg", "components": [ { "type": "pSet_Bg", "obj_bg": ["Bg/Haikei_1", "Bg/Haikei_2", "Bg/Haikei_3"] } ],
                  "children": [ { "template": "Prefabs/Haikei/Haikei_1" }, { "template": "Prefabs/Haikei/Haikei_2" },
                                { "template": "Prefabs/Haikei/Haikei_3" } ] },
                { "name": "TrainB", "position": [0, -176] },
                { "name": "TrainF", "position": [0, -176] },
                { "name": "Fumikiri",
                  "components": [ { "type": "pSet_Fumikiri", "_this_typeB": {{b}},
                                    "obj_fumi": ["Fumikiri/Shadanki1", "Fumikiri/Shadanki2", "Fumikiri/Shadanki3", "Fumikiri/Shadanki4"] } ],
                  "children": [ {{Set(1)}}, {{Set(2)}}, {{Set(3)}}, {{Set(4)}} ] },
                { "name": "Effects",
                  "components": [ { "type": "pTouchEffect", "_efc_trans": "Effects",
                                    "_obj_effect": [ { "template": "Prefabs/Effect/Effect1" }, { "template": "Prefabs/Effect/Effect2" },
                                                     { "template": "Prefabs/Effect/Effect3" }, { "template": "Prefabs/Effect/Effect4" },
                                                     { "template": "Prefabs/Effect/Effect5" } ] } ] } ] }
            """;
    }

    /// <summary>In the running world: the first-run settings with <paramref name="options"/> over them (the control mode
    /// taps only unless an option says otherwise), a 960 × 640 game screen, the global canvas that carries the
    /// train-parts atlas and the sound manager; then the stage, whose switchers start with those options.</summary>
    public static SceneObject Build(bool typeB, params (paramDat.OPT opt, int value)[] options)
    {
        libSave.dataInit((int)paramSave.DAT.all_max, 4);
        paramSave.dInit(false);
        paramDat.mode_camera = false;
        paramDat.setWidth(960);
        libGame.setGmdisp(960, 640, 960, 640, 1f);
        paramDat.optD_set(paramDat.OPT.sousa, 1);
        foreach (var (opt, value) in options) paramDat.optD_set(opt, value);
        paramDat.endTrain(false);

        SceneObject.Create("canvasField").AddComponent<canvasField>().PushStart();
        SceneObject.Create("libSound").AddComponent<libSound>().init();
        paramSE.lampSound_Flg(false);

        var file = Path.Combine(Path.GetTempPath(), "lc-stage-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, Json(typeB));
        try { return SceneObject.Instantiate(ContentLoader.LoadObjectFile(file, "stage.json")); }
        finally { File.Delete(file); }
    }
}
