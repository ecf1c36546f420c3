using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Style A through the real scene: taps, the hold that opens the option panel, and the trains the crossing asks for.</summary>
public class PlaySceneATests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void A_press_lifted_before_its_20th_held_frame_steps_the_crossing_on_the_lift_frame(int held, bool steps)
    {
        using var p = new PlayWorld();
        p.Down(p.Sky);
        p.Step();
        p.Step(held - 1);
        Assert.Equal(F_ANIM.OFF, p.State);
        // Frame `held` after the press: lifted (a tap) or still down (the option button shows instead).
        if (steps) p.Up(p.Sky);
        p.Step();
        Assert.Equal(steps ? F_ANIM.LAMP_ON : F_ANIM.OFF, p.State);
        Assert.Equal(!steps, p.OptionButton.ActiveSelf);
        if (steps) return;
        p.Up(p.Sky);
        p.Step();
        Assert.Equal(F_ANIM.OFF, p.State);
        Assert.False(p.OptionButton.ActiveSelf);
    }

    [Fact]
    public void Three_taps_and_the_train_run_a_whole_cycle_back_to_rest()
    {
        using var p = new PlayWorld();
        p.Tap(p.Sky);
        p.Tap(p.Sky);
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        p.Tap(p.Sky);
        Assert.Equal(F_ANIM.TRAIN, p.State);
        Assert.Single(p.Trains);
        Assert.Contains(p.Traced("sound"), l => l.text.StartsWith("start ch=0 clip=Train_1"));
        p.W.Host.StepUntil(() => p.State == F_ANIM.OFF, 1200);
        Assert.Empty(p.Trains);
        Assert.False(nowTrain());
        Assert.Empty(p.W.Errors);
    }
}
