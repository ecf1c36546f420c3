using System.Diagnostics;
using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Frame;
using LevelCrossing.Lib;
using LevelCrossing.Platform;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.Bench;

/// <summary>
/// The crossing at its busiest: the play canvas with a background, a crossing pair blinking with its barrier down
/// and its bell ringing, and as many trains as the two train layers may hold (600 placements, the limit of the
/// under-button strip), all types, all letterings, both ways. Per-frame cost of the world's step and of the drawing
/// list built from it, and what a frame allocates while the trains run, with the bell ringing and with it silent.
/// </summary>
public sealed class CrossingBench : IBenchCase
{
    const int PlacementLimit = 600;
    const int Rounds = 5, WarmFrames = 20, MeasuredFrames = 120;

    public string Name => "crossing";

    public bool Run(BenchReport report)
    {
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        var engine = host.Engine;
        engine.Trace.KeepInMemory = false; // as in the window, where nothing keeps the trace
        libSave.dataInit((int)paramSave.DAT.all_max, 4);
        paramSave.dInit(false);
        paramDat.optD_set(paramDat.OPT.sousa, 1);
        paramDat.setWidth(960);
        SceneObject.Create("canvasField").AddComponent<canvasField>().PushStart();
        SceneObject.Create("libSound").AddComponent<libSound>().init();

        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Place("Prefabs/Haikei/Haikei_1", canvas).FindChild("Rails")!.SetActive(true);
        var back = SceneObject.Create("TrainB", canvas);
        back.LocalPosition = new Vector3(0, -176, 0);
        var front = SceneObject.Create("TrainF", canvas);
        front.LocalPosition = new Vector3(0, -176, 0);
        var crossing = Place("Prefabs/Fumikiri/Shadanki1", canvas);
        var units = crossing.Children.Select(c => c.GetComponent<pFumikiri>()!).ToArray();
        foreach (var u in units) u.restart();
        host.Step();
        foreach (var u in units) u.fumiStep();
        foreach (var u in units) u.fumiStep();
        var bar = crossing.FindChild("Left/Bar")!;
        host.StepUntil(() => libAnim.chkTag(bar, ListAnimTag.SHADANKI1_BAR_WAIT_CLOSE), 300);

        var template = Assets.LoadTemplate("Prefabs/Train/TrainSet") ?? throw new InvalidOperationException("no Prefabs/Train/TrainSet");
        var list = new DrawList();
        double bestStep = double.MaxValue, bestDraw = double.MaxValue, stepBytes = 0, drawBytes = 0;
        int placements = 0, trains = 0, drawn = 0;
        // The shortest run of a train takes 185 frames: each measurement starts with a fresh set of trains.
        var sw = new Stopwatch();
        (double ns, double bytes) MeasureFrames(bool draw)
        {
            (placements, trains) = Launch(template, front, back);
            for (int i = 0; i < WarmFrames; i++) { host.Step(); list.Build(engine); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                host.Step();
                if (draw) list.Build(engine);
            }
            drawn = Math.Max(drawn, list.Count);
            sw.Stop();
            double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;
            int running = front.ChildCount + back.ChildCount;
            if (running != trains) throw new InvalidOperationException($"only {running} of {trains} trains ran through the measurement");
            foreach (var layer in new[] { front, back })
                for (int i = layer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(layer.GetChild(i));
            host.Step();
            return (sw.Elapsed.TotalMilliseconds * 1e6 / MeasuredFrames, bytes);
        }
        // The bell rings in the first measurement only; the others are the lamps blinking with the bell silent.
        Device.SeedRandom(0);
        double bellBytes = MeasureFrames(draw: false).bytes;
        paramSE.lampSound_Flg(false);
        for (int round = 0; round < Rounds; round++)
        {
            Device.SeedRandom(round);
            var (ns, bytes) = MeasureFrames(draw: false);
            bestStep = Math.Min(bestStep, ns);
            stepBytes = Math.Max(stepBytes, bytes);
            (ns, bytes) = MeasureFrames(draw: true);
            bestDraw = Math.Min(bestDraw, ns);
            drawBytes = Math.Max(drawBytes, bytes);
        }
        engine.Shutdown();

        report.Line($"  {trains} trains, {placements} placements under the two train layers, {drawn} pictures drawn");
        bool ok = report.Figure("frame: world step", bestStep / 1000, "µs/frame", 1000);
        ok &= report.Figure("frame: world step and drawing list", bestDraw / 1000, "µs/frame", 2000);
        ok &= report.Figure("managed allocation per frame while the trains run", stepBytes, "bytes", 0);
        ok &= report.Figure("  the same with the drawing list", drawBytes, "bytes", 0);
        ok &= report.Figure("  the same with the bell ringing", bellBytes, "bytes", 0);
        return ok;
    }

    static SceneObject Place(string template, SceneObject parent)
    {
        var t = Assets.LoadTemplate(template) ?? throw new InvalidOperationException("no " + template);
        return libSprite.duplicatePrefab(t, t.Name, Vector3.Zero, parent);
    }

    /// <summary>Trains of every type and lettering, both ways, until the layers hold the limit: the left-running ones on
    /// the upper track, spread along their runs so that all of them are on their way for the whole measurement.</summary>
    static (int placements, int trains) Launch(SceneObject template, SceneObject front, SceneObject back)
    {
        int trains = 0;
        while (Count(front) + Count(back) < PlacementLimit)
        {
            bool left = trains % 2 == 1;
            var layer = left ? back : front;
            var set = libSprite.duplicatePrefab(template, "_train_set", new Vector3(0, left ? 96 : 0, 0), layer).GetComponent<pTrain>()!;
            paramDat.optD_set(paramDat.OPT.kyakusha, trains / 3 % 4);
            set.trainPushB(left ? paramDat.ARROW_PAT.left : paramDat.ARROW_PAT.right, static () => { }, (paramDat.TRAIN_PAT)(trains % 3), -1);
            trains++;
        }
        return (Count(front) + Count(back), trains);
    }

    static int Count(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += Count(o.GetChild(i));
        return n;
    }
}
