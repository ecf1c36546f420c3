/*
 * Times paramSave.save on preferences kept in a temporary folder of their own. Run separates what
 * the calling thread spends in save from the time until WaitForWrites returns. A wait comes before
 * each timed group, so that earlier background writing does not run into it. Only the main-thread
 * time after a change decides the result.
 */
using LevelCrossing.Platform;
using LevelCrossing.Settings;

namespace LevelCrossing.Bench;

/// <summary>A full save of the 2048 slots and 4 time stamps: what it costs the main thread, and how long the file takes.</summary>
public sealed class SaveBench : IBenchCase
{
    public string Name => "save";

    public bool Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-bench-save-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine();
        var prefs = Preferences.Open(dir);
        prefs.AttachTo(engine);
        try
        {
            if (libSave.dataInit((int)paramSave.DAT.all_max, 4)) paramSave.dInit(false);
            prefs.WaitForWrites();

            // The option panel closes after a change: one slot differs, everything is written.
            int n = 0;
            void ChangedSave()
            {
                // n runs on across the measurements, so the value goes 0, 1, 2, 0 and differs from
                // the previous call's.
                paramDat.optD_set(paramDat.OPT.sound, n++ % 3);
                paramSave.save();
            }
            double changedNs = Measure.NanosPerCall(ChangedSave, 200);
            prefs.WaitForWrites();
            double unchangedNs = Measure.NanosPerCall(paramSave.save, 200);
            double bytes = Measure.BytesPerCall(ChangedSave, 50);
            prefs.WaitForWrites();
            // Here the wait is inside the timed call, so the background write counts too.
            double fileNs = Measure.NanosPerCall(() => { ChangedSave(); prefs.WaitForWrites(); }, 20, 5);

            bool ok = report.Figure("full save after a change, main thread", changedNs / 1e6, "ms", 2.0);
            report.Figure("full save without a change, main thread", unchangedNs / 1e6, "ms");
            report.Figure("managed allocation per save, main thread", bytes / 1024, "KiB");
            report.Figure("until the new file is on the disk (background)", fileNs / 1e6, "ms");
            report.Figure("file size", new FileInfo(prefs.FilePath!).Length / 1024.0, "KiB");
            return ok;
        }
        finally
        {
            // The engine, with the preferences attached, is shut down before their folder is
            // deleted.
            engine.Shutdown();
            Directory.Delete(dir, true);
        }
    }
}
