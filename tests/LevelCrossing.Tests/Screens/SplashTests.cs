namespace LevelCrossing.Tests.Screens;

public class SplashTests
{
    // The splash loads at frame 0 and its timeline steps from frame 1: 2.6 s ends at frame 156, the hold opens at
    // frame 24. A skip turn takes its first step in the frame it starts (the touch's, or 25 for an early touch) and
    // its twelfth, the end, 11 frames later: 36 is 0.6 s.
    [Theory]
    [InlineData("", 156)]                 // no touch
    [InlineData("5 tap 480 320", 36)]     // a touch in the first turn: the skip follows as the hold opens
    [InlineData("60 tap 100 100", 71)]    // a touch during the hold, anywhere
    [InlineData("148 tap 480 320", 156)]  // a touch during the second turn changes nothing
    [InlineData("30 back\n90 back", 156)] // the back key does nothing here
    public void The_splash_asks_for_the_title_once_at_its_time(string script, int frame)
    {
        using var stage = new TitleStage();
        stage.Script(script);
        stage.Frames(400);
        var covering = stage.Engine.Trace.Lines.Where(l => l.EndsWith(" cover covering")).ToList();
        Assert.Equal(new[] { $"{frame} cover covering" }, covering);
        Assert.Equal(new[] { "SceneSplash", "SceneTitle" }, stage.Traced("scene"));
        Assert.Empty(stage.Traced("quit"));
        Assert.Empty(stage.World.Errors);
    }
}
