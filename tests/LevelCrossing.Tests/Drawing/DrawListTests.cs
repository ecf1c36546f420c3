/*
 * Checks which commands a drawn scene produces: their order, kind, corners, texture coordinates,
 * colour and opacity. Each test builds a small tree of canvases, images and texts in a TestWorld,
 * calls Draw, and looks up the commands of one object with Of, or walks the whole list. A draw
 * list reflects the scene at the moment of the call, so a test that changes something draws again
 * before it looks. Screen positions start at the bottom left, while texture positions count rows
 * downward from the top.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Drawing.UiScene;

namespace LevelCrossing.Tests.Drawing;

public class DrawListTests
{
    const float Eps = 0.01f;

    // A 200 × 100 box centred on the screen: left 380, right 580, bottom 270, top 370.
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 0, true, 0.25f, 0.25f, 390, 320, 440, 320)]
    [InlineData(ImageFillMethod.Horizontal, 1, true, 0.25f, 0.25f, 570, 320, 520, 320)]
    [InlineData(ImageFillMethod.Vertical, 0, true, 0.3f, 0.3f, 480, 275, 480, 310)]
    [InlineData(ImageFillMethod.Vertical, 1, true, 0.3f, 0.3f, 480, 365, 480, 330)]
    [InlineData(ImageFillMethod.Radial360, 0, true, 0.5f, 0.5f, 560, 320, 400, 320)]   // from the top, clockwise: the right half
    [InlineData(ImageFillMethod.Radial360, 0, false, 0.5f, 0.5f, 400, 320, 560, 320)]  // anticlockwise: the left half
    [InlineData(ImageFillMethod.Radial360, 0, true, 0.25f, 0.25f, 560, 360, 560, 280)] // the top-right quarter
    [InlineData(ImageFillMethod.Radial360, 2, true, 0.5f, 0.5f, 400, 320, 560, 320)]   // from the bottom, clockwise: the left half
    [InlineData(ImageFillMethod.Radial360, 1, true, 0.125f, 0.125f, 570, 300, 570, 340)] // from the right, down to the corner
    [InlineData(ImageFillMethod.Radial360, 0, true, 0.75f, 0.75f, 400, 280, 400, 360)]
    [InlineData(ImageFillMethod.Radial360, 0, true, 1f, 1f, 390, 360, 0, 0)]
    [InlineData(ImageFillMethod.Radial360, 3, true, 0.999f, 0.99921f, 380.5f, 320.5f, 0, 0)] // the share follows the angle only at corners and edge middles
    public void Fills_draw_the_asked_share_of_the_rectangle_from_their_origin(
        ImageFillMethod method, int origin, bool clockwise, float amount, float share, float inX, float inY, float outX, float outY)
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var img = Plain(canvas.SceneObject, "Ring", 200, 100);
        img.Filled = true;
        img.FillMethod = method;
        // The meaning of the origin depends on the method: for horizontal fills 0 is left and 1
        // right, for vertical ones 0 is bottom and 1 top, and for radial ones 0 to 3 are top,
        // right, bottom and left.
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        var list = Draw(world.Engine);
        // Radial angles are measured as if the box were a square and then stretched to its shape.
        // An eighth from the right edge's middle therefore ends exactly in the corner: a triangle
        // of 100 × 50 / 2 = 2500, or 0.125 of 20000. At 0.999 the missing 0.36 degrees cut a
        // triangle 100 long and about 0.314 high, some 15.7 square pixels, hence the share of
        // 0.99921.
        Assert.Equal(share * 200 * 100, Area(list, img.SceneObject), 1f);
        Assert.True(Covers(list, img.SceneObject, new Vector2(inX, inY)), "the filled part is drawn");
        // Rows with nothing left to probe outside the fill give 0 for outX, which skips this
        // check.
        if (outX > 0) Assert.False(Covers(list, img.SceneObject, new Vector2(outX, outY)), "the rest is not drawn");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_fill_of_nothing_draws_nothing(float amount)
    {
        using var world = TestWorld.WithFiles();
        var img = Plain(Canvas().SceneObject, "Ring", 100, 100);
        img.Filled = true;
        img.FillAmount = amount;
        // A zero or negative amount must yield no command at all, not an empty or reversed shape.
        Assert.Empty(Of(Draw(world.Engine), img.SceneObject));
    }

    [Fact]
    public void A_radial_fill_maps_the_picture_onto_the_drawn_part()
    {
        using var world = TestWorld.WithFiles();
        var img = Plain(Canvas().SceneObject, "Ring", 100, 100);
        img.Sprite = new Sprite("Ring", "ring.png", 10, 20, 64, 64, 1, new Vector2(0.5f, 0.5f));
        img.Filled = true;
        img.FillAmount = 0.6f;
        // A radial fill may be split into several pieces, so every corner of each one is held to
        // the same linear map from box to picture. The box's centre (480, 320), for example, must
        // show texel (10 + 32, 84 - 32) = (42, 52).
        foreach (var d in Of(Draw(world.Engine), img.SceneObject))
            foreach (var (p, t) in new[] { (d.P0, d.T0), (d.P1, d.T1), (d.P2, d.T2), (d.P3, d.T3) })
            {
                // (430, 270) is the box's bottom-left corner, the picture's bottom-left texel is (10, 84).
                Assert.Equal(10 + (p.X - 430) / 100 * 64, t.X, 0.01f);
                Assert.Equal(84 - (p.Y - 270) / 100 * 64, t.Y, 0.01f);
            }
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_a_clear_group_hides_its_subtree()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var outer = Box(canvas.SceneObject, "Outer", 0, 0);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(outer, "Inner", 0, 0);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = Plain(outer, "Own", 10, 10, color: new Rgba(1, 0, 0, 0.8f));
        var deep = Plain(inner, "Deep", 10, 10);
        var withGroup = Plain(canvas.SceneObject, "WithGroup", 10, 10);
        withGroup.AddComponent<CanvasGroup>().Alpha = 0.25f; // a group applies to its own object too
        var offGroup = Plain(canvas.SceneObject, "OffGroup", 10, 10);
        var off = offGroup.AddComponent<CanvasGroup>();
        off.Alpha = 0.1f;
        // A disabled group must be ignored: the object keeps its full opacity of 1 and does not
        // take 0.1.
        off.Enabled = false;

        var list = Draw(world.Engine);
        // The group's opacity multiplies the image's own alpha: 0.8 × 0.5 = 0.4. The image in the
        // inner group passes through two groups, 0.5 × 0.5 = 0.25.
        Assert.Equal(new Rgba(1, 0, 0, 0.4f), Assert.Single(Of(list, own.SceneObject)).Color);
        Assert.Equal(0.25f, Assert.Single(Of(list, deep.SceneObject)).Color.A, 4);
        Assert.Equal(0.25f, Assert.Single(Of(list, withGroup.SceneObject)).Color.A, 4);
        Assert.Equal(1f, Assert.Single(Of(list, offGroup.SceneObject)).Color.A);

        outer.GetComponent<CanvasGroup>()!.Alpha = 0;
        list = Draw(world.Engine);
        Assert.Empty(Of(list, own.SceneObject));
        Assert.Empty(Of(list, deep.SceneObject));
        // Only WithGroup and OffGroup remain. A clear group leaves its subtree out of the list
        // instead of adding transparent commands.
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_in_tree_order_with_later_children_on_top()
    {
        using var world = TestWorld.WithFiles();
        // Canvases are created out of sorting order on purpose, so creation order alone could not
        // give the expected list. Scene and Later share order 0, which leaves their place in the
        // tree to decide between them.
        var top = Canvas("Top", 1000);
        var scene = Canvas("Scene", 0);
        var sameOrder = Canvas("Later", 0);
        // The holder is a plain object without a canvas, so this one still counts as a screen
        // canvas although it has a parent.
        var cover = Canvas("Cover", 999, parent: SceneObject.Create("Holder"));
        var bg = Plain(scene.SceneObject, "Bg", 10, 10);
        var panel = Plain(scene.SceneObject, "Panel", 10, 10);
        var button = Plain(panel.SceneObject, "Button", 10, 10);
        var label = Box(button.SceneObject, "Label", 10, 10).AddComponent<Text>();
        label.Value = "OK";
        var hidden = Plain(scene.SceneObject, "Hidden", 10, 10);
        // Deactivating an object and disabling only its image are separate switches; either one
        // must keep the picture out of the list.
        hidden.SceneObject.SetActive(false);
        var disabled = Plain(scene.SceneObject, "Disabled", 10, 10);
        disabled.Enabled = false;
        // The order of -50 has no effect inside another canvas: InNested is drawn at its place in
        // the tree, between Button's label and Last, and reports its parent canvas's order 0.
        var nested = Canvas("Nested", -50, parent: scene.SceneObject);
        var inNested = Plain(nested.SceneObject, "InNested", 10, 10);
        var last = Plain(scene.SceneObject, "Last", 10, 10);
        Plain(sameOrder.SceneObject, "Other", 10, 10);
        Plain(cover.SceneObject, "Black", 10, 10);
        Plain(top.SceneObject, "Overlay", 10, 10);

        var list = Draw(world.Engine);
        var names = new List<string>();
        var orders = new List<int>();
        foreach (var d in list.Commands) { names.Add(d.Source.Name); orders.Add(d.SortingOrder); }
        Assert.Equal(new[] { "Bg", "Panel", "Button", "Label", "InNested", "Last", "Other", "Black", "Overlay" }, names);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 999, 1000 }, orders);
        Assert.Equal(DrawKind.Text, list[3].Kind);
        Assert.Equal(Vector2.Zero, nested.Size); // a nested canvas is not laid out as a screen
        Assert.False(nested.IsScreenCanvas);
        Assert.True(cover.IsScreenCanvas);

        // This lifts Scene above Top's 1000, so the first command now comes from Later, the
        // remaining canvas with order 0.
        scene.SortingOrder = 2000;
        Assert.Equal("Other", Draw(world.Engine)[0].Source.Name);
    }

    [Fact]
    public void Texts_carry_string_size_alignment_and_colour_with_the_groups_opacity()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var text = Box(canvas.SceneObject, "Caption", 640, 240, 0, 100).AddComponent<Text>();
        text.Value = "ふみきり Crossing";
        text.FontSize = 32;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = new Rgba(0, 0, 1, 1);
        // A text without a value must add no command, which the Single below relies on.
        Box(canvas.SceneObject, "Empty", 10, 10).AddComponent<Text>();

        var d = Assert.Single(Draw(world.Engine).Commands.ToArray());
        Assert.Equal(DrawKind.Text, d.Kind);
        Assert.Equal("ふみきり Crossing", d.String);
        Assert.Equal(32f, d.FontSize);
        Assert.Equal(TextAlignment.MiddleCenter, d.Alignment);
        Assert.Equal(new Rgba(0, 0, 1, 0.5f), d.Color);
        // RectMin is in the text's own space, half of 640 × 240 below and left of its pivot. P0
        // and P2 are on screen: the centre (480, 320 + 100) less and plus (320, 120).
        Assert.Equal(new Vector2(-320, -120), d.RectMin);
        Assert.Equal(new Vector2(160, 300), d.P0);
        Assert.Equal(new Vector2(800, 540), d.P2);
    }

    [Fact]
    public void A_raw_image_shows_the_asked_part_of_its_texture()
    {
        using var world = TestWorld.WithFiles();
        var raw = Box(Canvas().SceneObject, "Preview", 320, 240).AddComponent<RawImage>();
        var d0 = Draw(world.Engine);
        Assert.Equal(0, d0.Count); // nothing to show yet
        raw.Texture = new RawTexture("camera", 640, 480);
        // The rectangle holds x, y, width and height as fractions counted from the bottom left.
        // Texel rows count from the top, so the part's lower edge at 0 is row 480 and its upper
        // edge at 0.5 is row 240; across, it runs from 320 to 640.
        raw.UvRect = new Vector4(0.5f, 0, 0.5f, 0.5f); // the bottom-right quarter
        var d = Assert.Single(Draw(world.Engine).Commands.ToArray());
        Assert.Equal(DrawKind.Raw, d.Kind);
        Assert.Same(raw.Texture, d.Texture);
        Assert.Equal(new Vector2(320, 480), d.T0); // bottom-left of the part: half across, at the last row
        Assert.Equal(new Vector2(640, 240), d.T2);
    }

    [Fact]
    public void Pictures_draw_their_piece_of_the_page_and_plain_images_their_colour()
    {
        using var world = TestWorld.WithFiles();
        var canvas = Canvas();
        var pic = Plain(canvas.SceneObject, "Pic", 50, 50);
        pic.Sprite = new Sprite("Star", "/x/parts-0.png", 100, 40, 30, 20, 2, new Vector2(0.5f, 0.5f));
        // The native size is the sprite's texel size divided by its scale: 30 × 20 at 2 gives 15 ×
        // 10, replacing the 50 × 50 set above.
        pic.SetNativeSize();
        Assert.Equal(new Vector2(15, 10), pic.SceneObject.RectSize);
        var plain = Plain(canvas.SceneObject, "Plain", 10, 10, color: new Rgba(0, 1, 0, 1));
        var list = Draw(world.Engine);
        var p = Assert.Single(Of(list, pic.SceneObject));
        Assert.Equal(DrawKind.Picture, p.Kind);
        Assert.Same(pic.Sprite, p.Sprite);
        // The piece starts at (100, 40) on its page and is 30 × 20, so its bottom-left is (100, 40
        // + 20) and its top-right (100 + 30, 40).
        Assert.Equal(new Vector2(100, 60), p.T0);
        Assert.Equal(new Vector2(130, 40), p.T2);
        var q = Assert.Single(Of(list, plain.SceneObject));
        Assert.Equal(DrawKind.Plain, q.Kind);
        Assert.Equal(new Rgba(0, 1, 0, 1), q.Color);
    }
}
