using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

/// <summary>Names in data files and scripts reach files inside the content folder only.</summary>
public class ContentNameTests
{
    const string Thing = """{ "name": "outside" }""";

    [Theory]
    [InlineData("../outside")]
    [InlineData("Prefabs/../../outside")]
    [InlineData("/tmp/lc-outside-test")]
    public void A_name_leading_out_of_the_content_folder_is_refused_wherever_it_is_used(string name)
    {
        using var w = TestWorld.WithFiles(("Prefabs/inside.json", Thing),
            ("Scenes/S.json", $$"""{ "objects": [ { "template": "{{name}}" } ] }"""));
        // The file the name would reach exists, so only the check can keep it out.
        var target = Path.GetFullPath(Path.Combine(Assets.Root, name)) + ".json";
        File.WriteAllText(target, Thing);
        File.WriteAllText(Path.ChangeExtension(target, ".wav"), "RIFF");
        try
        {
            Assert.Null(Assets.LoadTemplate(name));
            Assert.Contains(w.Errors, e => e.Contains("outside the content folder"));
            Assert.Null(AudioClips.Load(name));
            // Scene names are looked up under Scenes/, so one more step up reaches the same file.
            Assert.False(w.Engine.Scenes.Exists("../" + name));
            var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneFile(Assets.PathOf("Scenes/S.json"), "Scenes/S.json"));
            Assert.Contains("outside the content folder", e.Message);

            w.Engine.Scenes.Load("../" + name);
            w.Step();
            Assert.Equal("", w.Engine.Scenes.ActiveSceneName);
            Assert.Contains(w.Errors, x => x.StartsWith($"scene '../{name}' cannot be loaded", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(target);
            File.Delete(Path.ChangeExtension(target, ".wav"));
        }
    }

    [Fact]
    public void A_name_that_only_passes_through_a_parent_folder_stays_usable()
    {
        using var w = TestWorld.WithFiles(("Prefabs/inside.json", Thing));
        Assert.NotNull(Assets.LoadTemplate("Scenes/../Prefabs/inside"));
        Assert.Empty(w.Errors);
    }
}
