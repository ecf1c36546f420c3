using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The real game killed with SIGKILL at random moments while it saves: the game's own executable runs headless with an
/// input script that starts the play scene from the title (a full save) and goes back through the option panel (a
/// full save) over and over, as fast as it can, and is killed after a random time; the next start must read its
/// preferences. Several folders are worked at once; each keeps its preferences from kill to kill, as a device would.
/// </summary>
internal static class KillSaves
{
    // Headless runs go far faster than real time: enough rounds that a run outlasts the longest wait before its kill.
    const int Cycle = 1100, Cycles = 600;

    /// <summary>The script: the title's start, the advertising card closed, a hold that shows the option button and one
    /// on it that opens the panel, a background chosen (a save with nothing changed writes nothing), the panel's way back.</summary>
    static string Script()
    {
        var s = new StringBuilder();
        for (int c = 0; c < Cycles; c++)
        {
            int t = c * Cycle;
            s.Append(CultureInfo.InvariantCulture, $"{t + 400} tap @Btn_Start\n{t + 470} tap @Ad_Close\n");
            s.Append(CultureInfo.InvariantCulture, $"{t + 700} down 864 544\n{t + 790} up\n{t + 900} down 864 544\n{t + 990} up\n{t + 1000} tap @Opt_Btn_0\n{t + 1060} tap @Btn_BackTitle\n");
        }
        return s.ToString();
    }

    public static int Run(int kills, int parallel)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "LevelCrossing.Desktop.dll");
        var root = Path.Combine(Path.GetTempPath(), "lc-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var script = Path.Combine(root, "saves.txt");
        File.WriteAllText(script, Script());
        int done = 0, unreadable = 0, saved = 0, midWrite = 0, replaced = 0;
        var failures = new List<string>();
        var wall = Stopwatch.StartNew();
        Parallel.For(0, parallel, new ParallelOptions { MaxDegreeOfParallelism = parallel }, lane =>
        {
            var rng = new Random(lane + 1);
            var prefs = Path.Combine(root, "prefs" + lane.ToString(CultureInfo.InvariantCulture));
            while (Interlocked.Increment(ref done) <= kills)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { game, "--headless", "--frames", (Cycle * Cycles).ToString(CultureInfo.InvariantCulture), "--prefs", prefs, "--input", script, "--mute" })
                    psi.ArgumentList.Add(a);
                var file = new FileInfo(Path.Combine(prefs, "prefs.json"));
                var before = file.Exists ? file.LastWriteTimeUtc : DateTime.MinValue;
                using var p = Process.Start(psi)!;
                p.OutputDataReceived += (_, _) => { };
                var errors = new StringBuilder();
                p.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (errors) errors.AppendLine(l); };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                Thread.Sleep(rng.Next(250, 2500));
                if (!p.HasExited) p.Kill(); // SIGKILL: no quit path, no last save
                p.WaitForExit();
                lock (errors)
                    if (errors.ToString().Contains("preferences file", StringComparison.Ordinal))
                        lock (failures) failures.Add(errors.ToString().Trim());
                if (Directory.Exists(prefs) && Directory.GetFiles(prefs, "*unreadable*").Length > 0)
                {
                    Interlocked.Increment(ref unreadable);
                    foreach (var f in Directory.GetFiles(prefs, "*unreadable*")) File.Delete(f);
                }
                file.Refresh();
                if (file.Exists) Interlocked.Increment(ref saved);
                // The run saved at least once before its kill: the file was replaced since it started.
                if (file.Exists && file.LastWriteTimeUtc > before) Interlocked.Increment(ref replaced);
                // A save cut off in the middle leaves its temporary file; the next start sweeps it away.
                if (Directory.Exists(prefs) && Directory.GetFiles(prefs, "*.tmp").Length > 0) Interlocked.Increment(ref midWrite);
            }
        });
        // The last state of each folder is read by the game's own reader one more time.
        foreach (var prefs in Directory.GetDirectories(root, "prefs*"))
        {
            var lines = new List<string>();
            void Note(LogKind k, string m) => lines.Add(m);
            Log.Written += Note;
            Preferences.Open(prefs);
            Log.Written -= Note;
            if (lines.Count > 0) { unreadable++; failures.AddRange(lines); }
        }
        Console.WriteLine($"{Math.Min(done, kills)} kills in {wall.Elapsed.TotalSeconds:0} s over {parallel} folders: {saved} times a preferences file was there, {replaced} runs that saved before their kill, {midWrite} kills in the middle of a write, {unreadable} unreadable");
        foreach (var f in failures.Take(10)) Console.WriteLine("  FAIL " + f);
        try { Directory.Delete(root, true); } catch (IOException) { }
        return unreadable == 0 && failures.Count == 0 ? 0 : 1;
    }
}
