using System.Numerics;
using LevelCrossing.Lib;
using LevelCrossing.Platform;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.Bench;

/// <summary>
/// From a touch to the picture: how many frames pass between the frame that receives a touch and the first
/// drawing list that it changed. Each case plays the same seeded start twice, with and without the input in
/// question, and compares the two drawing lists frame by frame: the first frame they differ in is the answer,
/// whatever else moves on the screen. The lift that lights the lamps is measured against a run in which the finger
/// stays down (so the touch effect is in both), the touch effect against a run without any touch.
/// </summary>
public sealed class TouchBench : IBenchCase
{
    const int InputFrame = 10, Frames = 30;

    public string Name => "touch";

    /// <summary>What a case does to the world on a frame, before that frame is stepped.</summary>
    delegate void Input(HeadlessHost host, int frame, Vector2 at);

    public bool Run(BenchReport report)
    {
        bool ok = true;
        foreach (var (scene, style) in new[] { ("SceneCamera", "style A"), ("SceneBook", "style B") })
        {
            // Down at the input frame and held, against no touch: the touch effect.
            ok &= Case(report, $"{style}: touch down to the touch effect", scene, "Effect",
                (h, f, at) => { if (f == InputFrame) h.Touches.Down(0, at); },
                (h, f, at) => { });
            if (scene != "SceneCamera") continue; // style B steps the crossing from its strip, not from a tap
            // Down a frame before and lifted at the input frame, against the same finger held: the lift steps the crossing.
            foreach (var type in new[] { paramDat.SHADANKI_SET.japan1, paramDat.SHADANKI_SET.japan2, paramDat.SHADANKI_SET.world1, paramDat.SHADANKI_SET.world2 })
                ok &= Case(report, $"{style}, {type}: lift to the lamps lit", scene, "Lamp",
                    (h, f, at) =>
                    {
                        if (f == InputFrame - 1) h.Touches.Down(0, at);
                        if (f == InputFrame) h.Touches.Up(0, at);
                    },
                    (h, f, at) => { if (f == InputFrame - 1) h.Touches.Down(0, at); }, type,
                    // The crossing's blink step lights its lamps from the frame after the one that switched them on;
                    // world2 has no arrow or lamp that shows at once, so its first change is that next frame.
                    goal: type == paramDat.SHADANKI_SET.world2 ? 1 : 0);
        }
        return ok;
    }

    /// <summary>The first frame the two runs draw differently, and the first they differ in a picture whose name
    /// holds <paramref name="picture"/> (the lamps, the effect): both should be the frame of the input.</summary>
    static bool Case(BenchReport report, string what, string scene, string picture, Input with, Input without,
        paramDat.SHADANKI_SET crossing = paramDat.SHADANKI_SET.japan1, int goal = 0)
    {
        var (a, shownA) = Play(scene, crossing, with);
        var (b, shownB) = Play(scene, crossing, without);
        IEnumerable<string> Changed(int f) => shownA[f].Except(shownB[f]).Concat(shownB[f].Except(shownA[f]))
            .Select(p => p[..p.IndexOf('|')]).Distinct().Order(StringComparer.Ordinal);
        int first = -1, named = -1;
        for (int f = 0; f < Frames && first < 0; f++)
            if (a[f] != b[f]) first = f;
        for (int f = 0; f < Frames && named < 0; f++)
            if (Changed(f).Any(n => n.Contains(picture, StringComparison.Ordinal))) named = f;
        if (first < 0)
        {
            report.Line($"  {what}: the input changed nothing in {Frames} frames");
            return false;
        }
        if (first < InputFrame)
        {
            report.Line($"  {what}: the two runs differ before the input (frame {first}): the start is not the same");
            return false;
        }
        bool ok = report.Figure(what + ": first changed drawing list", first - InputFrame, "frames", goal);
        report.Line($"    pictures it changed in that frame: {string.Join(", ", Changed(first))}");
        if (named < 0)
        {
            report.Line($"  {what}: no picture named *{picture}* changed in {Frames} frames");
            return false;
        }
        // The lamps themselves light from the frame after the one that switched them on, by the blink step's design;
        // what the child sees change at once is the arrow, the centre lamp or the effect.
        report.Figure(what + $": first change of a *{picture}* picture", named - InputFrame, "frames");
        return ok;
    }

    /// <summary>The scene as the game starts it, its drawing list hashed after each frame, with the pictures each frame shows.</summary>
    static (ulong[] hashes, HashSet<string>[] pictures) Play(string scene, paramDat.SHADANKI_SET crossing, Input input)
    {
        var prefs = Path.Combine(Path.GetTempPath(), "lc-bench-touch-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        var engine = host.Engine;
        engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        engine.Trace.KeepInMemory = false;
        Preferences.Open(prefs).AttachTo(engine);
        try
        {
            engine.Boot();
            paramDat.optD_set(paramDat.OPT.sousa, 1);
            paramDat.optD_set(paramDat.OPT.shadanki, (int)crossing);
            engine.Scenes.Load(scene);
            host.Step(2);
            Device.SeedRandom(1);
            host.Step(30); // everything at rest
            var at = new Vector2(engine.Display.Width * 0.5f, engine.Display.Height * 0.85f); // the sky, away from the buttons
            var list = new DrawList();
            var hashes = new ulong[Frames];
            var pictures = new HashSet<string>[Frames];
            for (int f = 0; f < Frames; f++)
            {
                input(host, f, at);
                host.Step();
                list.Build(engine);
                hashes[f] = Hash(list);
                pictures[f] = Pictures(list);
            }
            return (hashes, pictures);
        }
        finally
        {
            engine.Shutdown();
            paramSE.lampSound_Flg(false);
            paramDat.endTrain(false);
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
    }

    static ulong Hash(DrawList list)
    {
        var h = new HashCode();
        foreach (ref readonly var d in list.Commands)
        {
            h.Add(d.Kind);
            h.Add(d.Sprite?.Name);
            h.Add(d.P0); h.Add(d.P1); h.Add(d.P2); h.Add(d.P3);
            h.Add(d.T0); h.Add(d.T2);
            h.Add(d.Color.R); h.Add(d.Color.G); h.Add(d.Color.B); h.Add(d.Color.A);
            h.Add(d.String);
        }
        return (ulong)(uint)h.ToHashCode() << 32 | (uint)list.Count;
    }

    /// <summary>Each picture drawn, with where and how: "name|corner|colour".</summary>
    static HashSet<string> Pictures(DrawList list)
    {
        var drawn = new HashSet<string>(StringComparer.Ordinal);
        foreach (ref readonly var d in list.Commands)
            drawn.Add($"{d.Sprite?.Name ?? d.Kind.ToString()}|{d.P0}|{d.Color.R},{d.Color.G},{d.Color.B},{d.Color.A}");
        return drawn;
    }
}
