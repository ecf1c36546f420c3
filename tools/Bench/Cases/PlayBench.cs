using System.Diagnostics;
using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Lib;
using LevelCrossing.Platform;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.Bench;

/// <summary>
/// The busiest real play scene: style B ("SceneBook") as the game starts it, trains both ways with lettering, the
/// crossing closed with its bell ringing, and three fingers on the three train buttons, each pressing again as soon as
/// its button's last press has played (the fastest the strip takes them), until the train layers hold their 600
/// placements; then on at the limit, and then with no finger down while the trains run. Frame cost of the world's
/// step and the drawing list (p50, p99, max) and managed allocation per frame in each phase. The whole run is made
/// once to warm up and measured on the scene loaded again.
/// </summary>
public sealed class PlayBench : IBenchCase
{
    const int Limit = 600, MaxFillFrames = 2400, PressingFrames = 120, RunningFrames = 120;
    // A button's press plays 0.36 s.
    const int PressFrames = 23;

    public string Name => "play";

    readonly record struct Figures(double P50, double P99, double Max, double Bytes, int Frames);

    public bool Run(BenchReport report)
    {
        var prefs = Path.Combine(Path.GetTempPath(), "lc-bench-play-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        var engine = host.Engine;
        engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        engine.Trace.KeepInMemory = false; // as in the window, where nothing keeps the trace
        Preferences.Open(prefs).AttachTo(engine);
        engine.Boot();
        paramDat.optD_set(paramDat.OPT.sousa, 1);
        paramDat.optD_set(paramDat.OPT.arrow, (int)paramDat.ARROW_PAT.rl);
        paramDat.optD_set(paramDat.OPT.kyakusha, (int)paramDat.KYAKUSHA_PAT.hira);
        var list = new DrawList();
        Round(host, list, 1);
        var (fill, pressing, running, trains, placements) = Round(host, list, 2);
        int drawn = list.Count;
        engine.Shutdown();
        paramSE.lampSound_Flg(false);
        try { Directory.Delete(prefs, true); } catch (IOException) { }

        report.Line($"  {trains} trains and {placements} placements after {fill.Frames} frames of pressing; {drawn} pictures drawn at the end");
        bool ok = true;
        foreach (var (what, f) in new[] { ("sending trains", fill), ("pressing at the limit", pressing), ("trains running, no finger", running) })
        {
            report.Figure($"{what}: step and drawing list p50", f.P50, "ms/frame");
            ok &= report.Figure($"{what}: step and drawing list p99", f.P99, "ms/frame", 1);
            report.Figure($"{what}: step and drawing list max", f.Max, "ms/frame");
        }
        report.Figure("allocation per frame while sending trains (train and effect copies)", fill.Bytes, "bytes");
        report.Figure("allocation per frame pressing at the limit (an effect each touch)", pressing.Bytes, "bytes");
        ok &= report.Figure("allocation per frame with the trains running", running.Bytes, "bytes", 0);
        return ok;
    }

    static (Figures fill, Figures pressing, Figures running, int trains, int placements) Round(HeadlessHost host, DrawList list, int seed)
    {
        var engine = host.Engine;
        engine.Scenes.Load("SceneBook");
        host.Step(2);
        Device.SeedRandom(seed);
        if (engine.FindObjectOfType<ManagerFumikiri>() is null) throw new InvalidOperationException("SceneBook has no ManagerFumikiri");
        var layers = new[] { ScreenPlace.FindActive(engine, "Picture/Train_Front")!, ScreenPlace.FindActive(engine, "Picture/Train_Back")! };
        var buttons = Enumerable.Range(0, 4).Select(i => ScreenPlace.FindActive(engine, "Under_Area/UnderBtn_" + i)!).ToArray();
        var at = buttons.Select(ScreenPlace.TapPoint).ToArray();
        host.Touches.Down(0, at[0]);
        host.Step();
        host.Touches.Up(0, at[0]);
        host.Step(150);

        // Fingers 1 to 3 on the train buttons: down again as soon as the button's last press has played (at the limit,
        // where a press plays nothing, as often as a press would take), up a frame later.
        var held = new bool[4];
        var last = new int[4];
        int frame = 0;
        bool Press()
        {
            frame++;
            for (int b = 1; b <= 3; b++)
            {
                if (held[b]) host.Touches.Up(b, at[b]);
                else if (frame - last[b] >= PressFrames && buttons[b].GetComponent<Obj_endact>() is null
                         && libAnim.chkTag(buttons[b], ListAnimTag.BTN1_WAIT))
                {
                    host.Touches.Down(b, at[b]);
                    last[b] = frame;
                }
                else continue;
                held[b] = !held[b];
            }
            return true;
        }
        int Placements() => layers.Sum(Count);

        var ticks = new long[MaxFillFrames];
        var sw = new Stopwatch();
        Figures Phase(Func<bool> input, int maxFrames)
        {
            int n = 0;
            long allocated = 0;
            for (; n < maxFrames && input(); n++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step();
                list.Build(engine);
                sw.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                ticks[n] = sw.ElapsedTicks;
            }
            if (n == 0) throw new InvalidOperationException("a phase of no frames");
            var sorted = ticks[..n];
            Array.Sort(sorted);
            double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
            return new Figures(Ms(sorted[n / 2]), Ms(sorted[Math.Min(n - 1, (int)(n * 0.99))]), Ms(sorted[n - 1]), (double)allocated / n, n);
        }

        var fill = Phase(() => Press() && Placements() < Limit, MaxFillFrames);
        int placements = Placements(), trains = layers.Sum(l => l.ChildCount);
        var pressing = Phase(Press, PressingFrames);
        for (int b = 1; b <= 3; b++)
            if (held[b]) host.Touches.Up(b, at[b]);
        // The last presses play out and send what they send.
        host.Step(PressFrames + 2);
        var running = Phase(() => true, RunningFrames);
        if (layers.Sum(l => l.ChildCount) == 0) throw new InvalidOperationException("the trains were gone before the last phase ended");
        return (fill, pressing, running, trains, placements);
    }

    static int Count(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += Count(o.GetChild(i));
        return n;
    }
}
