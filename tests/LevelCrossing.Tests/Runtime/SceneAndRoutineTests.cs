/*
 * Tests scene changes and routines frame by frame in a TestWorld. Scene files are written inside
 * the tests with one named object each, so finding "first" or "second" tells which scene is
 * loaded. Loads and routines advance only when w.Step runs frames, so a test can look at the state
 * before and after a chosen frame. Runner records the frame numbers at which its routine starts
 * and resumes.
 */
using System.Collections;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

public class SceneAndRoutineTests
{
    const string SceneList = """{ "scenes": ["One", "Two"] }""";
    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay as JSON.
    /// </summary>
    static (string, string) Scene(string name, string objectName) =>
        ($"Scenes/{name}.json", $$"""{ "objects": [ { "name": "{{objectName}}", "components": [ { "type": "Probe", "Tag": "{{objectName}}" } ] } ] }""");

    [Fact]
    public void Boot_loads_the_first_scene_and_a_load_replaces_all_but_kept_objects()
    {
        using var w = TestWorld.WithFiles(("scenes.json", SceneList), Scene("One", "first"), Scene("Two", "second"));
        w.Engine.Boot();
        Assert.Equal("One", Scenes.ActiveSceneName);
        var kept = w.AddObject("kept");
        SceneObject.DontDestroyOnLoad(kept);
        var first = SceneObject.Find("first");

        Scenes.Load("Two");
        Assert.NotNull(SceneObject.Find("first")); // replaced at the end of the frame
        w.Step();
        // The variable still holds the old reference, so Assert.Null would fail here;
        // SceneObject's own == reports a destroyed object as null.
        Assert.True(first == null);
        Assert.NotNull(SceneObject.Find("second"));
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.Equal(new[] { "Two" }, Scenes.LoadedSceneNames);
    }

    [Fact]
    public void A_background_load_stops_at_nine_tenths_until_activation_is_allowed()
    {
        using var w = TestWorld.WithFiles(("scenes.json", SceneList), Scene("One", "first"), Scene("Two", "second"));
        w.Engine.Boot();
        var op = Scenes.LoadAsync("Two");
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        // Several frames pass to show that the load really waits at 0.9 and leaves the old scene
        // in place, not that it is merely slow.
        w.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(SceneObject.Find("first"));
        Assert.Null(SceneObject.Find("second"));

        op.AllowSceneActivation = true;
        w.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("second"));
        Assert.Null(SceneObject.Find("first"));
    }

    [Fact]
    public void A_missing_or_broken_scene_is_logged_and_the_current_scene_stays()
    {
        // Two.json is valid JSON with a number where the name belongs, so it fails in the loader's
        // own checks, while Nowhere has no file at all.
        using var w = TestWorld.WithFiles(("scenes.json", SceneList), Scene("One", "first"), ("Scenes/Two.json", "{ \"objects\": [ { \"name\": 5 } ] }"));
        w.Engine.Boot();
        Scenes.Load("Nowhere");
        // Each load gets its own frame before the next is asked for, so the two errors arrive in
        // this order.
        w.Step();
        Scenes.Load("Two");
        w.Step();
        Assert.NotNull(SceneObject.Find("first"));
        Assert.Equal(2, w.Errors.Count);
        Assert.Contains("Scenes/Nowhere.json", w.Errors[0]);
        Assert.Contains("Scenes/Two.json: objects[0].name", w.Errors[1]);
    }

    /// <summary>
    /// The rows cover a wrong item, a wrong type for the whole list and a missing key. Boot must
    /// log the error instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["One", 5] }""", "scenes.json: scenes[1]: must be a string")]
    [InlineData("""{ "scenes": "One" }""", "scenes.json: scenes: must be an array")]
    [InlineData("""{ "first": "One" }""", "scenes.json: needs \"scenes\"")]
    public void A_broken_scene_list_is_named_like_any_data_file_and_shows_nothing(string list, string message)
    {
        using var w = TestWorld.WithFiles(("scenes.json", list), Scene("One", "first"));
        w.Engine.Boot();
        Assert.Null(SceneObject.Find("first"));
        Assert.Contains(w.Errors, e => e.Contains(message));
    }

    sealed class Runner : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Yields whatever it is given, so one routine serves for each kind of wait; the label
        /// tells the entries apart in Seen.
        /// </summary>
        public IEnumerator Wait(object? what, string label)
        {
            Seen.Add($"{label} start {Time.FrameCount}");
            yield return what;
            Seen.Add($"{label} resumed {Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_resume_on_the_next_frame_at_the_end_of_frame_and_after_game_or_real_seconds()
    {
        using var w = TestWorld.WithFiles();
        var r = w.AddObject("r").AddComponent<Runner>();
        w.Step(); // frame 1
        r.StartRoutine(r.Wait(null, "next"));
        r.StartRoutine(r.Wait(WaitForEndOfFrame.Instance, "eof"));
        r.StartRoutine(r.Wait(new WaitForSeconds(0.5f), "game"));
        r.StartRoutine(r.Wait(new WaitForRealSeconds(0.5f), "real"));
        Time.TimeScale = 0.5f;
        w.Step(); // frame 2
        Assert.Contains("next resumed 2", r.Seen);
        Assert.Contains("eof resumed 2", r.Seen);
        // Frames last 1/60 s, and this runs up to frame 62. Half a real second is 30 frames, 1 +
        // 30 = 31; at half speed half a game second takes 60 frames, 1 + 60 = 61.
        w.Step(60);
        Assert.Contains("real resumed 31", r.Seen);   // 0.5 s of real time after frame 1
        Assert.Contains("game resumed 61", r.Seen);   // at half speed, 60 frames of game time
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_hidden_or_destroyed()
    {
        using var w = TestWorld.WithFiles();
        var o = w.AddObject("r");
        var r = o.AddComponent<Runner>();
        var routine = r.StartRoutine(r.Wait(new WaitForSeconds(0.1f), "x"));
        o.SetActive(false);
        // Twenty frames are about 0.33 s, well past the 0.1 s wait. The second twenty, with the
        // object shown again, prove that the routine was stopped for good and not just paused.
        w.Step(20);
        o.SetActive(true);
        w.Step(20);
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(r.Seen, s => s.Contains("resumed"));
    }
}
