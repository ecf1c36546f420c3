using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LevelCrossing.Tests.Whole;

/// <summary>The real game killed with SIGKILL while it saves (the helper's "kill-saves" job), fewer times than its 1,000.</summary>
[Collection(nameof(KillSavesTests))]
public class KillSavesTests
{
    [Fact]
    public async Task Killing_the_game_at_random_moments_while_it_saves_leaves_no_unreadable_preferences()
    {
        if (OperatingSystem.IsWindows()) return; // SIGKILL is a Unix signal
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"), "kill-saves", "24", "4" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await p.WaitForExitAsync(limit.Token);
        var text = await output + await error;
        Assert.True(p.ExitCode == 0, text);
        Assert.Matches(@"^24 kills in \d+ s over 4 folders: \d+ times a preferences file was there, \d+ runs that saved before their kill, \d+ kills in the middle of a write, 0 unreadable", text);
        // The kills must have come while the game was saving: most runs saved before theirs.
        Assert.True(int.Parse(Regex.Match(text, @"(\d+) runs that saved").Groups[1].Value, CultureInfo.InvariantCulture) >= 12, text);
    }
}
