/*
 * Loads a play scene for each style, window shape and crossing type and measures the rectangles of
 * its objects in the engine's display units, with y growing upwards. The crossing's images are
 * checked once at rest and once after taps have closed it, since its moving parts reach other
 * places then. Rails and background are measured last, in the closed state.
 */
using LevelCrossing.Crossing;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Where the play scenes put things on every window shape from 4:3 to 21:9: the whole crossing on the screen,
/// the picture covering it, and in style B the crossing's feet and both tracks above the strip.</summary>
public class PlaySceneLayoutTests
{
    /// <summary>
    /// Two styles, four window sizes and four crossing types make 32 cases.
    /// </summary>
    public static TheoryData<bool, int, int, int> Shapes()
    {
        var d = new TheoryData<bool, int, int, int>();
        foreach (var b in new[] { false, true })
            foreach (var (w, h) in new[] { (1024, 768), (960, 640), (1280, 720), (1680, 720) })
                for (int type = 0; type < 4; type++) d.Add(b, w, h, type);
        return d;
    }

    static ScreenRect Rect(SceneObject o) => ScreenPlace.OfRect(o)!.Value;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_crossing_shows_closed_and_open_and_in_style_B_stands_above_the_strip(bool typeB, int width, int height, int type)
    {
        using var p = new PlayWorld(typeB, width, height, options: [(OPT.shadanki, type), (OPT.arrow, (int)ARROW_PAT.rl)]);
        float sw = p.W.Engine.Display.Width, sh = p.W.Engine.Display.Height;
        // Bottom plus height is the strip's top edge; style A has no strip, so both limits become
        // 0, the screen's lower edge.
        float floor = typeB ? Rect(p.Find("Canvas/Under_Area")).Bottom + Rect(p.Find("Canvas/Under_Area")).Height : 0;
        float bandTop = typeB ? Rect(p.Find("Canvas/Under_Bg")).Bottom + Rect(p.Find("Canvas/Under_Bg")).Height : 0;

        void Check(string when)
        {
            foreach (var o in p.Set((SHADANKI_SET)type).DepthFirst(false))
            {
                // Objects without an Image draw no picture of their own here, so their rectangles
                // are not held to the limits.
                if (o.GetComponent<Image>() == null) continue;
                var r = Rect(o);
                string what = $"{o.Path} {when} at {r}";
                Assert.True(r.Left >= -0.5f && r.Left + r.Width <= sw + 0.5f && r.Bottom + r.Height <= sh + 0.5f, what + " leaves the screen");
                // This also stands for the screen's lower edge, which the check before leaves out:
                // in style A the limit is 0, less half a unit for rounding.
                Assert.True(r.Bottom >= MathF.Max(floor, bandTop) - 0.5f, what + " is hidden under the strip");
            }
        }
        Check("at rest");
        // Style B closes the crossing with one press of its button; style A needs two steps, lamps
        // first and then the barrier.
        if (typeB) p.Tap(PlayWorld.At(p.Find("Canvas/Under_Area/UnderBtn_0")));
        else
        {
            p.Tap(p.Sky);
            p.Tap(p.Sky);
        }
        p.W.Host.StepUntil(() => p.State == F_ANIM.F_ON, 300);
        p.Step(31);
        Check("closed and lit");

        // Both tracks' rails lie above the strip, and the shown background with its side pieces covers the screen's width.
        var rails = p.Find("Canvas/Picture/Haikei").DepthFirst().First(o => o.Name == "Rails" && o.ActiveInHierarchy);
        Assert.True(p.TrainF.WorldPosition.Y > MathF.Max(floor, bandTop) + 8, "the lower rail is hidden");
        // The other track only has to be higher than the lower one, which has just been shown to
        // clear the strip.
        Assert.True(rails.WorldPosition.Y > p.TrainF.WorldPosition.Y);
        var bg = rails.Parent!;
        // The side pieces may reach further out than the background itself, so the outermost edge
        // of the two counts.
        float left = new[] { bg, bg.FindChild("Side_L")! }.Min(o => Rect(o).Left);
        float right = new[] { bg, bg.FindChild("Side_R")! }.Max(o => Rect(o).Left + Rect(o).Width);
        Assert.True(left <= 0 && right >= sw, $"the background spans {left}..{right} of {sw}");
        // Vertically the background must reach the screen's top and begin no higher than the
        // strip's band, or a bare stripe would show between them.
        Assert.True(Rect(bg).Bottom + Rect(bg).Height >= sh - 0.5f && Rect(bg).Bottom <= MathF.Max(bandTop, 0) + 0.5f,
            $"the background {Rect(bg)} leaves a gap on a {sw} x {sh} screen");
    }
}
