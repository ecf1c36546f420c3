using LevelCrossing.Tests.Screens;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Every scene that shows the crossing holds a set for every crossing type, in the order of the types: a type
/// left out of a scene's list would show another type's set, or none, without a word.</summary>
public class CrossingTypeSceneTests
{
    public static TheoryData<bool, int> StylesAndTypes()
    {
        var d = new TheoryData<bool, int>();
        foreach (var typeB in new[] { false, true })
            for (int t = 0; t < (int)SHADANKI_SET.max; t++) d.Add(typeB, t);
        return d;
    }

    public static TheoryData<int> Types() => new(Enumerable.Range(0, (int)SHADANKI_SET.max));

    static string[] Shown(SceneObject holder) => holder.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    [Theory]
    [MemberData(nameof(StylesAndTypes))]
    public void The_play_scene_shows_the_set_of_the_chosen_type_alone(bool typeB, int type)
    {
        using var p = new PlayWorld(typeB, options: (OPT.shadanki, type));
        Assert.Equal(new[] { "Shadanki" + (type + 1) }, Shown(p.Find("Canvas/Picture/Fumikiri")));
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void The_title_previews_the_set_of_the_chosen_type_alone(int type)
    {
        using var s = new TitleStage();
        optD_set(OPT.shadanki, type);
        s.ToTitle();
        Assert.Equal(new[] { "Shadanki" + (type + 1) }, Shown(SceneObject.Find("Canvas/Preview/Fumikiri")!));
    }
}
