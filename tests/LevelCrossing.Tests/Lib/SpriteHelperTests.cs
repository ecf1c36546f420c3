/*
 * Exercises the helpers of libSprite, and the small singleAtlas holder, on live scene objects:
 * object search, hit areas and touch tests, picture lookup, placement, copies, tweens, texts and
 * texture reads. Each test builds its objects in its own TestWorld, calls a helper, then reads
 * back the transform, rectangle, component or log lines that the call should have changed. xUnit
 * creates a new instance for each test case and disposes it afterwards, so objects added through
 * _w do not carry over. Tweens, destroyed objects and touches need _w.Step() before their effect
 * is checked, and the expected times fit 60 steps to the second.
 */
using System.Numerics;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Lib;

public class SpriteHelperTests : IDisposable
{
    /// <summary>
    /// The template scale of 2 differs from 1 on purpose: the loadPrefab test expects the position
    /// (5, 6, 0) to survive and the scale to come back as one, which a template with scale 1 could
    /// not show.
    /// </summary>
    readonly TestWorld _w = TestWorld.WithFiles(
        ("Prefabs/pfThing.json", """{ "name": "thing", "position": [5, 6, 0], "scale": [2, 2, 2], "children": [ { "name": "inner" } ] }"""));

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The eighth value, 2, divides the pixel size when a picture's natural size is taken: 200 by
    /// 100 pixels give a rectangle of 100 by 50 in the chgImg test.
    /// </summary>
    static Sprite Pic(string name, int w = 40, int h = 20) => new(name, "page.png", 0, 0, w, h, 2f, new Vector2(0.5f, 0.5f));

    // ---- searchObj -----------------------------------------------------------------------------------

    [Fact]
    public void Without_a_parent_only_active_objects_are_found_anywhere()
    {
        // The chain is a, mid, deep, so the search has to go two levels below a top object.
        // Passing true as the last argument does not bring back the hidden object while the parent
        // is null.
        var a = _w.AddObject("a");
        var deep = _w.AddObject("deep", _w.AddObject("mid", a));
        var hidden = _w.AddObject("hidden", a);
        hidden.SetActive(false);
        Assert.Same(deep, libSprite.searchObj("deep", null, true));
        Assert.Null(libSprite.searchObj("hidden", null, true));
    }

    [Theory]
    [InlineData("child", false, "child")]        // inactive direct child: always
    [InlineData("grand", false, null)]           // inactive grandchild: only with nactive
    [InlineData("grand", true, "grand")]
    [InlineData("under_hidden", false, null)]    // active, but below an inactive object
    [InlineData("under_hidden", true, "under_hidden")]
    [InlineData("child/grand", false, "grand")]  // a path reaches deeper
    [InlineData("root", false, "root")]          // the parent's own object takes part in the walk
    [InlineData("Child", true, null)]            // names are case-sensitive
    public void With_a_parent(string name, bool nactive, string? expected)
    {
        var root = _w.AddObject("root");
        var child = _w.AddObject("child", root);
        var grand = _w.AddObject("grand", child);
        var hidden = _w.AddObject("hidden", root);
        _w.AddObject("under_hidden", hidden);
        // The three objects are switched off only after the tree is complete, and under_hidden
        // keeps its own active flag. The walk therefore misses it because of its parent alone. The
        // path "child/grand" still finds grand with nactive false, although the bare name "grand"
        // does not.
        child.SetActive(false);
        grand.SetActive(false);
        hidden.SetActive(false);
        Assert.Equal(expected, libSprite.searchObj(name, root, nactive)?.Name);
    }

    [Fact]
    public void The_first_match_of_the_depth_first_walk_wins_and_a_direct_child_beats_any_deeper_one()
    {
        // Both objects named x lie two levels down. The one under a is expected because a was
        // added to root before b.
        var root = _w.AddObject("root");
        var first = _w.AddObject("x", _w.AddObject("a", root));
        _w.AddObject("x", _w.AddObject("b", root));
        Assert.Same(first, libSprite.searchObj("x", root, false));
        // This x is added last, so a walk in child order would still reach the one under a first.
        // Finding it shows that direct children are looked at before the walk begins.
        var direct = _w.AddObject("x", root);
        Assert.Same(direct, libSprite.searchObj("x", root, false));
    }

    // ---- hit areas -----------------------------------------------------------------------------------

    static SceneObject WithRect(SceneObject o, float w, float h, float px = 0.5f, float py = 0.5f)
    {
        // The pivot is a fraction of the size, with (0.5, 0.5) as the middle, and LocalPosition is
        // where that pivot point sits.
        o.Rect = new RectBox { Size = new Vector2(w, h), Pivot = new Vector2(px, py) };
        return o;
    }

    [Fact]
    public void SetCollider_takes_the_rectangle_only_for_a_negative_width_and_keeps_a_first_box()
    {
        var a = WithRect(_w.AddObject("a"), 160, 112);
        // With no size given, the box takes the 160 by 112 rectangle and sits at offset zero.
        libSprite.setCollider(a);
        var box = a.GetComponent<BoxHitArea>()!;
        Assert.Equal((new Vector2(160, 112), Vector2.Zero), (box.Size, box.Offset));
        // The object already has a box, so this call neither resizes it nor adds a second one.
        // Code that wants another size has to change the existing component.
        libSprite.setCollider(a, new Vector2(10, 10));
        Assert.Equal(new Vector2(160, 112), a.GetComponent<BoxHitArea>()!.Size);
        Assert.Single(a.Components.OfType<BoxHitArea>());

        var b = WithRect(_w.AddObject("b"), 160, 112);
        // A width of 0 is not negative, so (0, 5) is used as it stands, even though a rectangle is
        // there to take the size from.
        libSprite.setCollider(b, new Vector2(0, 5));
        Assert.Equal(new Vector2(0, 5), b.GetComponent<BoxHitArea>()!.Size);

        var c = _w.AddObject("c");
        // Mind the argument order: with two vectors the first is the offset and the second the
        // size, while a single vector, as in the calls above, is the size.
        libSprite.setCollider(c, new Vector2(3, 4), new Vector2(10, 20));
        Assert.Equal((new Vector2(10, 20), new Vector2(3, 4)), (c.GetComponent<BoxHitArea>()!.Size, c.GetComponent<BoxHitArea>()!.Offset));
        // A null object must be accepted without an exception; there is nothing else to check.
        libSprite.setCollider(null!);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 50f, 20f)]
    [InlineData(1f, 0f, -50f, 20f)]
    public void SetColl_pivot_covers_the_drawn_rectangle_for_any_pivot(float px, float py, float ox, float oy)
    {
        // The expected offset leads from the pivot to the middle of the rectangle: (0.5 - px) *
        // 100 and (0.5 - py) * 40. Pivot (1, 0) gives (-50, 20).
        var o = WithRect(_w.AddObject("o"), 100, 40, px, py);
        o.LocalPosition = new Vector3(300, 300, 0);
        libSprite.setColl_pivot(o);
        Assert.Equal(new Vector2(ox, oy), o.GetComponent<BoxHitArea>()!.Offset);
        // The drawn rectangle spans pivot - (px, py) * size to pivot + (1 - px, 1 - py) * size.
        float left = 300 - px * 100, bottom = 300 - py * 40;
        // The probes lie one unit inside two opposite corners and one unit beyond the left and
        // right sides, so a box shifted by the wrong pivot sign fails at least one of them. For
        // pivot (0, 0) the box runs from (300, 300) to (400, 340).
        Assert.True(libSprite.chkTouchObj(o, new Vector3(left + 1, bottom + 1, 0), false));
        Assert.True(libSprite.chkTouchObj(o, new Vector3(left + 99, bottom + 39, 0), false));
        Assert.False(libSprite.chkTouchObj(o, new Vector3(left - 1, bottom + 1, 0), false));
        Assert.False(libSprite.chkTouchObj(o, new Vector3(left + 101, bottom + 1, 0), false));
    }

    // ---- the touch test ------------------------------------------------------------------------------

    SceneObject Box(string name, Vector2 at, Vector2 size, SceneObject? parent = null)
    {
        // The position is local, so with a parent the box moves, turns and scales along with it.
        // The explicit size makes a RectBox unnecessary.
        var o = _w.AddObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        libSprite.setCollider(o, size);
        return o;
    }

    [Fact]
    public void Overlapping_objects_are_both_hit_and_a_hit_area_on_a_child_or_parent_does_not_count()
    {
        // Box a covers 75 to 125 on both axes and box b covers 85 to 135, so the point (105, 105)
        // lies in both. Being hit is decided for each object alone, without regard to which is
        // drawn on top.
        var a = Box("a", new(100, 100), new(50, 50));
        var b = Box("b", new(110, 110), new(50, 50));
        var plain = _w.AddObject("plain");
        plain.LocalPosition = new Vector3(300, 300, 0);
        // The kid sits at local zero, exactly on plain's position. The point (300, 300) is thus
        // the middle of the kid's box, and still plain is not hit, because it has no box of its
        // own.
        Box("kid", Vector2.Zero, new(50, 50), plain);
        var p = new Vector3(105, 105, 0);
        Assert.True(libSprite.chkTouchObj(a, p, false));
        Assert.True(libSprite.chkTouchObj(b, p, false));
        Assert.False(libSprite.chkTouchObj(plain, new Vector3(300, 300, 0), false));
        Assert.True(libSprite.chkTouchObj(plain.FindChild("kid")!, new Vector3(300, 300, 0), true));
    }

    [Fact]
    public void Inactive_objects_and_disabled_or_destroyed_hit_areas_are_not_hit()
    {
        var a = Box("a", new(100, 100), new(50, 50));
        var p = new Vector3(100, 100, 0);
        a.SetActive(false);
        Assert.False(libSprite.chkTouchObj(a, p, false));
        // The object is switched on again so that the next false can come only from the disabled
        // hit area.
        a.SetActive(true);
        a.GetComponent<BoxHitArea>()!.Enabled = false;
        Assert.False(libSprite.chkTouchObj(a, p, false));
        a.GetComponent<BoxHitArea>()!.Enabled = true;
        // This hit proves that both switches are restored, so the miss after the destroy has no
        // other cause.
        Assert.True(libSprite.chkTouchObj(a, p, false));
        SceneObject.Destroy(a.GetComponent<BoxHitArea>());
        // The step comes before the check, so the test speaks for the frame after the destroy and
        // not for the moment of the call.
        _w.Step();
        Assert.False(libSprite.chkTouchObj(a, p, false));
    }

    [Fact]
    public void Hit_areas_turn_and_scale_with_their_object_and_its_parents()
    {
        var parent = _w.AddObject("parent");
        parent.LocalPosition = new Vector3(500, 300, 0);
        parent.LocalScale = new Vector3(2, 2, 0);          // a flat zero depth scale does not matter
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var o = Box("o", new(10, 0), new(20, 10), parent);  // world centre (500, 320), 20 high and 40 wide after the turn
        // The local offset (10, 0) doubles to (20, 0) and turns to (0, 20), which gives the centre
        // (500, 320). The 20 by 10 box doubles to 40 by 20, and the quarter turn stands its long
        // side upright. It then covers x 490 to 510 and y 300 to 340, which is why (509, 339) hits
        // while x 511 and y 341 miss.
        Assert.True(libSprite.chkTouchObj(o, new Vector3(500, 320, 0), false));
        Assert.True(libSprite.chkTouchObj(o, new Vector3(509, 339, 0), false));
        Assert.False(libSprite.chkTouchObj(o, new Vector3(511, 320, 0), false));
        Assert.False(libSprite.chkTouchObj(o, new Vector3(500, 341, 0), false));
        // A zero scale on x leaves the box without any width. The test must then answer false,
        // even for the centre point, instead of failing on a transform that cannot be inverted.
        o.LocalScale = new Vector3(0, 1, 1);
        Assert.False(libSprite.chkTouchObj(o, new Vector3(500, 320, 0), false));
    }

    [Fact]
    public void A_canvas_object_is_hit_where_the_canvas_places_it_on_a_wide_screen()
    {
        _w.Engine.Display.SetResolution(1138, 640, false);
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var button = new SceneObject("button") { Rect = new RectBox { Size = new Vector2(100, 50) }, LocalPosition = new Vector3(200, -100, 0) };
        button.SetParent(canvasObj, false);
        // The canvas and button built by hand serve as a template only. The copy made here is what
        // gets the hit area and the probes.
        var canvas = SceneObject.Instantiate(canvasObj);
        var b = canvas.FindChild("button")!;
        libSprite.setCollider(b);
        // Canvas centre (569, 320), one unit per pixel at 640 high.
        Assert.True(libSprite.chkTouchObj(b, new Vector3(569 + 200 + 49, 320 - 100 + 24, 0), false));
        // The right edge is at 569 + 200 + 50 = 819, so 818 hits and 820 misses.
        Assert.False(libSprite.chkTouchObj(b, new Vector3(569 + 200 + 51, 320 - 100, 0), false));
        // Half the width is now 50 * 1.6875 = 84.375 pixels, so 84 from the centre hits and 86
        // misses. Neither setCollider nor a step follows the change, so the test has to work from
        // the display size at the time of the call.
        _w.Engine.Display.SetResolution(1920, 1080, false);  // 1.6875 pixels per unit
        Assert.True(libSprite.chkTouchObj(b, new Vector3(960 + 200 * 1.6875f + 84, 540 - 100 * 1.6875f, 0), false));
        Assert.False(libSprite.chkTouchObj(b, new Vector3(960 + 200 * 1.6875f + 86, 540 - 100 * 1.6875f, 0), false));
    }

    [Fact]
    public void The_touch_number_form_tests_the_touch_position_whatever_its_phase()
    {
        var a = Box("a", new(100, 100), new(50, 50));
        // This box covers -2 to 2 around the screen corner. It is there to catch the point (0, 0)
        // that a missing touch number stands for.
        var origin = Box("origin", Vector2.Zero, new(4, 4));
        _w.Host.Touches.Down(0, new Vector2(110, 90));
        _w.Step();
        Assert.True(libSprite.chkTouchObj(a, false, 0));
        // The lifted touch is still listed in the frame after this step, so its position keeps
        // hitting. Callers that care about press or release must check the phase as well.
        _w.Host.Touches.Up(0, new Vector2(110, 90));
        _w.Step();
        Assert.True(libSprite.chkTouchObj(a, false, 0));
        // A touch number beyond the count tests the screen point (0, 0).
        Assert.False(libSprite.chkTouchObj(a, false, 1));
        Assert.True(libSprite.chkTouchObj(origin, false, 1));
        // The cast selects the constructor overload, which a bare null would leave open. The touch
        // methods of the instance work without an atlas.
        var inst = new libSprite((SpriteAtlas?)null, true);
        Assert.True(inst.chkTouchObject(a, 0));
        Assert.True(inst.chkTouchObject(a, new Vector3(80, 80, 0)));
    }

    [Fact]
    public void The_touch_test_on_none_logs_and_answers_false()
    {
        Log.DebugBuild = true;
        Assert.False(libSprite.chkTouchObj(null!, false, 0));
        // A destroyed object has to be treated like null: after the step, the reference held here
        // leads to the same log line and the same false answer.
        var gone = Box("gone", Vector2.Zero, new(10, 10));
        SceneObject.Destroy(gone);
        _w.Step();
        Assert.False(libSprite.chkTouchObj(gone, Vector3.Zero, false));
        // One line comes from the null call through the touch number form and one from the
        // destroyed object through the point form, so both forms must report.
        Assert.Equal(2, _w.LogLines.Count(l => l == "chk_touch_obj = null"));
    }

    // ---- pictures ------------------------------------------------------------------------------------

    [Fact]
    public void The_atlas_is_asked_once_per_name_even_for_a_name_it_lacks()
    {
        var asked = new List<string>();
        var car = Pic("Train_1Zairai_Top");
        // The function stands in for the atlas: it records each name it is asked for and knows
        // just one picture.
        var sprites = new libSprite(name => { asked.Add(name); return name == car.Name ? car : null; }, false);
        Assert.Same(car, sprites.Atlas_GetSprite(ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP));
        Assert.Same(car, sprites.Atlas_GetSprite(ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP));
        Assert.Null(sprites.Atlas_GetSprite(ListSA.TRAINPARTS_MOJI_ALPHABET_01));
        Assert.Null(sprites.Atlas_GetSprite(ListSA.TRAINPARTS_MOJI_ALPHABET_01));
        // Four lookups lead to two questions. The null answer for the missing letter is remembered
        // too, so a missing picture is not searched for again on every call.
        Assert.Equal(new[] { "Train_1Zairai_Top", "Moji_Alphabet_01" }, asked);
        // The table has 221 names, so 220 is the last valid index. An index outside it throws,
        // unlike a valid name without a picture, which gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => sprites.Atlas_GetSprite(221));
    }

    [Fact]
    public void ChgImg_takes_the_natural_size_and_a_missing_picture_leaves_the_size()
    {
        var car = Pic("Train_3SL_Top", 200, 100);
        var sprites = new libSprite(name => name == car.Name ? car : null, false);
        var o = _w.AddObject("car");
        // The odd start size of 7 by 7 makes the change to 100 by 50 visible.
        o.Rect = new RectBox { Size = new Vector2(7, 7) };
        var img = o.AddComponent<Image>();
        sprites.chgImg(o, ListSA.TRAINPARTS_TRAIN_3_SL_TOP);
        Assert.Equal((car, new Vector2(100, 50)), (img.Sprite, o.Rect.Size));
        // The atlas has no picture for this index: the image loses its sprite, but the rectangle
        // stays at 100 by 50 from the call before.
        sprites.chgImg(o, ListSA.TRAINPARTS_TRAIN_4_KASHA1);
        Assert.Equal(((Sprite?)null, new Vector2(100, 50)), (img.Sprite, o.Rect.Size));
        // An object without an Image component must be passed over without an exception.
        sprites.chgImg(_w.AddObject("no image"), ListSA.TRAINPARTS_TRAIN_3_SL_TOP);
    }

    [Fact]
    public void SingleAtlas_and_the_path_form_use_the_sheet_named_by_the_path()
    {
        var holder = _w.AddObject("atlas").AddComponent<singleAtlas>();
        // Asking before loadAtlas gives null, not an exception, so the order of the two calls is
        // not critical for callers that check the result.
        Assert.Null(holder.getSprite(0));
        holder.loadAtlas("Sheets/nosuchsheet");
        Assert.Null(holder._atlas);
        Assert.Null(holder.getSprite(5));
        Assert.Null(new libSprite("Sheets/nosuchsheet", false).Atlas_GetSprite(200));
    }

    [Fact]
    public void Colours_alpha_and_picture_of_the_image()
    {
        var o = _w.AddObject("o");
        var img = o.AddComponent<Image>();
        // The colour parts run from 0 to 255 and the alpha from 0 to 1, so 51 becomes 51 / 255 =
        // 0.2.
        libSprite.chgColorI(o, 255, 0, 51, 0.5f);
        Assert.Equal(new Rgba(1, 0, 0.2f, 0.5f), img.Color);
        libSprite.chgAlpha(o, 0.25f);
        Assert.Equal(new Rgba(1, 0, 0.2f, 0.25f), img.Color);
        libSprite.chgColor(o, Rgba.Black);
        Assert.Equal(Rgba.Black, img.Color);
        o.Rect = new RectBox { Size = new Vector2(3, 3) };
        var pic = Pic("x");
        // Unlike chgImg, this form leaves the rectangle alone: it stays 3 by 3 although the
        // picture measures 40 by 20 pixels.
        libSprite.chgImage(o, pic);
        Assert.Equal((pic, new Vector2(3, 3)), (img.Sprite, o.Rect.Size));
    }

    // ---- placement -----------------------------------------------------------------------------------

    [Fact]
    public void Placement_changes_keep_what_they_do_not_set()
    {
        var o = _w.AddObject("o");
        // The depth values and the x and y angles are all different and not zero, so a helper that
        // overwrites a part it should keep shows up at once.
        o.LocalPosition = new Vector3(1, 2, 3);
        o.LocalScale = new Vector3(1, 1, 4);
        o.LocalEulerAngles = new Vector3(10, 20, 30);
        // The depth 99 of the given vector is ignored and the object keeps its own depth of 3.
        libSprite.chgPos(o, new Vector3(7, 8, 99));
        Assert.Equal(new Vector3(7, 8, 3), o.LocalPosition);
        libSprite.chgPos(o, new CPoint(5, 6));
        Assert.Equal(new Vector3(5, 6, 3), o.LocalPosition);
        libSprite.chgScale(o, new CPoint(2, 3));
        Assert.Equal(new Vector3(2, 3, 4), o.LocalScale);
        libSprite.chgRotate(o, 45);
        Assert.Equal(new Vector3(10, 20, 45), o.LocalEulerAngles);
        // No rectangle was set on this object before the call, yet afterwards it must have one of
        // 30 by 40.
        libSprite.chgPosWH(o, new CPoint(1, 1), new CPoint(30, 40));
        Assert.Equal((new Vector3(1, 1, 3), new Vector2(30, 40)), (o.LocalPosition, o.Rect!.Size));
        var img = o.AddComponent<Image>();
        libSprite.chgPSA(o, new CPoint(2, 2), new CPoint(1, 1), 0.5f);
        Assert.Equal((new Vector3(2, 2, 3), new Vector3(1, 1, 4), 0.5f), (o.LocalPosition, o.LocalScale, img.Color.A));
        libSprite.chgPA(o, new CPoint(3, 3), 0.75f);
        // chgPS does not touch the alpha, so the 0.75 set by chgPA one line earlier must still be
        // there in the check.
        libSprite.chgPS(o, new CPoint(4, 4), new CPoint(2, 2));
        Assert.Equal((new Vector3(4, 4, 3), new Vector3(2, 2, 4), 0.75f), (o.LocalPosition, o.LocalScale, img.Color.A));
        libSprite.chgPos(null!, new CPoint());
    }

    // ---- made objects --------------------------------------------------------------------------------

    [Fact]
    public void LoadPrefab_places_a_named_copy_at_the_template_position_with_scale_one()
    {
        var parent = _w.AddObject("parent");
        // The parent stands away from the origin, so the check can tell a kept local position (5,
        // 6, 0) from a kept world position.
        parent.LocalPosition = new Vector3(100, 0, 0);
        var o = libSprite.loadPrefab("Prefabs/pfThing", parent, "df_thing")!;
        Assert.Equal(("df_thing", parent, new Vector3(5, 6, 0), Vector3.One), (o.Name, o.Parent, o.LocalPosition, o.LocalScale));
        Assert.NotNull(o.FindChild("inner"));
        // An unknown prefab gives null and an error that names the path, so callers have to check
        // the result.
        Assert.Null(libSprite.loadPrefab("Prefabs/none", parent, "x"));
        Assert.Contains(_w.Errors, e => e.Contains("Prefabs/none"));
    }

    [Fact]
    public void DuplicatePrefab_copies_into_place_and_pushImgInit_makes_a_coloured_rectangle()
    {
        var original = _w.AddObject("car");
        // Scale and turn of the original are set so that the copy's scale of one and turn of zero
        // can only come from a reset.
        original.LocalScale = new Vector3(3, 3, 3);
        original.LocalEulerAngles = new Vector3(0, 0, 30);
        _w.AddObject("wheel", original);
        var set = _w.AddObject("set");
        set.LocalPosition = new Vector3(50, 50, 0);
        var copy = libSprite.duplicatePrefab(original, "car_1", new Vector3(1, 2, 3), set);
        Assert.Equal(("car_1", set, new Vector3(1, 2, 3), Vector3.One, Vector3.Zero), (copy.Name, copy.Parent, copy.LocalPosition, copy.LocalScale, copy.LocalEulerAngles));
        Assert.NotNull(copy.FindChild("wheel"));

        var plate = _w.AddObject("plate");
        // The first two numbers of the rectangle become the local position at depth 0, the last
        // two the size. The plate had no Image added beforehand, but has a coloured one
        // afterwards.
        libSprite.pushImgInit(plate, set, new CRect(10, 20, 30, 40), new Rgba(1, 0, 0, 1));
        Assert.Equal((set, new Vector3(10, 20, 0), new Vector2(30, 40), new Rgba(1, 0, 0, 1)), (plate.Parent, plate.LocalPosition, plate.Rect!.Size, plate.GetComponent<Image>()!.Color));
    }
    // ---- tweens, effects, texts and textures ---------------------------------------------------------

    [Fact]
    public void ChgTwAlpha_fades_from_the_current_alpha_or_from_a_given_one()
    {
        var o = _w.AddObject("o");
        var img = o.AddComponent<Image>();
        img.Color = new Rgba(1, 0.5f, 0, 0.8f);
        // A start of -1 means the current alpha, here 0.8. The call itself must not make the
        // picture jump.
        var tw = libSprite.chgTwAlpha(o, -1, 0, 0.5f);
        Assert.True(tw.IsActive);
        Assert.Equal(0.8f, img.Color.A);
        // Half of the 0.5 seconds has passed. Only a range is checked, so the test does not depend
        // on the exact easing curve.
        _w.Step(15);
        Assert.InRange(img.Color.A, 0.01f, 0.79f);
        _w.Step(15);
        Assert.Equal(new Rgba(1, 0.5f, 0, 0), img.Color);
        Assert.False(tw.IsActive);

        libSprite.chgTwAlpha(o, 0, 1, 0.5f);
        // A given start value is applied at once, before any step.
        Assert.Equal(0f, img.Color.A);
        _w.Step(30);
        Assert.Equal(1f, img.Color.A);
    }

    [Fact]
    public void Move_scale_and_turn_tweens_start_from_the_given_values_and_reach_the_end_values()
    {
        var o = _w.AddObject("o");
        o.LocalPosition = new Vector3(0, 0, 5);
        o.LocalScale = new Vector3(1, 1, 1);
        libSprite.chgTwMove(o, new CPoint(10, 10), new CPoint(110, 10), 1f);
        Assert.Equal(new Vector3(10, 10, 5), o.LocalPosition);
        libSprite.chgTwScale(o, new CPoint(2, 2), new CPoint(3, 1), 1f);
        Assert.Equal(new Vector3(2, 2, 1), o.LocalScale);
        // From 350 to 10 degrees the short way is 20 degrees up through 360. Plain interpolation
        // of the numbers would sweep 340 degrees back through 180.
        libSprite.chgTwRotate(o, 350, 10, 1f);
        Assert.Equal(350f, o.LocalEulerAngles.Z);
        _w.Step(30);
        Assert.InRange(o.LocalPosition.X, 11f, 109f);
        var z = Degrees(o.LocalEulerAngles.Z);
        Assert.True(z > 350 || z < 10, $"the turn goes the short way over 0, not back through 180 ({z})");
        // Together with the 30 steps before, this makes 61, one more than the second needs, so
        // rounding of the step time cannot leave a tween unfinished.
        _w.Step(31);
        // The start kept the depth of 5, but the tween ends at depth 0, and the depth scale
        // likewise goes from 1 to 0. Code that relies on the depth must set it again after the
        // tween.
        Assert.Equal(new Vector3(110, 10, 0), o.LocalPosition);
        Assert.Equal(new Vector3(3, 1, 0), o.LocalScale);
        Assert.Equal(10f, Degrees(o.LocalEulerAngles.Z), 3);

        var p = _w.AddObject("p");
        p.LocalPosition = new Vector3(4, 4, 0);
        // A null start, like -1 for the angle below, means the current value, so nothing moves
        // until the first step.
        libSprite.chgTwMove(p, null, new CPoint(8, 4), 0.5f);
        libSprite.chgTwRotate(p, -1, 90, 0.5f);
        Assert.Equal((new Vector3(4, 4, 0), 0f), (p.LocalPosition, p.LocalEulerAngles.Z));
        _w.Step(31);
        Assert.Equal((new Vector3(8, 4, 0), 90f), (p.LocalPosition, MathF.Round(Degrees(p.LocalEulerAngles.Z), 3)));
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to but not including 360. C# keeps the sign in a
    /// remainder, hence the added turn: -10 gives 350 and 370 gives 10.
    /// </summary>
    static float Degrees(float a) => (a % 360 + 360) % 360;

    [Fact]
    public void AddEffect_swells_and_fades_a_copy_over_the_object_for_a_second_then_removes_it()
    {
        var star = _w.AddObject("star");
        star.LocalPosition = new Vector3(100, 100, 0);
        star.LocalScale = new Vector3(2, 2, 1);
        star.AddComponent<Image>();
        libSprite.addEffect(star);
        // The copy is a child of the star, so local scale one and local position zero lay it
        // exactly over the star at the star's own scale of 2.
        var copy = star.FindChild("star_copy")!;
        Assert.Equal((Vector3.One, Vector3.Zero, 1f), (copy.LocalScale, copy.LocalPosition, copy.GetComponent<CanvasGroup>()!.Alpha));
        _w.Step(30);
        Assert.InRange(copy.GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.99f);
        Assert.InRange(copy.LocalScale.X, 1.01f, 1.19f);
        _w.Step(31);
        Assert.Null(star.FindChild("star_copy"));
        // The variable still refers to an instance, so this relies on the type's own == operator,
        // which reports a destroyed object as null. Assert.Null would look at the bare reference.
        Assert.True(copy == null);
        Assert.Equal(new Vector3(2, 2, 1), star.LocalScale);
    }

    [Fact]
    public void CreateTextObj_makes_a_centred_text_under_the_parent()
    {
        var parent = _w.AddObject("parent");
        var t = libSprite.createTextObj(parent, new Vector3(1, 2, 3), "hello");
        var o = t.SceneObject;
        Assert.Equal(("test_text", parent, new Vector3(1, 2, 3), new Vector3(1, 1, 0)), (o.Name, o.Parent, o.LocalPosition, o.LocalScale));
        Assert.Equal((new Vector2(640, 240), 32f, TextAlignment.MiddleCenter, "hello"), (o.Rect!.Size, t.FontSize, t.Alignment, t.Value));
        libSprite.chgTColorI(o, 0, 255, 0, 1);
        Assert.Equal(new Rgba(0, 1, 0, 1), t.Color);
        libSprite.chgTAlpha(o, 0.5f);
        Assert.Equal(new Rgba(0, 1, 0, 0.5f), t.Color);
        libSprite.chgTColor(o, Rgba.White);
        Assert.Equal(Rgba.White, t.Color);
    }

    [Fact]
    public void ChgSprite_sets_the_picture_without_a_resize()
    {
        var wheel = Pic("Train_3SL_Sharin1", 80, 80);
        var sprites = new libSprite(n => n == wheel.Name ? wheel : null, false);
        var o = _w.AddObject("wheel");
        o.Rect = new RectBox { Size = new Vector2(5, 5) };
        var img = o.AddComponent<Image>();
        // The natural size would be 40 by 40 here. The rectangle must stay 5 by 5, which is the
        // difference from chgImg.
        sprites.chgSprite(o, ListSA.TRAINPARTS_TRAIN_3_SL_SHARIN1);
        Assert.Equal((wheel, new Vector2(5, 5)), (img.Sprite, o.Rect.Size));
    }

    [Fact]
    public void GetTexture_copies_the_pictures_pixels_into_a_new_texture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-tex-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            const int w = 8, h = 6;
            var px = new byte[w * h * 4];
            // Each pixel stores its own column in red and its row in green, so a copied pixel
            // tells where on the page it came from.
            for (int i = 0; i < w * h; i++) { px[i * 4] = (byte)(i % w); px[i * 4 + 1] = (byte)(i / w); px[i * 4 + 3] = 255; }
            var page = Path.Combine(dir, "page.png");
            PngFile.Write(page, w, h, px);
            var tex = libSprite.getTexture(new Sprite("part", page, 2, 1, 3, 4, 1, new Vector2(0.5f, 0.5f)))!;
            Assert.Equal((3, 4), (tex.Width, tex.Height));
            // The part starts at column 2, row 1 of the page, so texture pixel (0, 0) must hold
            // (2, 1) and pixel (2, 3) must hold (4, 4). Rows keep their order and are not flipped.
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 3; x++)
                    Assert.Equal(((byte)(x + 2), (byte)(y + 1)), (tex.Pixels[(y * 3 + x) * 4], tex.Pixels[(y * 3 + x) * 4 + 1]));
            // Columns 6 to 8 are wanted, but the page ends at column 7. The answer is null, not a
            // cropped texture.
            Assert.Null(libSprite.getTexture(new Sprite("outside", page, 6, 0, 3, 3, 1, Vector2.Zero)));
            Assert.Null(libSprite.getTexture(new Sprite("nowhere", Path.Combine(dir, "none.png"), 0, 0, 1, 1, 1, Vector2.Zero)));
            // The part outside the page and the missing file must each report one error.
            Assert.Equal(2, _w.Errors.Count);
        }
        finally { Directory.Delete(dir, true); }
    }
}
