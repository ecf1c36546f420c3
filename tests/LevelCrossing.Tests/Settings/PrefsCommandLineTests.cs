/*
 * Runs the desktop program's Main inside the test process, headless for ten frames, over a
 * preferences file of random bytes. The checks then follow what the run left behind: its exit
 * code, one log line, the untouched bytes under another name, and a new file holding the first-run
 * values.
 */
namespace LevelCrossing.Tests.Settings;

public class PrefsCommandLineTests
{
    [Fact]
    public void A_run_over_a_corrupt_preferences_file_starts_from_the_defaults_keeps_the_file_aside_and_says_so_once()
    {
        using var folder = new PrefsFolder();
        var garbage = new byte[700];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(folder.File, garbage);
        var trace = Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-trace.txt");
        // The switch is static and outlives this test, so the finally block puts the old value
        // back even when the run throws.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            int code = LevelCrossing.Desktop.Program.Main(new[]
            {
                "--headless", "--frames", "10", "--trace", trace, "--prefs", folder.Dir,
                "--content", Path.Combine(AppContext.BaseDirectory, "content"),
            });
            Assert.Equal(0, code);
        }
        finally { Log.ToConsole = console; }

        var said = Assert.Single(File.ReadAllLines(trace), l => l.Contains("preferences"));
        Assert.Contains("cannot be read", said);
        var aside = Assert.Single(folder.Others());
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(folder.Dir, aside)));
        var stored = folder.Stored();
        Assert.Equal(PrefValue.Of(1), stored["data_init"]);
        Assert.Equal(PrefValue.Of(5), stored["other_data210"]);
        Assert.Equal(PrefValue.Of(5), stored["other_data211"]);
        Assert.Equal(PrefValue.Of(1), stored["other_data213"]);
        File.Delete(trace);
    }
}
