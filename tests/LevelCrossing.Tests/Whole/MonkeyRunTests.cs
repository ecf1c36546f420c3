using System.Diagnostics;

namespace LevelCrossing.Tests.Whole;

/// <summary>The seeded monkey over the whole game (the helper's "monkey" job), shorter than the hour it is made for.</summary>
[Collection(nameof(MonkeyRunTests))]
public class MonkeyRunTests
{
    static (int code, string output) Monkey(int seed, int frames)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"));
        foreach (var a in new[] { "monkey", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(240_000)) { p.Kill(true); return (-1, "the monkey took longer than four minutes"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result + error.Result);
    }

    // Seed 1 pressed the homepage button while the title's camera check was about to ask its own question.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void Random_play_of_the_whole_game_writes_no_error_and_leaves_every_crossing_at_rest(int seed)
    {
        var (code, output) = Monkey(seed, 30_000);
        Assert.True(code == 0, output);
        Assert.Matches($@"^seed {seed}: 3\d{{4}} frames in ", output);
        Assert.Contains("SceneTitle", output);
    }
}
