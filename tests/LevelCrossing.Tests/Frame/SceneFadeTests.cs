/*
 * Runs libSceneFade through whole scene changes: darkening, loading, brightening, and what is
 * refused meanwhile. World boots ScenePlay and then adds the fader, which tests reach through
 * Instance. They call Change and step frames until IsFading drops, measuring time in frames, of
 * which half a second takes about 30.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Frame;

public class SceneFadeTests
{
    /// <summary>
    /// SceneTitle carries a JournalManager, whose list of steps shows when the new scene began to
    /// work. The fader is added after Boot here, so it has to find the name of a scene that is
    /// already shown.
    /// </summary>
    static TestWorld World()
    {
        var w = TestWorld.WithFiles(
            ("scenes.json", """{ "scenes": ["ScenePlay", "SceneTitle"] }"""),
            ("Scenes/ScenePlay.json", """{ "objects": [ { "name": "play" } ] }"""),
            ("Scenes/SceneTitle.json", """{ "objects": [ { "name": "title", "components": [ { "type": "JournalManager" } ] } ] }"""));
        w.Engine.Boot();
        SceneObject.Create("fade").AddComponent<libSceneFade>();
        return w;
    }

    [Fact]
    public void Change_darkens_for_half_a_second_loads_and_brightens_for_half_a_second()
    {
        using var w = World();
        var fade = libSceneFade.Instance!;
        Assert.Equal("ScenePlay", fade.CurrentSceneName);
        var cover = fade.SceneObject.FindChild("FadeCanvas")!;
        Assert.False(cover.ActiveSelf);
        Assert.Equal(999, cover.GetComponent<Canvas>()!.SortingOrder);
        // An event that does not come leaves -1, which the ranges below refuse.
        int outAt = -1, inAt = -1;
        fade.FadeOutFinished += () => outAt = (int)Time.FrameCount;
        fade.FadeInFinished += () => inAt = (int)Time.FrameCount;

        fade.Change("SceneTitle", 0.5f);
        Assert.True(fade.IsFading);
        w.Host.StepUntil(() => !fade.IsFading);
        // A frame number serves as a duration here because no frame is stepped between World and
        // Change.
        Assert.InRange(outAt, 30, 31);
        Assert.InRange(inAt - outAt, 30, 31);
        Assert.Equal("SceneTitle", fade.CurrentSceneName);
        Assert.Equal("ScenePlay", fade.BeforeSceneName);
        Assert.NotNull(SceneObject.Find("title"));
        Assert.False(cover.ActiveSelf);
        Assert.Equal(0f, cover.GetComponent<CanvasGroup>()!.Alpha);

        // The new scene's manager started while the cover brightened, but did no frame work before it was gone.
        var m = w.Engine.FindObjectOfType<JournalManager>()!;
        Assert.Equal("start", m.Steps[0]);
        Assert.DoesNotContain(m.Steps, s => s.StartsWith("update") && long.Parse(s.Split(' ')[1]) < inAt);
    }

    /// <summary>
    /// The first scene comes from Boot and not from Change. The fader has to follow such loads too,
    /// or BeforeSceneName would not be ScenePlay after the change.
    /// </summary>
    [Fact]
    public void The_scene_before_a_change_is_the_one_shown_even_when_it_came_by_another_way()
    {
        using var w = TestWorld.WithFiles(
            ("scenes.json", """{ "scenes": ["ScenePlay", "SceneTitle"] }"""),
            ("Scenes/ScenePlay.json", """{ "objects": [ { "name": "play" } ] }"""),
            ("Scenes/SceneTitle.json", """{ "objects": [ { "name": "title" } ] }"""));
        SceneObject.Create("fade").AddComponent<libSceneFade>(); // made before the first scene, as at start-up
        w.Engine.Boot();
        var fade = libSceneFade.Instance!;
        Assert.Equal("ScenePlay", fade.CurrentSceneName);
        fade.Change("SceneTitle", 0.1f);
        w.Host.StepUntil(() => !fade.IsFading);
        Assert.Equal("ScenePlay", fade.BeforeSceneName);
        Assert.Equal("SceneTitle", fade.CurrentSceneName);
    }

    [Fact]
    public void A_second_change_while_one_runs_is_refused_and_the_first_goes_on()
    {
        using var w = World();
        var fade = libSceneFade.Instance!;
        fade.Change("SceneTitle", 0.5f);
        w.Step(10);
        fade.Change("ScenePlay", 0.1f);
        // Ten frames are a third of the way through the darkening. The refusal shows as this one
        // error and throws nothing.
        Assert.Equal(new[] { "フェード中です！" }, w.Errors);
        w.Host.StepUntil(() => !fade.IsFading);
        Assert.Equal("SceneTitle", fade.CurrentSceneName);
    }

    [Fact]
    public void The_fade_counts_real_time_and_completes_with_the_time_scale_at_zero()
    {
        using var w = World();
        Time.TimeScale = 0f;
        var fade = libSceneFade.Instance!;
        fade.Change("SceneTitle", 0.5f);
        int frames = w.Host.StepUntil(() => !fade.IsFading, 200);
        // Darkening and brightening take about 30 frames each, so 60 to 63 is the usual length; a
        // fade counting scaled time would stand still here.
        Assert.InRange(frames, 60, 63);
        Assert.Equal("SceneTitle", fade.CurrentSceneName);
    }

    [Fact]
    public void Scene_names_pass_through_the_debug_log_on_their_way_to_loading()
    {
        using var w = World();
        Assert.Equal("SceneTitle", libSceneAct.getSceneName("SceneTitle"));
        libSceneAct.LoadScene("SceneTitle");
        w.Step();
        // One line comes from the direct getSceneName call and one from LoadScene.
        Assert.Equal(2, w.LogLines.Count(l => l == "scene load!!!! SceneTitle"));
        Assert.NotNull(SceneObject.Find("title"));
    }
}
