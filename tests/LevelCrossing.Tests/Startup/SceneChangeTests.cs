/*
 * Checks how the game changes scenes behind a cover, by booting a headless world, asking
 * canvasField for a change with chgScene and stepping the host until nowCoverAct answers false.
 * What happened is read back mostly from the engine's trace, whose lines carry a frame number, so
 * that order and timing can both be checked in frames. Other tests hook AfterFrame or build a
 * DrawList to look at the picture itself. Two tests boot over a small content set written inline,
 * to reach a scene that fails to load and a canvas without its cover.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Startup;

/// <summary>
/// The frame counts below rest on the 60 frames a second that start-up fixes, so half a second is
/// 30 frames and a full second 60.
/// </summary>
public class SceneChangeTests
{
    /// <summary>The frames of the trace lines of one kind, with their text.</summary>
    static List<(long frame, string text)> Traced(TestWorld w, string kind) =>
        w.Engine.Trace.Lines
            .Select(l => l.Split(' ', 3))
            .Where(p => p.Length == 3 && p[1] == kind)
            .Select(p => (long.Parse(p[0]), p[2]))
            .ToList();

    /// <summary>
    /// Single makes this a check as well: it throws when the line is missing or was traced twice,
    /// so a change that runs a step again fails here instead of giving a wrong frame.
    /// </summary>
    static long FrameOf(TestWorld w, string kind, string text) => Traced(w, kind).Single(t => t.text == text).frame;

    [Fact]
    public void A_change_covers_loads_in_the_background_holds_a_second_and_uncovers_over_the_new_scene()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path, 1920, 1080);
        var field = canvasField.Instance!;
        var cover = field.pfOverlay!.obj_fade!;
        long darkAt = -1;
        field.chgScene(canvasField.GSTATE.FUMIKIRI_B, () => darkAt = Time.FrameCount);
        Assert.True(field.nowCoverAct());
        Assert.True(cover.ActiveSelf);

        w.Host.StepUntil(() => !field.nowCoverAct(), 600);

        Assert.Equal(new[] { "covering", "covered", "uncovering", "idle" }, Traced(w, "cover").Select(t => t.text));
        long covered = FrameOf(w, "cover", "covered");
        long shown = FrameOf(w, "scene", "SceneBook");
        long uncovering = FrameOf(w, "cover", "uncovering");
        long idle = FrameOf(w, "cover", "idle");
        Assert.Equal(covered, darkAt);
        // The load is ready (0.9) on the frame after the covered moment; a full second later the scene switches.
        Assert.InRange(shown - covered, 61, 63);
        // The uncovering starts on the frame after the switch (no pictures are being read headless) and plays its
        // 0.6 s over the new scene.
        Assert.Equal(shown + 1, uncovering);
        // One frame until the uncovering starts and 36 for its 0.6 s make 37; the range leaves up
        // to four frames of slack.
        Assert.InRange(idle - shown, 37, 41);
        Assert.Contains(w.LogLines, l => l == "scene load!!!! SceneBook");

        Assert.Equal("SceneBook", w.Engine.Scenes.ActiveSceneName);
        Assert.Equal(canvasField.GSTATE.FUMIKIRI_B, field.now_state);
        Assert.False(cover.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    /// <summary>The cover lifts once the new scene's pictures are read, and half a second after the switch at the latest.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 11)]
    [InlineData(1000, 31)]
    public void The_cover_stays_while_the_new_scenes_pictures_are_read_for_half_a_second_at_most(int readingFrames, int uncoversAfter)
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);
        var field = canvasField.Instance!;
        // Until the new scene is loaded the reading counts as unfinished; SceneLoaded then sets
        // the real end. The handler is added after Boot, so the load of the first scene does not
        // set it.
        long readUntil = long.MaxValue;
        w.Engine.Scenes.SceneLoaded += _ => readUntil = Time.FrameCount + readingFrames;
        w.Engine.ReadAhead.ReadBy(() => Time.FrameCount < readUntil);
        field.chgScene(canvasField.GSTATE.FUMIKIRI_B, null);
        w.Host.StepUntil(() => !field.nowCoverAct(), 900);
        // Each expected count is the reading time plus the one frame after the switch: 10 gives
        // 11, while 1000 is cut off at 30 frames and gives 31. One frame either way is allowed.
        Assert.InRange(FrameOf(w, "cover", "uncovering") - FrameOf(w, "scene", "SceneBook"), uncoversAfter - 1, uncoversAfter + 1);
        Assert.Equal("idle", Traced(w, "cover")[^1].text);
    }

    [Fact]
    public void Nothing_of_the_old_scene_shows_until_the_screen_is_covered_and_the_old_scene_stays_until_the_switch()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);
        var field = canvasField.Instance!;
        field.chgScene(canvasField.GSTATE.TITLE, null);
        var seen = new List<(bool covered, string scene)>();
        bool covered = false;
        w.Host.AfterFrame += e =>
        {
            // Covered stays true once seen. The hook runs after the frame, so the frame that
            // traces the covered moment already counts as covered and is left out of the check
            // below.
            covered |= Traced(w, "cover").Any(t => t.text == "covered");
            seen.Add((covered, e.Scenes.ActiveSceneName));
        };
        w.Host.StepUntil(() => !field.nowCoverAct(), 600);
        Assert.All(seen.Where(s => !s.covered), s => Assert.Equal("SceneSplash", s.scene));
        Assert.Equal("SceneTitle", seen[^1].scene);
    }

    [Fact]
    public void A_change_asked_for_while_one_runs_starts_no_second_cover_and_no_second_load()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);
        var field = canvasField.Instance!;
        // The callbacks add different amounts, so the sum tells which ran: 1 is the first alone,
        // 101 or more means a late request's callback ran too.
        int darks = 0;
        field.chgScene(canvasField.GSTATE.FUMIKIRI_A, () => darks++);
        w.Step(5);
        // Before the covered moment: the newer target is the one loaded; its own callback never runs.
        field.chgScene(canvasField.GSTATE.FUMIKIRI_B, () => darks += 100);
        w.Host.StepUntil(() => Traced(w, "cover").Any(t => t.text == "covered"), 600);
        w.Step(10);
        // While covered and loading: the load already chose its scene.
        field.chgScene(canvasField.GSTATE.TITLE, () => darks += 100);
        w.Host.StepUntil(() => !field.nowCoverAct(), 600);

        Assert.Equal(1, darks);
        Assert.Single(Traced(w, "cover"), t => t.text == "covering");
        // Both late requests are traced as dropped, even the first, whose target was still taken
        // up: what is dropped is its own cover run and callback.
        Assert.Equal(2, Traced(w, "cover").Count(t => t.text == "busy: request dropped"));
        Assert.Equal(new[] { "SceneSplash", "SceneBook" }, Traced(w, "scene").Select(t => t.text));
        Assert.Equal("SceneBook", w.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, "SceneTitle")]
    [InlineData(1, "SceneCamera")]
    [InlineData(2, "SceneBook")]
    [InlineData(3, "SceneTitle")]
    [InlineData(-1, "SceneTitle")]
    [InlineData(1000, "SceneTitle")]
    public void Each_game_state_names_its_scene_and_anything_else_the_title(int state, string scene)
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);
        // The cast takes any int, so out-of-range values such as -1 and 1000 reach getScene and
        // show its fallback.
        Assert.Equal(scene, canvasField.Instance!.getScene((canvasField.GSTATE)state));
    }

    [Theory]
    [InlineData(1280, 1024)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(960, 640)]
    public void At_the_covered_moment_the_cover_hides_every_pixel_of_any_landscape_window(int screenW, int screenH)
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path, screenW, screenH);
        var field = canvasField.Instance!;
        bool checkedIt = false;
        // The checks run inside the callback because that is the covered moment itself, the one at
        // which the cover has to fill the screen.
        field.chgScene(canvasField.GSTATE.TITLE, () =>
        {
            var list = new DrawList();
            list.Build(w.Engine);
            var cmds = list.Commands.ToArray();
            int at = Array.FindIndex(cmds, c => c.Source.Name == "Cover");
            Assert.True(at >= 0, "the cover is not drawn");
            var c = cmds[at];
            Assert.Equal("DisplayFade", c.Sprite!.Name);
            Assert.Equal(1000, c.SortingOrder);
            // Drawn over everything of the scene; only its own locomotive comes after it.
            Assert.All(cmds[(at + 1)..], d => Assert.Equal("Train", d.Source.Name));
            // The picture is opaque but for a 12-unit rim; that rim lies outside the screen.
            float rim = 12 * field.nowCanvas!.GetComponent<Canvas>()!.ScaleFactor;
            // The smallest and largest of the four corners give the quad's bounds even when it is
            // mirrored. Each bound is then moved inwards by the rim, so that only the opaque part
            // is measured against the screen.
            var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3)) + new Vector2(rim);
            var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3)) - new Vector2(rim);
            // Screen is the game's own size, not the window's: a 1920×1080 window runs as
            // 1137×640, so the corners are compared in those units.
            Assert.True(min.X <= 0 && min.Y <= 0 && max.X >= Screen.Width && max.Y >= Screen.Height,
                $"the cover spans {min}–{max} on a {Screen.Width}×{Screen.Height} screen");
            checkedIt = true;
        });
        w.Host.StepUntil(() => checkedIt, 300);
    }

    [Fact]
    public void The_cover_starts_beyond_the_right_edge_and_leaves_beyond_the_left_edge()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path, 2560, 1080);
        var field = canvasField.Instance!;
        field.chgScene(canvasField.GSTATE.TITLE, null);
        var list = new DrawList();
        float? first = null, last = null;
        w.Host.AfterFrame += e =>
        {
            if (!field.nowCoverAct()) return;
            list.Build(e);
            foreach (var c in list.Commands)
            {
                if (c.Source.Name != "Cover") continue;
                float left = MathF.Min(c.P0.X, c.P3.X), right = MathF.Max(c.P1.X, c.P2.X);
                // The value of first stays that of the first drawn frame, while last is
                // overwritten until the final one. If the cover is never drawn both stay null, and
                // a comparison with null is false, so the asserts fail.
                first ??= left;
                last = right;
            }
        };
        w.Host.StepUntil(() => !field.nowCoverAct(), 600);
        Assert.True(first >= Screen.Width, $"the cover is first drawn from x = {first}");
        Assert.True(last <= 0, $"the cover is last drawn up to x = {last}");
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_is_reported_and_the_cover_lifts_over_the_scene_still_there()
    {
        var overlay = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Prefabs", "pfOverlaySet.json"));
        string Anim(string n) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Anim", n + ".json"));
        // SceneBook fails because of its unknown component type. Its absence from scenes.json is
        // not the cause, since the test without a cover template lists only SceneSplash too and
        // still loads SceneBook.
        using var w = TestWorld.WithFiles(
            ("scenes.json", """{ "scenes": ["SceneSplash"] }"""),
            ("Scenes/SceneSplash.json", """{ "objects": [ { "name": "splash" } ] }"""),
            ("Scenes/SceneBook.json", """{ "objects": [ { "name": "book", "components": [ { "type": "NoSuchThing" } ] } ] }"""),
            ("Prefabs/pfOverlaySet.json", overlay),
            ("Anim/DISPLAY_FADE_GROUP.json", Anim("DISPLAY_FADE_GROUP")),
            ("Anim/DISPLAY_FADE_BG.json", Anim("DISPLAY_FADE_BG")));
        w.Engine.StartupAssemblies.Add(typeof(libInit).Assembly);
        w.Engine.Boot();
        var field = canvasField.Instance!;
        field.chgScene(canvasField.GSTATE.FUMIKIRI_B, null);
        w.Host.StepUntil(() => !field.nowCoverAct(), 600);

        Assert.Contains(w.Errors, e => e.StartsWith("scene 'SceneBook' cannot be loaded", StringComparison.Ordinal));
        Assert.Equal(new[] { "covering", "covered", "uncovering", "idle" }, Traced(w, "cover").Select(t => t.text));
        Assert.Equal("SceneSplash", w.Engine.Scenes.ActiveSceneName);
        Assert.Equal(canvasField.GSTATE.TITLE, field.now_state);
        Assert.False(field.pfOverlay!.obj_fade!.ActiveSelf);

        // The cover works again for the next change.
        field.chgScene(canvasField.GSTATE.FUMIKIRI_B, null);
        Assert.True(field.nowCoverAct());
    }

    [Fact]
    public void Without_its_cover_template_the_canvas_says_so_and_changes_scenes_at_once()
    {
        // No cover prefab is given here, which leaves pfOverlay null and an error naming the
        // missing path, while the canvas itself still comes up.
        using var w = TestWorld.WithFiles(
            ("scenes.json", """{ "scenes": ["SceneSplash"] }"""),
            ("Scenes/SceneSplash.json", """{ "objects": [ { "name": "splash" } ] }"""),
            ("Scenes/SceneBook.json", """{ "objects": [ { "name": "book" } ] }"""));
        w.Engine.StartupAssemblies.Add(typeof(libInit).Assembly);
        w.Engine.Boot();
        var field = canvasField.Instance!;
        Assert.Null(field.pfOverlay);
        Assert.Contains(w.Errors, e => e.Contains("Prefabs/pfOverlaySet"));
        bool dark = false;
        field.chgScene(canvasField.GSTATE.FUMIKIRI_B, () => dark = true);
        // Checked before any step: with no cover to wait for, chgScene runs the callback itself.
        // The scene has followed once one step has run.
        Assert.True(dark);
        Assert.False(field.nowCoverAct());
        w.Step();
        Assert.Equal("SceneBook", w.Engine.Scenes.ActiveSceneName);
        Assert.Equal(canvasField.GSTATE.FUMIKIRI_B, field.now_state);
        // The train pictures hang on the overlay too, so without it the answer is null rather than
        // an exception.
        Assert.Null(field.tparts_getSprite(ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP));
    }

    [Fact]
    public void The_train_parts_pictures_come_from_the_covers_atlas_at_their_natural_size()
    {
        using var prefs = new TempDir();
        using var w = Boot(prefs.Path);
        var field = canvasField.Instance!;
        var car = SceneObject.Create("Car");
        car.AddComponent<Image>();

        field.tparts_chgImg(car, ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP);

        var img = car.GetComponent<Image>()!;
        Assert.Equal("Train_1Zairai_Top", img.Sprite!.Name);
        Assert.Equal(img.Sprite.NaturalSize, car.Rect!.Size);
        Assert.Equal(new Vector2(640, 270), car.Rect.Size);
        Assert.Same(img.Sprite, field.tparts_getSprite(ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP));
        // Two calls give the same object, so the atlas is kept after the first call and not made
        // again.
        Assert.Same(field.pfOverlay!.trainParts(), field.pfOverlay.trainParts());
        Assert.Equal("trainparts", field.pfOverlay._atlas_trainparts!.Name);
    }
}
