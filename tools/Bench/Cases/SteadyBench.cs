using LevelCrossing.Crossing;
using LevelCrossing.Lib;
using LevelCrossing.Platform;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.Bench;

/// <summary>
/// Steady play and the garbage collector: ten minutes of game time in each play style with trains running, after a
/// minute to settle, counting the collections and the managed allocation. Style A runs in the automatic mode (the
/// crossing and its trains cycle by themselves, nothing is touched); style B has a finger on a train button of the
/// strip each time the last train has gone. Goal: no collection in those ten minutes.
/// </summary>
public sealed class SteadyBench : IBenchCase
{
    const int Settle = 3600, Minutes10 = 36_000, PressEvery = 300;

    public string Name => "steady";

    public bool Run(BenchReport report)
    {
        bool ok = true;
        foreach (var typeB in new[] { false, true })
        {
            var (collections, bytes, trains) = Play(typeB);
            var style = typeB ? "style B, a train button pressed whenever the last train has gone" : "style A, automatic mode";
            report.Line($"  {style}: {trains} trains in ten minutes");
            ok &= report.Figure($"{(typeB ? "style B" : "style A")}: collections in ten minutes of play", collections, "collections", 0);
            report.Figure($"{(typeB ? "style B" : "style A")}: managed allocation per frame", (double)bytes / Minutes10, "bytes");
        }
        return ok;
    }

    static (int collections, long bytes, int trains) Play(bool typeB)
    {
        var prefs = Path.Combine(Path.GetTempPath(), "lc-bench-steady-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        var engine = host.Engine;
        engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        engine.Trace.KeepInMemory = false; // as in the window
        Preferences.Open(prefs).AttachTo(engine);
        try
        {
            engine.Boot();
            paramDat.optD_set(paramDat.OPT.sousa, typeB ? 1 : 0);
            engine.Scenes.Load(typeB ? "SceneBook" : "SceneCamera");
            host.Step(2);
            Device.SeedRandom(1);
            var mng = engine.FindObjectOfType<ManagerFumikiri>() ?? throw new InvalidOperationException("no play scene manager");
            int trains = 0;
            bool shown = false;
            // A train is on the screen while the train layers hold more than themselves.
            bool Running() => typeB ? mng.trainPlacements() > 2 : paramDat.nowTrain();
            void Frame(int f)
            {
                if (typeB && f % PressEvery == 0 && !Running() && ScreenPlace.FindActive(engine, "Under_Area/UnderBtn_1") is { } button)
                {
                    host.Touches.Down(0, ScreenPlace.TapPoint(button));
                    host.Step();
                    host.Touches.Up(0, ScreenPlace.TapPoint(button));
                }
                host.Step();
                if (Running() && !shown) trains++;
                shown = Running();
            }
            for (int f = 0; f < Settle; f++) Frame(f);
            GC.Collect();
            int before = GC.CollectionCount(0); // every collection counts in generation 0
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            trains = 0;
            for (int f = 0; f < Minutes10; f++) Frame(f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            int collections = GC.CollectionCount(0) - before;
            return (collections, allocated, trains);
        }
        finally
        {
            engine.Shutdown();
            paramSE.lampSound_Flg(false);
            paramDat.endTrain(false);
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
    }
}
