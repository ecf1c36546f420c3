/*
 * Runs the desktop program's Main inside the test process and judges it by its exit code, its
 * trace file and the preferences it leaves on disk. Run writes the input script, starts the
 * program and hands back all three. The tests then search the trace, where each line they split
 * starts with a frame number and then a kind.
 */
using System.Text.Json;

namespace LevelCrossing.Tests.Screens;

/// <summary>The title through the headless command line: what a bug report would replay.</summary>
public class TitleCommandLineTests
{
    /// <summary>
    /// The new Guid in each name gives every run its own files and an empty preferences folder, so
    /// it starts as a first run.
    /// </summary>
    static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-{name}");

    internal static (int code, string[] trace, string prefs) Run(string script, int frames = 900)
    {
        var input = Temp("input.txt");
        var trace = Temp("trace.txt");
        var prefs = Temp("prefs");
        File.WriteAllText(input, script);
        Log.ToConsole = false;
        // The fixed seed keeps random choices the same from run to run. The trace is read only
        // after Main has returned.
        int code = LevelCrossing.Desktop.Program.Main(new[]
        {
            "--headless", "--frames", frames.ToString(), "--seed", "7", "--input", input, "--trace", trace, "--prefs", prefs,
            "--content", Path.Combine(AppContext.BaseDirectory, "content"),
        });
        return (code, File.ReadAllLines(trace), Path.Combine(prefs, Preferences.FileName));
    }

    [Theory]
    [InlineData("300 back", 300)]                                // on the title
    [InlineData("300 tap @Btn_Start\n306 back", 306)]            // during the start animation
    [InlineData("300 tap @Btn_Webpage\n320 back", 320)]          // while the homepage question is open
    public void The_back_key_quits_through_the_final_save_with_status_0(string script, int frame)
    {
        var (code, trace, prefs) = Run(script);
        Assert.Equal(0, code);
        Assert.Contains($"{frame} quit", trace);
        // With 900 frames asked for, a line numbered above the quit's frame would show that the
        // run went on.
        Assert.All(trace, l => Assert.True(long.Parse(l.Split(' ')[0]) <= frame, "the run went on after the quit: " + l));
        Assert.DoesNotContain(trace, l => l.EndsWith(" scene SceneBook") || l.EndsWith(" scene SceneCamera"));
        using var saved = JsonDocument.Parse(File.ReadAllBytes(prefs));
        Assert.Equal(1, saved.RootElement.GetProperty("int").GetProperty("data_init").GetInt32());
    }

    [Fact]
    public void The_walk_of_the_readme_reaches_play_and_rings_the_crossing_without_an_error()
    {
        // Frame numbers here count from the start of the run. The last tap, at 600, leaves 400
        // frames for the crossing to sound.
        var (code, trace, _) = Run("300 tap @Btn_Start\n340 tap @Ad_Close\n600 tap @UnderBtn_0\n", 1000);
        Assert.Equal(0, code);
        Assert.Contains(trace, l => l.EndsWith(" scene SceneBook"));
        Assert.Contains(trace, l => l.Contains(" sound start ") && l.Contains("clip=Keihou_1"));
        Assert.DoesNotContain(trace, l => l.Split(' ')[1] == "error");
    }
}
