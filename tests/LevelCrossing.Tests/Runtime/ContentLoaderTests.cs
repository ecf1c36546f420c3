/*
 * Tests how JSON scene and template files become live objects. TestWorld supplies the content,
 * either small files written inside the test or the game's own, and the loader is reached through
 * Engine.Boot or called directly. One test follows a full scene into its objects, one checks that
 * broken files are reported with file and place, and one loads the game's real scenes and
 * templates.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

public class ContentLoaderTests
{
    [Fact]
    public void A_scene_file_builds_objects_components_fields_and_references()
    {
        // Manager refers to Unit, which stands later in the file, so the scene also shows that
        // references may point forward.
        using var w = TestWorld.WithFiles(
            ("scenes.json", """{ "scenes": ["S"] }"""),
            ("Prefabs/part.json", """{ "name": "part", "position": [1, 2], "components": [ { "type": "Probe", "Tag": "from template" } ] }"""),
            ("Scenes/S.json", """
            // comments and trailing commas are fine
            { "objects": [
              { "name": "Canvas", "rect": { "size": [960, 640] },
                "components": [ { "type": "Canvas", "SortingOrder": 3 }, { "type": "CanvasGroup", "Alpha": 0.5 } ],
                "children": [
                  { "name": "Panel", "active": false, "position": [10, 20, 0], "rotation": [0, 0, 90], "scale": [2, 2],
                    "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "size": [0, 50], "pivot": [0.5, 0] },
                    "components": [ { "type": "Image", "Color": "#FF000080", "FillAmount": 0.25 } ] },
                ] },
              { "name": "Manager",
                "components": [ { "type": "Probe", "Tag": "m", "Other": "Canvas/Panel", "Peer": "Unit",
                                  "Targets": ["Canvas", "Unit"], "Numbers": [4, 5] } ] },
              { "name": "Unit", "template": "Prefabs/part", "position": [7, 8],
                "overrides": [ { "type": "Probe", "Tag": "changed" } ] },
            ] }
            """));
        w.Engine.Boot();
        var canvas = w.Engine.Roots.Single(r => r.Name == "Canvas");
        Assert.Equal(3, canvas.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(0.5f, canvas.GetComponent<CanvasGroup>()!.Alpha);
        var panel = canvas.FindChild("Panel")!;
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), panel.LocalPosition);
        Assert.Equal(90f, panel.LocalEulerAngles.Z);
        // The size adds to the span between the anchors. Across, they run from 0 to 1 of the
        // 960-wide canvas, so 960 + 0 = 960; upwards both are 0, so 0 + 50 = 50.
        Assert.Equal(new System.Numerics.Vector2(960, 50), panel.RectSize);
        var img = panel.GetComponent<Image>()!;
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), img.Color);
        Assert.Equal(0.25f, img.FillAmount);

        var m = SceneObject.Find("Manager")!.GetComponent<Probe>()!;
        var unit = SceneObject.Find("Unit")!;
        // The same kind of path fills both fields, but the field's type decides the result: Other
        // receives the object itself and Peer the Probe component on it.
        Assert.Same(panel, m.Other);
        Assert.Same(unit.GetComponent<Probe>(), m.Peer);
        Assert.Equal(new[] { canvas, unit }, m.Targets);
        Assert.Equal(new[] { 4, 5 }, m.Numbers);
        // The override wins over the template's "from template", and below, the scene's own
        // position wins over the template's [1, 2], with the missing third number read as 0.
        Assert.Equal("changed", m.Peer!.Tag);
        Assert.Equal(new System.Numerics.Vector3(7, 8, 0), unit.LocalPosition);
    }

    /// <summary>
    /// Each row gives a broken file, the start of the place reported and a part of the message. In
    /// the last row the name holds control characters, which must come out as "?" in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "NoSuchThing" } ] } ] }""", "objects[0].components[0].type", "unknown component 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Probe", "Nope": 1 } ] } ] }""", "objects[0].components[0].Nope", "no field 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Probe", "Other": "b/c" } ] } ] }""", "objects[0].components[0].Other", "no object at path 'b/c'")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Probe", "Updates": "many" } ] } ] }""", "objects[0].components[0].Updates", "is not a Int32")]
    [InlineData("""{ "objects": [ { "name": "a", "template": "Prefabs/none" } ] }""", "objects[0].template", "no template 'Prefabs/none'")]
    [InlineData("""{ "objects": [ { "name": "a", "colour": 1 } ] }""", "objects[0].colour", "unknown property")]
    [InlineData("""{ "objects": [ { "name": "a" } ] """, "line", "not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "No\u0000Such\u001bThing" } ] } ] }""", "objects[0].components[0].type", "unknown component 'No?Such?Thing'")]
    public void A_bad_file_names_the_file_and_the_place_inside_it(string text, string where, string what)
    {
        // The world is not booted: the file is loaded directly, so the exception reaches the test
        // instead of being logged.
        using var w = TestWorld.WithFiles(("Scenes/Bad.json", text));
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneFile(Assets.PathOf("Scenes/Bad.json"), "Scenes/Bad.json"));
        Assert.Equal("Scenes/Bad.json", e.File);
        // Only the start is compared, because for text that is not JSON the place begins with
        // "line" and the rest depends on the parser.
        Assert.StartsWith(where, e.Where);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Every_content_file_of_the_game_loads()
    {
        using var w = TestWorld.WithGameContent();
        var root = Assets.Root;
        // Backslashes are turned round so that the folder prefixes match on Windows as well.
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f.StartsWith("Scenes/") || f.StartsWith("Prefabs/"))
            .ToList();
        // Without this an empty list would let the loop pass having checked nothing.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // A bad scene fails the test by throwing, while a template is checked for null.
            // Templates are named without their extension, so the last five characters go:
            // "Prefabs/part.json" becomes "Prefabs/part".
            if (f.StartsWith("Scenes/")) ContentLoader.LoadSceneFile(Assets.PathOf(f), f);
            else Assert.NotNull(Assets.LoadTemplate(f[..^5]));
        }
        Assert.Equal("SceneSplash", w.Engine.Scenes.FirstSceneName);
        Assert.Empty(SpriteSheets.Current.MissingNames); // every picture a data file names is in the sheets
    }
}
