using System.Numerics;
using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// Seeded random play over both scenes: taps, long presses, two fingers, the strip's buttons, the option panel, and
/// the choices a parent makes on it (crossing type, direction, train type) at any moment. Once the input stops and
/// the crossing is walked home, it must come to rest: state OFF, lamps dark, bell silent, no train, nothing of the
/// crossing still moving.
/// </summary>
public class PlaySceneMonkeyTests
{
    const int Frames = 2400;

    public static TheoryData<bool, int> Runs()
    {
        var d = new TheoryData<bool, int>();
        for (int seed = 1; seed <= 16; seed++)
        {
            d.Add(false, seed);
            d.Add(true, seed);
        }
        return d;
    }

    static bool Inside(ScreenRect r, Vector2 v) =>
        v.X >= r.Left - 20 && v.X <= r.Left + r.Width + 20 && v.Y >= r.Bottom - 20 && v.Y <= r.Bottom + r.Height + 20;

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_play_ends_with_the_crossing_at_rest_once_input_stops(bool typeB, int seed)
    {
        using var p = new PlayWorld(typeB, options: (OPT.arrow, (int)ARROW_PAT.rl));
        Device.SeedRandom(seed);
        var rng = new Random(seed);
        var panel = p.Find("Option_Panel");
        float sw = p.W.Engine.Display.Width, sh = p.W.Engine.Display.Height;
        var down = new int[2];
        string log = "";

        Vector2 Spot()
        {
            if (typeB && p.Find("Canvas/Under_Area").ActiveSelf && rng.Next(3) > 0)
                return PlayWorld.At(p.Find($"Canvas/Under_Area/UnderBtn_{rng.Next(4)}")) + new Vector2(rng.Next(-60, 61), rng.Next(-40, 41));
            while (true)
            {
                var v = new Vector2(rng.Next((int)sw), rng.Next((int)sh));
                // The way back to the title would end this scene: not a thing to press here.
                if (!panel.ActiveSelf || !Inside(ScreenPlace.OfRect(p.Find("Option_Panel/Board/Btn_BackTitle"))!.Value, v)) return v;
            }
        }

        for (int f = 0; f < Frames; f++)
        {
            for (int finger = 0; finger < 2; finger++)
            {
                if (down[finger] > 0 && --down[finger] == 0) p.Up(Spot(), finger);
                else if (down[finger] == 0 && rng.Next(finger == 0 ? 12 : 60) == 0)
                {
                    // Mostly taps, some presses held on, now and then one long enough to open the panel.
                    down[finger] = rng.Next(10) switch { < 6 => rng.Next(1, 19), < 9 => rng.Next(19, 120), _ => 700 };
                    var at = Spot();
                    p.Down(at, finger);
                    log += $"{f}:{finger}@{at} ";
                }
                else if (down[finger] > 0 && rng.Next(8) == 0) p.Move(Spot(), finger);
            }
            if (rng.Next(400) == 0)
            {
                var (opt, max) = rng.Next(3) switch { 0 => (OPT.shadanki, 4), 1 => (OPT.arrow, 3), _ => (OPT.train, 4) };
                int v = rng.Next(max);
                optD_set(opt, v);
                p.Mng.optChange(opt, v);
                log += $"{f}:{opt}={v} ";
            }
            p.Step();
        }
        for (int finger = 0; finger < 2; finger++)
            if (down[finger] > 0) p.Up(Spot(), finger);
        p.Step();

        // In the automatic mode (the panel may have been set to it) the crossing runs by itself for ever: taps only now.
        optD_set(OPT.sousa, 1);
        // Walk home: the panel closes by itself, the trains run out, and the crossing is stepped on while it asks for it.
        if (panel.ActiveSelf) p.W.Host.StepUntil(() => !panel.ActiveSelf, 900);
        var home = typeB ? PlayWorld.At(p.Find("Canvas/Under_Area/UnderBtn_0")) : p.Sky;
        for (int f = 0; f < 8000 && (p.State != F_ANIM.OFF || p.Trains.Count > 0 || p.Mng.waitFlg()); f++)
        {
            if (p.Trains.Count == 0 && p.Shown.All(u => u.fumiNextOk()) && p.State != F_ANIM.OFF && f % 120 == 0) p.Tap(home);
            else p.Step();
        }
        // Effects and button presses play out.
        p.Step(240);

        string why = $"seed {seed}: {log}";
        Assert.True(p.Shown.All(u => u.nowAnim == F_ANIM.OFF), $"{why}\nstate {string.Join(",", p.Shown.Select(u => u.nowAnim))}");
        Assert.Empty(p.Trains);
        Assert.False(nowTrain(), why);
        foreach (var type in Enumerable.Range(0, 4))
            foreach (var u in p.Units((SHADANKI_SET)type))
            {
                var lamps = u.SceneObject.DepthFirst(true).First(o => o.Name == "Lamps");
                Assert.True(lamps.Children.Where(c => c.Name is "Left" or "Right" or "Center" or "Lamp").All(c => !c.ActiveSelf), $"{why}\nlit: {lamps.Path}");
                Assert.Equal(0f, lamps.LocalEulerAngles.Z, 0.01f);
                Assert.Null(u.SceneObject.FindChild("Bar")!.GetComponent<Obj_endact>());
            }
        int lines = p.W.Engine.Trace.Lines.Count;
        p.Step(180);
        Assert.DoesNotContain(p.W.Engine.Trace.Lines.Skip(lines), l => l.Contains("clip=Keihou_"));
        Assert.Equal(0, TweenSystem.Current.RunningCount);
        Assert.Empty(p.W.Errors);
    }
}
