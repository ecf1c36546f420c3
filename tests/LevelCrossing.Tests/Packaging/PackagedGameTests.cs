/*
 * Plays the packaged game headless from the fixture's Linux tree, driven by an input script and
 * judged by the trace it writes. Play does one run and returns the trace's events; the test calls
 * it twice with one preferences folder, so the second run starts from what the first one saved.
 */
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Packaging;

/// <summary>The packaged program carries only the parts of the .NET libraries it uses, so the game is played from the
/// package itself: scenes and templates filled by name, the preferences' JSON, the test cameras.</summary>
[Collection(PackageScript.Collection)]
public class PackagedGameTests(LinuxPackages packages)
{
    string[] Play(TempDir dir, string prefs, string script)
    {
        var input = Path.Combine(dir.Path, "in.txt");
        var trace = Path.Combine(dir.Path, "trace.txt");
        File.WriteAllText(input, script);
        var (code, output) = ToolRun.Run(Path.Combine(packages.Tree, "bin/level-crossing"),
            ["--headless", "--frames", "1100", "--seed", "3", "--camera", "test:2", "--prefs", prefs, "--input", input, "--trace", trace]);
        Assert.True(code == 0, output);
        // Cuts the leading column off at the first space, so "12 scene SceneTitle" becomes "scene
        // SceneTitle" and events compare whole, whatever stood before them.
        var lines = File.ReadAllLines(trace).Select(l => l.Split(' ', 2)[1]).ToArray();
        Assert.DoesNotContain(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
        return lines;
    }

    [SkippableFact]
    public void From_the_package_the_title_asks_for_the_camera_the_play_scene_films_and_the_next_start_reads_the_answer_back()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var prefs = Path.Combine(dir.Path, "prefs");

        // The order matters: the camera button opens the question, the dialog is answered, and
        // only then does the game start.
        var first = Play(dir, prefs, "320 tap @Btn_Camera\n380 dialog yes\n440 tap @Btn_Start\n");
        Assert.Contains("scene SceneTitle", first);
        Assert.Contains("camera permission granted", first);
        Assert.Contains("scene SceneBook", first);
        Assert.Contains("camera start 0 1280x720", first);
        Assert.Contains("\"camera_permission\": 1", File.ReadAllText(Path.Combine(prefs, "prefs.json")));

        // This script has no answer to a dialog, so the camera can start only if the permission is
        // read from the saved preferences.
        var second = Play(dir, prefs, "440 tap @Btn_Start\n");
        Assert.DoesNotContain(second, l => l.StartsWith("dialog open", StringComparison.Ordinal));
        Assert.Contains("camera start 0 1280x720", second);
    }
}
