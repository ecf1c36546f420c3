/*
 * Checks the two option panel templates, first as plain object trees and then as an opened panel
 * on a stage. Faults walks a tree and collects every missing or wrong part as text, so one run
 * reports them together, and one test removes children to show that the walk notices. The layout
 * tests build an OptionStage, set the resolution, open the panel, step a frame and only then
 * measure screen rectangles with Box. Options ties both halves together: its order says which
 * option the button Opt_Btn_i must edit.
 */
using System.Numerics;
using LevelCrossing.Settings;
using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Settings;

/// <summary>The two option panel templates: every object the panel's code finds by name, and a layout that fits.</summary>
public class OptionPanelContentTests
{
    /// <summary>
    /// The position in this array is the button's number: Opt_Btn_0 edits bg_chg and Opt_Btn_5
    /// edits kyakusha.
    /// </summary>
    static readonly OPT[] TypeB = { OPT.bg_chg, OPT.effect, OPT.sound, OPT.shadanki, OPT.arrow, OPT.kyakusha };

    /// <summary>
    /// The other layout takes the values from 0 up to, but not including, OPT.max in numeric order,
    /// so a value added below max calls for another button in that template.
    /// </summary>
    static OPT[] Options(bool typeB) => typeB ? TypeB : Enumerable.Range(0, (int)OPT.max).Select(i => (OPT)i).ToArray();

    /// <summary>What the panel's code expects of its content and would not survive without; empty when all is there.</summary>
    internal static List<string> Faults(SceneObject root, bool typeB)
    {
        var faults = new List<string>();
        // A null parent is reported as "?" instead of throwing, so the walk goes on after a
        // missing object and its children are listed too.
        SceneObject? Need(SceneObject? parent, string path)
        {
            var o = parent?.FindChild(path);
            if (o is null) faults.Add($"{parent?.Path ?? "?"}: no {path}");
            return o;
        }
        // A null object is passed over here because Need has already reported it; an object
        // without an Animator counts as having the controller "none".
        void Controller(SceneObject? o, string name)
        {
            var c = o?.GetComponent<Animator>()?.Controller;
            if (o is not null && c?.Name != name) faults.Add($"{o.Path}: controller {c?.Name ?? "none"}, not {name}");
        }
        void Lang(SceneObject? o)
        {
            // The negated pattern catches a missing Image and a null sprite as well as a sprite
            // marked missing.
            foreach (var l in new[] { "Jp", "En" })
                if (Need(o, l) is { } c && c.GetComponent<Image>()?.Sprite is not { IsMissing: false }) faults.Add($"{c.Path}: no picture");
        }
        if (root.Name != "Option_Panel") faults.Add($"root is '{root.Name}'");
        if (root.ActiveSelf) faults.Add("the panel is not hidden");
        if (root.GetComponent<ManagerOption>() is null) faults.Add("no ManagerOption on the root");
        // Sorting orders 1 to 998 pass; a root without a Canvas fails the same pattern.
        if (root.GetComponent<Canvas>() is not { SortingOrder: > 0 and < 999 }) faults.Add("the root is not a canvas between the play canvas and the fade");
        var board = Need(root, "Board");
        var opts = Options(typeB);
        // This camera state is static and shared with other tests. It holds while the choices are
        // counted below, and the finally block sets it to false and 0 even if a check throws.
        mode_camera = true;
        cameraNum_Set(2);
        try
        {
            for (int i = 0; i < opts.Length; i++)
            {
                var b = Need(board, "Opt_Btn_" + i);
                if (b is null) continue;
                Controller(b, "Anim/BTN1");
                if (b.DepthFirst().FirstOrDefault(o => o.Name == "Icon")?.GetComponent<Image>() is null) faults.Add($"{b.Path}: no Icon image");
                Lang(b);
                // A button needs one picture for each choice of its option: two pictures for an
                // option with three choices are a fault, and so is a null entry.
                var pics = b.GetComponent<pPausebtn>()?.img_btnset;
                if (pics is null) faults.Add($"{b.Path}: no pPausebtn");
                else if (pics.Length != optbtnPatMax(opts[i]) || pics.Any(p => p is null || p.IsMissing))
                    faults.Add($"{b.Path}: {pics.Length} pictures for the {optbtnPatMax(opts[i])} choices of {opts[i]}");
            }
        }
        finally
        {
            mode_camera = false;
            cameraNum_Set(0);
        }
        // Numbering starts at 0, so the first name past the end carries the count itself:
        // Opt_Btn_6 for the six options of type B.
        if (board?.FindChild("Opt_Btn_" + opts.Length) is not null) faults.Add("one option button too many");
        var frame = Need(board, "Vol_Frame");
        Lang(frame);
        foreach (var g in new[] { "Vol_Fumi", "Vol_Other" })
        {
            var gauge = Need(frame, g);
            Lang(gauge);
            Controller(Need(gauge, "Flag"), "Anim/OPT_FLAG");
            if (Need(gauge, "Gauge") is { } fill && fill.GetComponent<Image>() is not { Filled: true, FillMethod: ImageFillMethod.Horizontal })
                faults.Add($"{fill.Path}: not a horizontal fill");
            // The upper bound is included, so each gauge needs OPT_VOL_MAX + 1 hit areas.
            for (int k = 0; k <= OPT_VOL_MAX; k++)
                if (Need(gauge, "hit_volf_" + k) is { } hit && hit.GetComponent<BoxHitArea>() is null) faults.Add($"{hit.Path}: no hit area");
        }
        foreach (var name in new[] { "Btn_Close", "Btn_BackTitle" })
        {
            var b = Need(board, name);
            Controller(b, "Anim/BTN2");
            Lang(b);
        }
        if (Need(board, "Btn_Close/Ring") is { } ring && ring.GetComponent<Image>() is not { Filled: true }) faults.Add("the close ring is no fill");
        return faults;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_template_has_every_object_the_panel_finds_by_name(bool typeB)
    {
        using var w = TestWorld.WithGameContent();
        Assert.Empty(Faults(Assets.LoadTemplate(OptionStageContent.TemplatePath(typeB))!, typeB));
    }

    [Theory]
    [InlineData("Board/Opt_Btn_1/Icon", "no Icon image")]
    [InlineData("Board/Vol_Frame/Vol_Other/Flag", "no Flag")]
    [InlineData("Board/Vol_Frame/Vol_Fumi/Gauge", "no Gauge")]
    [InlineData("Board/Vol_Frame/Vol_Fumi/hit_volf_4", "no hit_volf_4")]
    [InlineData("Board/Opt_Btn_2/En", "no En")]
    public void A_missing_child_is_found_and_named(string path, string fault)
    {
        using var w = TestWorld.WithGameContent();
        // The child is detached from an instance, not from the loaded template.
        var copy = SceneObject.Instantiate(Assets.LoadTemplate(OptionStageContent.TemplatePath(false))!);
        var gone = copy.FindChild(path)!;
        gone.SetParent(null, false);
        // A fault reads "parent path: no name", so only its end is compared, and other faults may
        // stand beside it.
        Assert.Contains(Faults(copy, false), f => f.EndsWith(fault, StringComparison.Ordinal));
    }

    /// <summary>An object's rectangle on the screen: left, bottom, right, top in logical pixels.</summary>
    static (float l, float b, float r, float t) Box(SceneObject o, Vector2? size = null)
    {
        var m = o.WorldMatrix;
        // M11 and M22 serve as the scale, which holds for objects that are not rotated. With a
        // centred pivot at x = 300, a width of 100 and a scale of 1.5, the box runs from 225 to
        // 375.
        var s = (size ?? o.RectSize) * new Vector2(m.M11, m.M22);
        var pivot = o.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        float l = m.M41 - pivot.X * s.X, b = m.M42 - pivot.Y * s.Y;
        return (l, b, l + s.X, b + s.Y);
    }

    /// <summary>
    /// Aggregate has no seed, so an object without a single picture throws instead of giving an
    /// empty box.
    /// </summary>
    static (float l, float b, float r, float t) Union(SceneObject o) =>
        o.DepthFirst(false).Where(d => d.GetComponent<Image>() is not null).Select(d => Box(d))
            .Aggregate((p, q) => (Math.Min(p.l, q.l), Math.Min(p.b, q.b), Math.Max(p.r, q.r), Math.Max(p.t, q.t)));

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge, such as 0-100 and 100-200, do
    /// not overlap.
    /// </summary>
    static bool Overlap((float l, float b, float r, float t) p, (float l, float b, float r, float t) q) =>
        p.l < q.r && q.l < p.r && p.b < q.t && q.b < p.t;

    [Theory]
    [InlineData(false, 960, 640)]
    [InlineData(false, 1137, 640)]
    [InlineData(false, 853, 640)]
    [InlineData(true, 960, 640)]
    [InlineData(true, 1137, 640)]
    [InlineData(true, 853, 640)]
    public void At_3_2_16_9_and_4_3_every_picture_is_on_screen_and_no_two_controls_overlap(bool typeB, int width, int height)
    {
        using var s = new OptionStage(typeB);
        s.W.Engine.Display.SetResolution(width, height, false);
        s.Panel.optOn();
        s.Step();
        foreach (var o in s.Obj("Board").DepthFirst().Where(o => o.GetComponent<Image>() is not null))
        {
            var (l, b, r, t) = Box(o);
            // Half a pixel of slack absorbs rounding in the scaled positions.
            Assert.True(l >= -0.5f && b >= -0.5f && r <= width + 0.5f && t <= height + 0.5f, $"{o.Path} reaches off the screen: ({l}, {b})-({r}, {t})");
        }
        // The controls as drawn (each with every picture below it: rings, captions) and the areas that take touches.
        var drawn = s.Obj("Board").Children.Select(c => (Path: c.Path, Box: Union(c))).ToList();
        var areas = s.W.Engine.FindObjectsOfType<BoxHitArea>().Where(a => a.SceneObject.Path.StartsWith(s.Root.Path, StringComparison.Ordinal))
            .Select(a => (Path: a.SceneObject.Path, Box: Box(a.SceneObject, a.Size))).ToList();
        // One area for each option button, two for the round buttons and twelve for the steps of
        // both gauges: 20 in type B. Without this count, a lost area would slip through the
        // overlap check unnoticed.
        Assert.Equal(Options(typeB).Length + 2 + 12, areas.Count);
        foreach (var set in new[] { drawn, areas })
            for (int i = 0; i < set.Count; i++)
                for (int j = i + 1; j < set.Count; j++)
                    Assert.False(Overlap(set[i].Box, set[j].Box), $"{set[i].Path} overlaps {set[j].Path}");
        // Big enough for small fingers: every button, in canvas units.
        foreach (var (path, (l, b, r, t)) in areas.Where(a => !a.Path.Contains("hit_volf_")))
            Assert.True(Math.Min(r - l, t - b) / s.Root.WorldMatrix.M11 >= 96, $"{path} is too small");
    }

    [Theory]
    [InlineData(false, 960, 640)]
    [InlineData(false, 1137, 640)]
    [InlineData(false, 853, 640)]
    [InlineData(true, 960, 640)]
    public void The_board_and_its_shadow_keep_a_margin_of_the_play_picture_on_every_side(bool typeB, int width, int height)
    {
        const float Margin = 16;
        using var s = new OptionStage(typeB);
        s.W.Engine.Display.SetResolution(width, height, false);
        s.Panel.optOn();
        s.Step();
        var (l, b, r, t) = Box(s.Obj("Board"));
        float unit = s.Root.WorldMatrix.M11;
        // The smallest of the four gaps is turned from pixels into canvas units: 24 pixels at a
        // scale of 1.5 are just 16 units and pass.
        Assert.True(Math.Min(Math.Min(l, b), Math.Min(width - r, height - t)) / unit >= Margin,
            $"the board lies at ({l}, {b})-({r}, {t}) on a screen of {width} x {height}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_buttons_stand_in_reading_order_and_each_edits_its_option(bool typeB)
    {
        using var s = new OptionStage(typeB);
        var opts = Options(typeB);
        var at = Enumerable.Range(0, opts.Length).Select(i => s.Button(i).LocalPosition).ToList();
        // Higher rows come first, then left to right. Buttons of one row need exactly the same Y,
        // or the height alone decides their order.
        Assert.Equal(at.OrderByDescending(p => p.Y).ThenBy(p => p.X), at);
        s.Panel.optOn();
        s.Step();
        // Reads every option, not just the tapped one, so a button that also changes another
        // option fails.
        int[] Values() => Enumerable.Range(0, (int)OPT.max).Select(o => optD_get((OPT)o)).ToArray();
        for (int i = 0; i < opts.Length; i++)
        {
            var want = Values();
            // A tap moves to the next choice and wraps after the last: with three choices, 2
            // becomes (2 + 1) % 3 = 0. The values are read afresh for each button, so earlier taps
            // carry over.
            want[(int)opts[i]] = (want[(int)opts[i]] + 1) % optbtnPatMax(opts[i]);
            s.Tap(s.Button(i));
            s.Step(40);
            Assert.Equal(want, Values());
        }
    }
}
