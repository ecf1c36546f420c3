/*
 * Checks that a save cut off by the death of its process still leaves a preferences file that
 * parses and holds the values of one single round. Each pass starts a helper process that saves in
 * a loop, kills it after a random wait, and compares the file's entries from this process. The
 * passes share one folder, so later ones run among whatever earlier kills left.
 */
using System.Diagnostics;

namespace LevelCrossing.Tests.Settings;

[Collection(nameof(PrefsKillTests))]
public class PrefsKillTests
{
    /// <summary>The test helper in a process of its own, saving preferences in <paramref name="dir"/> over and over.</summary>
    static Process StartSaver(string dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"));
        psi.ArgumentList.Add("prefs-loop");
        psi.ArgumentList.Add(dir);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task A_process_killed_at_random_moments_while_saving_always_leaves_a_whole_file()
    {
        const int kills = 25;
        int seed = Environment.TickCount;
        var random = new Random(seed);
        using var folder = new PrefsFolder();
        for (int k = 0; k < kills; k++)
        {
            using var saver = StartSaver(folder.Dir);
            try
            {
                var ready = await saver.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("ready", ready);
                await Task.Delay(random.Next(0, 120));
            }
            finally
            {
                // Runs after a failed assertion or timeout too; waiting for the exit means the
                // helper can't be writing during the read below.
                saver.Kill();
                saver.WaitForExit();
            }

            var stored = folder.Stored(); // throws when the file is not whole
            // The round number predicts the rest: round 7 needs 7 in each slot, 3.5 in half and
            // "round 7" as text, so a mix of two rounds is caught.
            int round = stored["round"].Int;
            Assert.True(round >= 1, $"seed {seed}, kill {k}");
            for (int i = 0; i < LevelCrossing.TestHelper.Program.LoopSlots; i++)
                Assert.Equal(PrefValue.Of(round), stored["slot" + i]);
            Assert.Equal(PrefValue.Of(round * 0.5f), stored["half"]);
            Assert.Equal(PrefValue.Of($"round {round}"), stored["text"]);
        }

        // What a kill left half-written is cleared away by the next start.
        Preferences.Open(folder.Dir);
        Assert.Empty(folder.Others());
    }
}
