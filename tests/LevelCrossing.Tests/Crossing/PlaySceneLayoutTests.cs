/*
 * Builds the play scene at several window sizes and compares the screen rectangles of its parts
 * with the screen's edges and the top of style B's strip. Two theories share this approach: one
 * measures the crossing and background at rest and again when closed, the other the ground drawn
 * over the camera picture. Shapes and CameraShapes supply their cases. Heights count upwards from
 * the bottom of the screen, so Bottom + Height is a part's top edge, and half a pixel of slack
 * absorbs rounding.
 */
using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Tests.Screens;
using static LevelCrossing.Crossing.pFumikiri;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Where the play scenes put things on every window shape from 4:3 to 21:9: the whole crossing on the screen,
/// the picture covering it, in style B the crossing's feet and both tracks above the strip, and in camera mode the
/// ground the trains stand on over the camera picture.</summary>
public class PlaySceneLayoutTests
{
    /// <summary>
    /// Two styles, four sizes and four crossing types make 32 cases. The sizes are 4:3, 3:2, 16:9
    /// and 21:9.
    /// </summary>
    public static TheoryData<bool, int, int, int> Shapes()
    {
        var d = new TheoryData<bool, int, int, int>();
        foreach (var b in new[] { false, true })
            foreach (var (w, h) in new[] { (1024, 768), (960, 640), (1280, 720), (1680, 720) })
                for (int type = 0; type < 4; type++) d.Add(b, w, h, type);
        return d;
    }

    /// <summary>
    /// Value throws when the object has no screen rectangle, so a part that can't be measured fails
    /// the test instead of passing unnoticed.
    /// </summary>
    static ScreenRect Rect(SceneObject o) => ScreenPlace.OfRect(o)!.Value;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_crossing_shows_closed_and_open_and_in_style_B_stands_above_the_strip(bool typeB, int width, int height, int type)
    {
        using var p = new PlayWorld(typeB, width, height, options: [(OPT.shadanki, type), (OPT.arrow, (int)ARROW_PAT.rl)]);
        float sw = p.W.Engine.Display.Width, sh = p.W.Engine.Display.Height;
        // In style B, floor is the top edge of the button area and bandTop that of the band behind
        // it; whichever is higher limits the picture. Both are 0 in style A, which leaves the
        // screen's own bottom edge as the limit.
        float floor = typeB ? Rect(p.Find("Canvas/Under_Area")).Bottom + Rect(p.Find("Canvas/Under_Area")).Height : 0;
        float bandTop = typeB ? Rect(p.Find("Canvas/Under_Bg")).Bottom + Rect(p.Find("Canvas/Under_Bg")).Height : 0;

        void Check(string when)
        {
            foreach (var o in p.Set((SHADANKI_SET)type).DepthFirst(false))
            {
                // Objects without an Image only group others and draw no picture of their own, so
                // their rectangles are not held to the limits.
                if (o.GetComponent<Image>() == null) continue;
                var r = Rect(o);
                string what = $"{o.Path} {when} at {r}";
                Assert.True(r.Left >= -0.5f && r.Left + r.Width <= sw + 0.5f && r.Bottom + r.Height <= sh + 0.5f, what + " leaves the screen");
                Assert.True(r.Bottom >= MathF.Max(floor, bandTop) - 0.5f, what + " is hidden under the strip");
            }
        }
        Check("at rest");
        // Style B closes the crossing from one press of its button, while style A has to be
        // stepped on with a second tap before it reaches F_ON.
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
        Assert.True(rails.WorldPosition.Y > p.TrainF.WorldPosition.Y);
        var bg = rails.Parent!;
        // The side pieces widen the background on wide windows, so the outermost edges of the
        // three parts are compared with the screen.
        float left = new[] { bg, bg.FindChild("Side_L")! }.Min(o => Rect(o).Left);
        float right = new[] { bg, bg.FindChild("Side_R")! }.Max(o => Rect(o).Left + Rect(o).Width);
        Assert.True(left <= 0 && right >= sw, $"the background spans {left}..{right} of {sw}");
        // Vertically the middle piece alone has to reach from the top of the screen down to the
        // band, or to the screen's bottom edge in style A.
        Assert.True(Rect(bg).Bottom + Rect(bg).Height >= sh - 0.5f && Rect(bg).Bottom <= MathF.Max(bandTop, 0) + 0.5f,
            $"the background {Rect(bg)} leaves a gap on a {sw} x {sh} screen");
    }

    /// <summary>
    /// Two styles, four sizes and two direction settings make 16 cases; right uses one track and rl
    /// both, so the ground is tested without and with its upper rails.
    /// </summary>
    public static TheoryData<bool, int, int, ARROW_PAT> CameraShapes()
    {
        var d = new TheoryData<bool, int, int, ARROW_PAT>();
        foreach (var b in new[] { false, true })
            foreach (var (w, h) in new[] { (1024, 768), (960, 640), (1280, 720), (2560, 1080) })
                foreach (var arrow in new[] { ARROW_PAT.right, ARROW_PAT.rl })
                    d.Add(b, w, h, arrow);
        return d;
    }

    [Theory]
    [MemberData(nameof(CameraShapes))]
    public void In_camera_mode_a_ground_spans_the_screen_under_the_tracks_and_leaves_most_of_it_to_the_camera(bool typeB, int width, int height, ARROW_PAT arrow)
    {
        using var p = new PlayWorld(typeB, width, height, cameras: new HandCameras(2), options: [(OPT.arrow, (int)arrow)]);
        float sw = p.W.Engine.Display.Width, sh = p.W.Engine.Display.Height;
        float foot = typeB ? Rect(p.Find("Canvas/Under_Bg")).Bottom + Rect(p.Find("Canvas/Under_Bg")).Height : 0;
        var ground = p.Find("Canvas/Picture/CameraPreview/Ground");
        var rails = ground.FindChild("Rails")!;
        Assert.True(ground.ActiveInHierarchy, "no ground over the camera picture");
        Assert.Equal(arrow == ARROW_PAT.rl, rails.ActiveInHierarchy);

        float left = new[] { ground, ground.FindChild("Side_L")! }.Min(o => Rect(o).Left);
        float right = new[] { ground, ground.FindChild("Side_R")! }.Max(o => Rect(o).Left + Rect(o).Width);
        Assert.True(left <= 0 && right >= sw, $"the ground spans {left}..{right} of {sw}");
        Assert.True(Rect(ground).Bottom <= foot + 0.5f, $"the ground {Rect(ground)} stops above the foot of the picture at {foot}");
        // The rails the trains stand on lie on it, the upper ones on its "Rails".
        float Top(SceneObject o) => Rect(o).Bottom + Rect(o).Height;
        // 96 is the height of the upper track inside the train layer. Passing it through the
        // layer's world matrix applies the canvas scale, so the result can be compared with screen
        // rectangles at any window size.
        float lower = p.TrainF.WorldPosition.Y, upper = Vector3.Transform(new Vector3(0, 96, 0), p.TrainF.WorldMatrix).Y;
        Assert.True(Top(ground) > lower + 8 && Rect(ground).Bottom < lower, $"the lower rail at {lower} is off the ground {Rect(ground)}");
        // The highest edge of the ground: its own top, or that of the upper rails when they are
        // shown.
        float top = Top(ground);
        if (rails.ActiveInHierarchy)
        {
            Assert.True(Top(rails) > upper + 8 && Rect(rails).Bottom < Top(ground), $"the upper rail at {upper} is off the ground's rails {Rect(rails)}");
            top = Top(rails);
        }
        // More than half of the height above the strip must stay free for the camera. With a
        // screen 720 high and foot at 0, top has to stay below 360.
        Assert.True(sh - top > (sh - foot) / 2, $"the ground reaches up to {top} of the {foot}..{sh} the camera shows");
    }
}
