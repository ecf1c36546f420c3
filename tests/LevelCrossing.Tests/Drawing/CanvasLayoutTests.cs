/*
 * Checks where canvases and their rectangles land on screen, by comparing hand-computed pixel
 * positions with the commands of a draw list. Most tests create a TestWorld, build a canvas with
 * boxes through the UiScene helpers, draw, and read the result back with Bounds or Of. The fitter
 * and the display-change tests read the layout directly without drawing, and the window-mapping
 * test uses a Display alone. Screen coordinates start at the bottom left, and the reference screen
 * is 960 × 640.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Drawing.UiScene;

namespace LevelCrossing.Tests.Drawing;

public class CanvasLayoutTests
{
    const float Eps = 0.01f;

    [Theory]
    [InlineData(960, 640, 1f, 960f, 640f)]       // the reference screen
    [InlineData(1137, 640, 1f, 1137f, 640f)]     // 16:9 at 640 high: the width gets the extra room
    [InlineData(1920, 1080, 1.6875f, 1137.78f, 640f)]
    [InlineData(853, 640, 0.88854f, 960f, 720.28f)] // 4:3 at 640 high: the height gets the extra room
    [InlineData(1024, 768, 1.0667f, 960f, 720f)]
    public void The_expand_rule_keeps_the_reference_area_whole_and_widens_the_longer_side(int w, int h, float scale, float cw, float ch)
    {
        // The expected scale is the smaller of w / 960 and h / 640, and the canvas size is the
        // screen divided by it. For 1920 × 1080 the ratios are 2 and 1.6875, so the scale is
        // 1.6875 and the canvas 1920 / 1.6875 = 1137.78 wide and 640 high. For 853 × 640 the width
        // decides: 0.88854, which makes the canvas 640 / 0.88854 = 720.28 high.
        using var world = TestWorld.WithFiles();
        world.Engine.Display.SetResolution(w, h, false);
        var canvas = Canvas();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.Size.X, 0.1f);
        Assert.Equal(ch, canvas.Size.Y, 0.1f);

        var full = Box(canvas.SceneObject, "Full", 0, 0);
        // With anchors at opposite corners and a size of zero, the box takes exactly its parent's
        // area, so its bounds must equal the whole screen in pixels.
        full.Rect!.AnchorMin = Vector2.Zero;
        full.Rect.AnchorMax = Vector2.One;
        full.AddComponent<Image>();
        var centred = Plain(canvas.SceneObject, "Centred", 100, 100);

        var list = Draw(world.Engine);
        var (l, b, r, t) = Bounds(list, full);
        Assert.Equal((0f, 0f, w, h), (Round(l), Round(b), Round(r), Round(t)));
        var c = Bounds(list, centred.SceneObject);
        // The box is 100 canvas units wide, so its edge lies 50 × scale pixels from the middle: at
        // 1920 × 1080 that is 960 - 84.375 = 875.625.
        Assert.Equal(w / 2f - 50 * scale, c.l, 0.05f);
        Assert.Equal(h / 2f + 50 * scale, c.t, 0.05f);
        // The drawing and the object's own world matrix agree, so hit tests see what is drawn.
        var world00 = Vector3.Transform(new Vector3(-50, -50, 0), centred.SceneObject.WorldMatrix);
        Assert.Equal(c.l, world00.X, Eps);
        Assert.Equal(c.b, world00.Y, Eps);
    }

    /// <summary>
    /// Two decimals absorb the float error of the scaling, because the tuple comparison above has
    /// no tolerance.
    /// </summary>
    static float Round(float v) => MathF.Round(v, 2);

    [Fact]
    public void A_changed_display_lays_the_canvases_out_again_at_once()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        Assert.Equal(new Vector2(960, 640), canvas.Size);
        world.Engine.Display.SetResolution(1137, 640, true);
        Assert.Equal(1137f, canvas.Size.X, Eps);
        // The canvas object sits at the screen's centre, 1137 / 2 and 640 / 2. Nothing is drawn
        // between the change and these checks, so the layout cannot depend on a draw.
        Assert.Equal(new Vector3(568.5f, 320, 0), canvas.SceneObject.LocalPosition);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, size, position → left, bottom, right, top on a 960 × 640 screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 10, 20, 440, 315, 540, 365)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100, 50, 10, 20, 490, 340, 590, 390)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 5, 5, 5, 5, 105, 55)]             // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -5, -5, 855, 585, 955, 635)]      // top-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, 10, 10, 950, 630)]     // stretched with a margin
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 50, 0, 0, 0, 0, 960, 50)]             // along the bottom edge
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 200, 100, 0, 0, 0, 540, 200, 640)]         // top-left corner
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, 80, 0, 0, 0, 880, 0, 960, 640)]          // along the right edge
    public void Anchors_and_pivots_place_rectangles_in_their_parent(
        float minX, float minY, float maxX, float maxY, float px, float py, float w, float h, float x, float y,
        float l, float b, float r, float t)
    {
        // Anchors are fractions of the parent, the size is added to the span between them, and the
        // position moves the pivot from the anchor point. First row: the pivot lands at (480 + 10,
        // 320 + 20) = (490, 340), and half of 100 × 50 on each side gives 440 to 540 and 315 to
        // 365. Stretched row: 960 - 20 = 940 wide and centred, so 10 to 950.
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var img = Plain(canvas.SceneObject, "Box", w, h, x, y);
        var rect = img.SceneObject.Rect!;
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        rect.Pivot = new(px, py);
        var got = Bounds(Draw(world.Engine), img.SceneObject);
        Assert.Equal(l, got.l, Eps);
        Assert.Equal(b, got.b, Eps);
        Assert.Equal(r, got.r, Eps);
        Assert.Equal(t, got.t, Eps);
    }

    [Fact]
    public void Anchors_follow_a_parent_that_is_not_centred()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var panel = Box(canvas.SceneObject, "Panel", 400, 200, -100, 0);
        panel.Rect!.Pivot = new(0, 0);
        var corner = Plain(panel, "Corner", 20, 20);
        corner.SceneObject.Rect!.AnchorMin = corner.SceneObject.Rect.AnchorMax = new(1, 1);
        // With its pivot at its own top-right corner, the 20 × 20 box hangs inward from the
        // panel's corner, so it spans 760 to 780 and 500 to 520.
        corner.SceneObject.Rect.Pivot = new(1, 1);
        // The panel's bottom-left is at the screen centre moved 100 left; its top-right at (780, 520).
        var got = Bounds(Draw(world.Engine), corner.SceneObject);
        Assert.Equal((760f, 500f, 780f, 520f), (got.l, got.b, got.r, got.t));
    }

    [Fact]
    public void Rotation_and_scale_of_parents_apply_to_their_children()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var arm = Box(canvas.SceneObject, "Arm", 0, 0, 100, 0);
        arm.LocalEulerAngles = new Vector3(0, 0, 90);
        arm.LocalScale = new Vector3(2, 2, 1);
        var hand = Plain(arm, "Hand", 10, 20, 50, 0);
        var d = Assert.Single(Of(Draw(world.Engine), hand.SceneObject));
        // The hand's centre: 50 along the arm, turned a quarter left and doubled: 100 up from the arm at (580, 320).
        var centre = (d.P0 + d.P2) / 2;
        Assert.Equal(580f, centre.X, Eps);
        Assert.Equal(420f, centre.Y, Eps);
        // Its bottom-left corner (−5, −10) turns to (+20, −10) after doubling and a quarter turn.
        Assert.Equal(600f, d.P0.X, Eps);
        Assert.Equal(410f, d.P0.Y, Eps);
        var m = hand.SceneObject.WorldMatrix;
        // The command carries the flat part of the world matrix: the upper-left 2 × 2 block and
        // the translation from the fourth row.
        Assert.Equal(new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42), d.Transform);
    }

    [Fact]
    public void A_half_turn_about_the_vertical_axis_mirrors_the_picture()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var img = Plain(canvas.SceneObject, "Flip", 100, 40);
        img.SceneObject.LocalEulerAngles = new Vector3(0, 180, 0);
        var d = Assert.Single(Of(Draw(world.Engine), img.SceneObject));
        // The half turn negates x, so the corner at local -50 lands at 480 + 50 = 530. P0 stays
        // the picture's own left corner and does not become the leftmost one on screen.
        Assert.Equal(530f, d.P0.X, Eps); // the left corner is drawn on the right
        Assert.Equal(430f, d.P1.X, Eps);
    }

    [Theory]
    [InlineData(960, 640, 1f, 0f, 0f)]        // no bars: the window has the logical screen's shape
    [InlineData(1920, 1280, 2f, 0f, 0f)]
    [InlineData(1920, 1080, 1.6875f, 150f, 0f)] // 960 × 640 in a 16:9 window: bars left and right
    [InlineData(960, 800, 1f, 0f, 80f)]         // bars above and below
    public void The_window_shows_the_logical_screen_uniformly_scaled_and_centred(int ww, int wh, float k, float barX, float barY)
    {
        var d = new Display();
        d.SetDeviceSize(ww, wh);
        // The scale is the smaller of ww / 960 and wh / 640, and what remains is split evenly
        // between two bars. For 1920 × 1080 the picture is 960 × 1.6875 = 1620 wide, which leaves
        // (1920 - 1620) / 2 = 150 on each side.
        Assert.Equal(k, d.ViewScale, 4);
        Assert.Equal(new Vector2(barX, barY), d.ViewOffset);
        foreach (var logical in new[] { Vector2.Zero, new Vector2(960, 640), new Vector2(240, 480) })
        {
            var device = d.LogicalToDevice(logical);
            Assert.Equal(barX + logical.X * k, device.X, 0.01f);
            // Device y runs down from the top while logical y runs up, hence the 640 - y. In the
            // 16:9 window (240, 480) maps to (150 + 405, 160 × 1.6875) = (555, 270).
            Assert.Equal(barY + (640 - logical.Y) * k, device.Y, 0.01f);
            var back = d.DeviceToLogical(device);
            Assert.Equal(logical.X, back.X, 0.01f);
            Assert.Equal(logical.Y, back.Y, 0.01f);
        }
        // A click on a bar lies outside the logical screen.
        if (barX > 0) Assert.True(d.DeviceToLogical(new Vector2(barX / 2, wh / 2f)).X < 0);
    }

    [Theory]
    [InlineData(RatioFitMode.FitInParent, 4f / 3f, 853.33f, 640f)]
    [InlineData(RatioFitMode.EnvelopeParent, 4f / 3f, 1137f, 852.75f)]
    [InlineData(RatioFitMode.FitInParent, 3f, 1137f, 379f)]
    [InlineData(RatioFitMode.EnvelopeParent, 3f, 1920f, 640f)]
    public void The_aspect_ratio_fitter_fits_inside_or_covers_its_parent(RatioFitMode mode, float ratio, float w, float h)
    {
        using var world = TestWorld.WithFiles();
        world.Engine.Display.SetResolution(1137, 640, false);
        var canvas = Canvas();
        // The size and offset given here must not survive: the fitter replaces the size and moves
        // the box to its parent's centre.
        var picture = Box(canvas.SceneObject, "Camera", 10, 10, 30, 40);
        var fitter = picture.AddComponent<RatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = ratio;
        // The parent is 1137 × 640. At 4:3, fitting keeps the height and gives 640 × 4 / 3 =
        // 853.33 wide, while covering keeps the width and gives 1137 × 3 / 4 = 852.75 high. At 3:1
        // the deciding sides swap: 1137 / 3 = 379 and 640 × 3 = 1920.
        Assert.Equal(w, picture.RectSize.X, 0.1f);
        Assert.Equal(h, picture.RectSize.Y, 0.1f);
        Assert.Equal(Vector3.Zero, picture.LocalPosition);
        // A new ratio takes effect on the next read of the size, with no draw in between.
        fitter.AspectRatio = 1;
        Assert.Equal(picture.RectSize.X, picture.RectSize.Y, 0.1f);
    }
}
