using System.Diagnostics;
using System.Text.Json.Nodes;
using LevelCrossing.Tests.Desktop;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Startup;

[Collection(nameof(WindowStartupTests))]
[OwnDisplay]
public class WindowStartupTests
{
    const string FirstRunLine = "first run: the saved data starts from its first-run values";

    /// <summary>One run of the game in a window: it opens, shows its first frame, is looked at and closed by the
    /// window manager's close request. Answers everything it wrote to standard error.</summary>
    static List<string> RunOnce(string prefsDir, string shot)
    {
        var lines = new List<string>();
        using var game = WindowLifecycleTests.StartGame(prefsDir, "--size", "960x640");
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.BeginErrorReadLine();
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            var sw = Stopwatch.StartNew();
            while (!Has(lines, "first frame drawn") && sw.ElapsedMilliseconds < 20000) Thread.Sleep(50);
            Assert.True(Has(lines, "first frame drawn"), "no first frame was reported:\n" + Joined(lines));
            Thread.Sleep(500);
            // Start-up asked for the whole screen as a phone would; the window stays as the user chose it.
            var (_, geometry) = VirtualDisplay.Run("xdotool", $"getwindowgeometry {window}");
            Assert.Contains("Geometry: 960x640", geometry);
            var (code, output) = VirtualDisplay.Run("import", $"-window {window} {shot}");
            Assert.True(code == 0, "the window could not be captured: " + output);
            X11.RequestClose(VirtualDisplay.Name!, window);
            Assert.True(game.WaitForExit(15000), "the game did not end after the window was closed");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
        lock (lines) return lines.ToList();
    }

    static bool Has(List<string> lines, string text)
    {
        lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    static string Joined(List<string> lines)
    {
        lock (lines) return string.Join('\n', lines);
    }

    /// <summary>Every stored value of the preferences file, as "section/key = value".</summary>
    static SortedDictionary<string, string> Stored(string prefsDir)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(prefsDir, Preferences.FileName)))!.AsObject();
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (section, values) in root)
            if (values is JsonObject o)
                foreach (var (key, value) in o) all[section + "/" + key] = value!.ToJsonString();
        return all;
    }

    /// <summary>The splash badge in the middle of a cream screen: cream at the edges, about half of the middle
    /// in the badge's colours (its inner disc is cream too).</summary>
    static void AssertSplashShown(string shot)
    {
        var (w, h, rgba) = PngFile.Read(shot);
        (byte r, byte g, byte b) At(int x, int y) { int i = (y * w + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
        Assert.Equal(((byte)0xFF, (byte)0xF6, (byte)0xE0), At(10, h / 2));
        Assert.Equal(((byte)0xFF, (byte)0xF6, (byte)0xE0), At(w / 2, 10));
        int notCream = 0;
        for (int y = h / 2 - 100; y < h / 2 + 100; y += 10)
            for (int x = w / 2 - 100; x < w / 2 + 100; x += 10)
                if (At(x, y) != (0xFF, 0xF6, 0xE0)) notCream++;
        Assert.True(notCream > 150, $"the middle of the window is nearly empty ({notCream} of 400 samples drawn)");
    }

    [SkippableFact]
    public void A_new_user_gets_the_first_scene_with_its_services_and_a_second_start_keeps_every_stored_value()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var prefs = new TempDir();
        using var shots = new TempDir();
        Directory.CreateDirectory(shots.Path);

        var first = RunOnce(prefs.Path, Path.Combine(shots.Path, "first.png"));
        Assert.DoesNotContain(first, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains(FirstRunLine, first);
        Assert.Contains("data first", first);
        // The services came up before the scene: the sound manager, the save store, the display set-up.
        Assert.Contains("libsound_awake", first);
        Assert.Contains(first, l => l.StartsWith("display: screen 960x640, resolution 960x640", StringComparison.Ordinal));
        AssertSplashShown(Path.Combine(shots.Path, "first.png"));

        var afterFirst = Stored(prefs.Path);
        Assert.Equal("1", afterFirst["int/data_init"]);
        Assert.Equal("5", afterFirst["int/other_data210"]);
        Assert.Equal("5", afterFirst["int/other_data211"]);
        Assert.Equal("1", afterFirst["int/other_data213"]);
        Assert.Equal(2048, afterFirst.Keys.Count(k => k.StartsWith("int/other_data", StringComparison.Ordinal)));

        // The player's choices of the first run: a background, a quieter bell, style A.
        var p = Preferences.Open(prefs.Path);
        p.SetInt("other_data100", 2);
        p.SetInt("other_data210", 3);
        p.SetInt("other_data213", 0);
        p.Close();
        var beforeSecond = Stored(prefs.Path);

        var second = RunOnce(prefs.Path, Path.Combine(shots.Path, "second.png"));
        Assert.DoesNotContain(second, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(FirstRunLine, second);
        Assert.DoesNotContain("data first", second);
        Assert.Contains("data chk_b 0", second);
        AssertSplashShown(Path.Combine(shots.Path, "second.png"));
        Assert.Equal(beforeSecond, Stored(prefs.Path));
    }
}
