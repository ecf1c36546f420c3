/*
 * Checks how mistakes in controller files are reported. Loading a faulty file directly throws a
 * ContentException that carries the file, the place inside it and a message. Loading a scene that
 * names the faulty file logs that same information once and leaves the animators without a
 * controller, while a scene naming a file that does not exist fails to load and is itself given as
 * the place of the error.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

public class ControllerFileErrorTests
{
    /// <summary>
    /// The opening part of a valid file, left unclosed on purpose: each case adds its "layers" and
    /// the final brace. It declares one parameter of each kind and one clip, so the only mistake in
    /// a case is the one written in its row.
    /// </summary>
    const string Ok = """{ "parameters": { "t_Hit": "trigger", "b_On": "bool", "n": "int" }, "clips": { "C": { "length": 1 } }, """;

    /// <summary>
    /// Each row gives the file text, the exact place expected and a piece of the message. The place
    /// is a path through the JSON, such as layers[0].states.A.transitions[0].to, where arrays use
    /// an index and states and clips their name. Text that cannot be parsed has no such path, so
    /// its place is a line number. In the "active" row the mistake is a missing path, which would
    /// make the clip switch off its own animator's object, so the place is "path" although that
    /// property is not written.
    /// </summary>
    [Theory]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "transitions": [ { "to": "A", "when": ["t_Miss"] } ] } } } ] }""",
        "layers[0].states.A.transitions[0].when[0]", "unknown parameter 't_Miss'")]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "transitions": [ { "to": "Nowhere" } ] } } } ] }""",
        "layers[0].states.A.transitions[0].to", "no state 'Nowhere'")]
    [InlineData(Ok + """ "layers": [ { "entry": "Z", "states": { "A": { } } } ] }""", "layers[0].entry", "no state 'Z'")]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "clip": "Missing" } } } ] }""", "layers[0].states.A.clip", "no clip 'Missing'")]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "tags": "x" } } } ] }""", "layers[0].states.A.tags", "unknown property")]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "transitions": [ { "to": "A", "when": ["n"] } ] } } } ] }""",
        "layers[0].states.A.transitions[0].when[0]", "needs a comparison")]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "transitions": [ { "to": "A", "when": ["!t_Hit"] } ] } } } ] }""",
        "layers[0].states.A.transitions[0].when[0]", "not tested clear")]
    [InlineData(Ok + """ "layers": [ { "states": { "A": { "transitions": [ { "to": "A", "when": ["b_On > 1"] } ] } } } ] }""",
        "layers[0].states.A.transitions[0].when[0]", "compare only integers")]
    [InlineData("""{ "clips": { "C": { "curves": [ { "property": "colour", "keys": [ { "t": 0, "v": 1 } ] } ] } }, "layers": [ { "states": { "A": { } } } ] }""",
        "clips.C.curves[0].property", "unknown clip property 'colour'")]
    [InlineData("""{ "clips": { "C": { "curves": [ { "property": "alpha", "keys": [ { "t": 0, "v": 1, "ease": "Wobbly" } ] } ] } }, "layers": [ { "states": { "A": { } } } ] }""",
        "clips.C.curves[0].keys[0].ease", "unknown ease")]
    [InlineData("""{ "clips": { "C": { "curves": [ { "property": "alpha", "keys": [ { "t": 1, "v": 1 }, { "t": 0.5, "v": 0 } ] } ] } }, "layers": [ { "states": { "A": { } } } ] }""",
        "clips.C.curves[0].keys[1].t", "time order")]
    [InlineData("""{ "clips": { "C": { "curves": [ { "property": "active", "keys": [ { "t": 0, "v": false } ] } ] } }, "layers": [ { "states": { "A": { } } } ] }""",
        "clips.C.curves[0].path", "cannot switch off the object that plays it")]
    [InlineData("""{ "clips": { "C": { "curves": [ { "property": "position", "keys": [ { "t": 0, "v": 3 } ] } ] } }, "layers": [ { "states": { "A": { } } } ] }""",
        "clips.C.curves[0].keys[0].v", "array of 2–3 numbers")]
    [InlineData("""{ "parameters": { "x": "float" }, "layers": [ { "states": { "A": { } } } ] }""", "parameters.x", "not a parameter kind")]
    [InlineData("""{ "layers": [] }""", "layers", "at least one layer")]
    [InlineData("""{ "layers": [ { "states": { "A": { } } } ], "extra": 1 }""", "extra", "unknown property")]
    [InlineData("""{ "layers": [ """, "line 1", "not valid JSON")]
    public void A_controller_file_naming_something_unknown_fails_with_the_file_and_the_place(string text, string where, string message)
    {
        // Load takes the name without an extension, but the error must give the file as
        // "Anim/Bad.json". The place is compared whole and the message only in part, so wording
        // around the quoted piece can change without breaking a row.
        using var w = TestWorld.WithFiles(("Anim/Bad.json", text));
        var e = Assert.Throws<ContentException>(() => AnimationController.Load("Anim/Bad"));
        Assert.Equal("Anim/Bad.json", e.File);
        Assert.Equal(where, e.Where);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_broken_controller_is_reported_once_and_left_out_while_a_missing_one_fails_the_scene_that_names_it()
    {
        // Bad.json leads to a state B that it does not define. Two objects in S.json use it, which
        // is what shows that the error is logged once per controller and not once per user.
        // None.json is not among the files at all.
        using var w = TestWorld.WithFiles(
            ("Anim/Bad.json", """{ "layers": [ { "states": { "A": { "transitions": [ { "to": "B" } ] } } } ] }"""),
            ("Scenes/S.json", """{ "objects": [ { "name": "a", "components": [ { "type": "Animator", "Controller": "Anim/Bad" } ] }, { "name": "b", "components": [ { "type": "Animator", "Controller": "Anim/Bad" } ] } ] }"""),
            ("Scenes/M.json", """{ "objects": [ { "name": "a", "components": [ { "type": "Animator", "Controller": "Anim/None" } ] } ] }"""));
        // The scene loads in spite of the broken controller: both objects exist with their
        // Animator, whose Controller is null.
        var roots = ContentLoader.LoadSceneFile(Assets.PathOf("Scenes/S.json"), "Scenes/S.json");
        Assert.All(roots, r => Assert.Null(r.GetComponent<Animator>()!.Controller));
        var error = Assert.Single(w.Errors);
        Assert.StartsWith("Anim/Bad.json: layers[0].states.A.transitions[0].to: ", error);
        // Here the scene is at fault, so the exception names M.json and the property holding the
        // bad name, and the message includes the controller that was asked for.
        var missing = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneFile(Assets.PathOf("Scenes/M.json"), "Scenes/M.json"));
        Assert.Equal(("Scenes/M.json", "objects[0].components[0].Controller"), (missing.File, missing.Where));
        Assert.Contains("Anim/None", missing.Message);
    }
}
