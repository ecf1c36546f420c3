using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Style B through the real scene: the strip's buttons work the crossing and send trains of their own type.</summary>
public class PlaySceneBTests
{
    static SceneObject Btn(PlayWorld p, int i) => p.Find($"Canvas/Under_Area/UnderBtn_{i}");

    [Fact]
    public void The_crossing_button_lowers_the_barrier_by_itself_and_raises_it_on_the_next_press_and_taps_elsewhere_do_nothing()
    {
        using var p = new PlayWorld(typeB: true);
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.OFF, p.State);
        p.Tap(PlayWorld.At(Btn(p, 0)));
        // The action waits for the press animation.
        Assert.Equal(F_ANIM.OFF, p.State);
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        p.Tap(PlayWorld.At(Btn(p, 0)));
        p.W.Host.StepUntil(() => p.State == F_ANIM.OFF, 300);
        Assert.Empty(p.Trains);
        Assert.Empty(p.W.Errors);
    }

    [Theory]
    [InlineData(1, "Train_1", "Train_1Zairai_Top")]
    [InlineData(2, "Train_2", "Train_2Shinkan_Top")]
    [InlineData(3, "Train_3", "Train_3SL_Top")]
    public void Each_train_button_sends_a_train_of_its_type_with_its_music_whatever_the_crossing_does(int button, string music, string front)
    {
        using var p = new PlayWorld(typeB: true);
        p.Tap(PlayWorld.At(Btn(p, button)));
        p.W.Host.StepUntil(() => p.Trains.Count == 1, 60);
        var set = p.Trains[0].SceneObject;
        Assert.Equal(front, set.FindChild("train_front/Train")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Contains(p.Traced("sound"), l => l.text.StartsWith("start ch=0 clip=" + music));
        Assert.Equal(F_ANIM.OFF, p.State);
        p.W.Host.StepUntil(() => p.Trains.Count == 0, 1200);
        // The music fades out after the train has gone.
        p.Step(120);
        Assert.Contains(p.Traced("sound"), l => l.text == "stop ch=0 clip=" + music);
        Assert.False(nowTrain());
    }
}
