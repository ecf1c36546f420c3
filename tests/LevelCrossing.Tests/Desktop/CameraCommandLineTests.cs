namespace LevelCrossing.Tests.Desktop;

/// <summary>Camera mode end to end on the headless command line, with test cameras that film in game time.</summary>
public class CameraCommandLineTests
{
    static List<string> Run(string prefs, string script)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "in.txt"), script);
        Log.ToConsole = false;
        int code = LevelCrossing.Desktop.Program.Main(["--headless", "--frames", "1100", "--seed", "3", "--camera", "test:2",
            "--lang", "en", "--prefs", prefs, "--input", Path.Combine(dir, "in.txt"), "--trace", Path.Combine(dir, "trace.txt"),
            "--content", Path.Combine(AppContext.BaseDirectory, "content")]);
        Assert.Equal(0, code);
        return File.ReadAllLines(Path.Combine(dir, "trace.txt"))
            .Select(l => l.Split(' ', 3)).Where(p => p[1] is "camera" or "dialog" || p[2].StartsWith("Started camera"))
            .Select(p => $"{p[1]} {p[2]}").ToList();
    }

    [Fact]
    public void The_parent_allows_the_camera_once_and_the_play_scene_shows_camera_0_until_the_game_quits()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-prefs");
        var first = Run(prefs, "320 tap @Btn_Camera\n380 dialog yes\n440 tap @Btn_Start\n");
        Assert.Equal(new[]
        {
            "dialog open " + AskingPermissions.QuestionEn.Replace('\n', ' '), "dialog answer yes", "camera permission granted",
            "camera start 0 1280x720", "log Started camera preview with resolution 1280x720", "camera stop 0",
        }, first);

        // The next start of the game remembers the answer: the title switches camera mode on without a question.
        var second = Run(prefs, "440 tap @Btn_Start\n");
        Assert.Equal(new[] { "camera start 0 1280x720", "log Started camera preview with resolution 1280x720", "camera stop 0" }, second);
    }
}
