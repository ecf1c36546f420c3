using LevelCrossing.Frame;
using LevelCrossing.Settings;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The option panel as a play scene places it: the crossing's stage behind (<see cref="CrossingStageContent"/>), the
/// fade scene changer, and a copy of the real panel template at the top of the scene, set up and still hidden.
/// </summary>
public static class OptionStageContent
{
    public static string TemplatePath(bool typeB) => "Prefabs/Option/Option_Panel_" + (typeB ? "B" : "A");

    /// <summary>Options are (option, value) pairs over the first-run defaults, stored before the panel is set up. With
    /// <paramref name="cameras"/> the scene is in camera mode with that many cameras, and a background option goes to
    /// the camera-mode slot.</summary>
    public static (SceneObject stage, ManagerOption panel) Build(bool typeB, int? cameras, params (paramDat.OPT opt, int value)[] options)
    {
        var stage = CrossingStageContent.Build(typeB, options);
        if (cameras is { } n)
        {
            paramDat.mode_camera = true;
            paramDat.cameraNum_Set(n);
            foreach (var (opt, value) in options)
                if (opt == paramDat.OPT.bg_chg) paramDat.optD_set(opt, value);
        }
        SceneObject.Create("libSceneFade").AddComponent<libSceneFade>();
        var template = Assets.LoadTemplate(TemplatePath(typeB)) ?? throw new InvalidOperationException("no option panel template");
        var panel = SceneObject.Instantiate(template).GetComponent<ManagerOption>()!;
        panel.optInit();
        return (stage, panel);
    }
}
