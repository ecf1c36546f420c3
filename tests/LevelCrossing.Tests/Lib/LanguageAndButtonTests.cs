/*
 * Checks how language pairs, picture swaps and the two button types behave over the frames of a
 * TestWorld. Pair and Button build the objects, a test then calls libLang or the button component
 * and moves time on with Step, because removals, start-up work and press counts take effect
 * through frames. The language flag in gmDat is static and shared, so Dispose sets it back to
 * Japanese.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Lib;

public class LanguageAndButtonTests : IDisposable
{
    readonly TestWorld _w = TestWorld.WithFiles();

    public void Dispose()
    {
        // GmDat_answers_the_language_flag relies on this value, since it expects Japanese without
        // setting it first.
        gmDat.now_lang_jp = true;
        _w.Dispose();
    }

    static Sprite Pic(string name) => new(name, "page.png", 0, 0, 10, 10, 1f, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Both children start switched off, so an active child afterwards proves that the search
    /// switched it on.
    /// </summary>
    SceneObject Pair(string name, SceneObject? parent = null)
    {
        var o = _w.AddObject(name, parent);
        _w.AddObject("Jp", o).SetActive(false);
        _w.AddObject("En", o).SetActive(false);
        return o;
    }

    [Theory]
    [InlineData(true, "Jp", "En")]
    [InlineData(false, "En", "Jp")]
    public void SearchOne_keeps_the_child_of_the_language_active_and_removes_the_other_after_the_frame(bool jp, string kept, string gone)
    {
        gmDat.now_lang_jp = jp;
        var logo = Pair("logo");
        var answer = libLang.searchOne(logo)!;
        Assert.Equal(kept, answer.Name);
        Assert.True(answer.ActiveInHierarchy);
        Assert.Equal(kept, libLang.name());
        // The child of the other language is still there until the frame ends, so code running in
        // the same frame can still find it.
        Assert.NotNull(logo.FindChild(gone));
        _w.Step();
        Assert.Null(logo.FindChild(gone));
        Assert.Same(answer, logo.FindChild(kept));
    }

    [Fact]
    public void SearchOne_finds_the_children_below_other_objects_too()
    {
        gmDat.now_lang_jp = false;
        var panel = _w.AddObject("panel");
        var caption = Pair("caption", _w.AddObject("frame", panel));
        // A pair is found by its Jp and En children, not by being the direct child of the object
        // passed in.
        Assert.Same(caption.FindChild("En"), libLang.searchOne(panel));
    }

    [Fact]
    public void Search_sets_every_pair_below_an_object_at_any_depth()
    {
        gmDat.now_lang_jp = false;
        var root = _w.AddObject("root");
        var top = Pair("top", root);
        var deep = Pair("deep", _w.AddObject("box", _w.AddObject("inner", root)));
        // This box is switched off to show that pairs below a hidden object are set too. That is
        // why ActiveSelf is checked further down: such a child is not active in the hierarchy.
        _w.AddObject("box2", root).SetActive(false);
        var hiddenPair = Pair("hiddenPair", root.FindChild("box2"));
        libLang.search(root);
        _w.Step();
        foreach (var pair in new[] { top, deep, hiddenPair })
        {
            Assert.Null(pair.FindChild("Jp"));
            Assert.True(pair.FindChild("En")!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true, "scene")]
    [InlineData(false, "english")]
    public void Scp_lang_swaps_to_the_english_picture_once_at_start(bool jp, string shown)
    {
        gmDat.now_lang_jp = jp;
        var o = new SceneObject("caption");
        var img = o.AddComponent<Image>();
        img.Sprite = Pic("scene");
        o.AddComponent<scp_lang>().image_en = Pic("english");
        var live = SceneObject.Instantiate(o);
        // Creating the object leaves the picture alone; the swap comes with the first frame.
        Assert.Equal("scene", live.GetComponent<Image>()!.Sprite!.Name);
        _w.Step();
        Assert.Equal(shown, live.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(live.GetComponent<scp_lang>()!.img_change);
        live.GetComponent<Image>()!.Sprite = Pic("later");
        // img_change is already set, so a second init must leave the later picture in place. The
        // flag is set in Japanese as well, where no swap took place.
        live.GetComponent<scp_lang>()!.init();
        Assert.Equal("later", live.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void GmDat_answers_the_language_flag()
    {
        Assert.True(gmDat.langJp());
        gmDat.now_lang_jp = false;
        Assert.False(gmDat.langJp());
    }

    // ---- buttons -------------------------------------------------------------------------------------

    SceneObject Button<T>(string name, bool withPressed = true, bool withDisabled = true) where T : Component, new()
    {
        var o = new SceneObject(name) { Rect = new RectBox { Size = new Vector2(100, 60) }, LocalPosition = new Vector3(200, 200, 0) };
        o.AddComponent<Image>().Sprite = Pic("normal");
        var caption = new SceneObject("caption");
        caption.AddComponent<Text>();
        caption.SetParent(o, false);
        var b = o.AddComponent<T>();
        switch (b)
        {
            case scp_btn_type_b bb:
                bb.image_btn_b = withPressed ? Pic("pressed") : null;
                bb.image_btn_not = withDisabled ? Pic("disabled") : null;
                bb.text_btnmsg = caption.GetComponent<Text>();
                break;
            case scp_btn_type_a ba:
                ba.image_btn_b = withPressed ? Pic("pressed") : null;
                ba.text_btnmsg = caption.GetComponent<Text>();
                break;
        }
        return SceneObject.Instantiate(o);
    }

    static string Shown(SceneObject o) => o.GetComponent<Image>()!.Sprite?.Name ?? "none";

    /// <summary>
    /// The picture is read before each step, so the 17 readings are 16 pressed and then one normal.
    /// The 99 passed to picPush does not change that length.
    /// </summary>
    [Fact]
    public void A_press_without_callback_shows_the_pressed_picture_for_16_frames()
    {
        var o = Button<scp_btn_type_b>("btn");
        var b = o.GetComponent<scp_btn_type_b>()!;
        Assert.True(b.first_init);
        Assert.Equal("normal", b.image_btn_a!.Name);
        _w.Step();
        b.picPush(null, 99);
        var shown = new List<string>();
        for (int i = 0; i < 17; i++) { shown.Add(Shown(o)); _w.Step(); }
        Assert.Equal(Enumerable.Repeat("pressed", 16).Append("normal"), shown);
        Assert.Equal(0, b.push_count);
    }

    /// <summary>
    /// If the presser steps first, the button may still step in the frame of the press; if it steps
    /// last, the button has already had its turn. The callback must come 16 frames after the press
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_callback_runs_on_the_16th_frame_after_the_press_whoever_steps_first(bool presserFirst)
    {
        Probe? presser = presserFirst ? _w.AddObject("presser").AddComponent<Probe>() : null;
        var b = Button<scp_btn_type_b>("btn").GetComponent<scp_btn_type_b>()!;
        // Created after the button, this presser also steps after it.
        presser ??= _w.AddObject("presser").AddComponent<Probe>();
        _w.Step();
        long pressed = 0, ended = 0;
        presser.OnUpdate = () =>
        {
            // The check on zero makes the press happen once, though OnUpdate runs in each frame.
            if (pressed == 0) { pressed = Time.FrameCount; b.picPush(() => ended = Time.FrameCount, 16); }
        };
        _w.Step(20);
        Assert.Equal(pressed + 16, ended);
    }

    [Fact]
    public void A_new_press_restarts_the_count_and_replaces_the_callback()
    {
        var b = Button<scp_btn_type_b>("btn").GetComponent<scp_btn_type_b>()!;
        _w.Step();
        var calls = new List<string>();
        b.picPush(() => calls.Add("first"), 0);
        _w.Step(10);
        b.picPush(() => calls.Add("second"), 0);
        // By now 25 frames have passed since the first press, so its callback would have run if
        // the second press had not replaced it.
        _w.Step(15);
        Assert.Empty(calls);
        _w.Step();
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_disabled_button_shows_its_picture_and_ignores_touches_until_a_press_clears_it()
    {
        var o = Button<scp_btn_type_b>("btn");
        var b = o.GetComponent<scp_btn_type_b>()!;
        // The finger goes down inside the button and stays there, so the changing answers of
        // touchChk below come from the disabled state alone.
        _w.Host.Touches.Down(0, new Vector2(210, 190));
        _w.Step();
        Assert.True(b.touchChk());
        // The first argument selects the pressed picture, the second disables the button, and the
        // disabled picture takes precedence.
        b.picBtn(false, true);
        Assert.Equal(("disabled", true), (Shown(o), b.pic_notf));
        Assert.False(b.touchChk());
        b.picBtn(true, false);
        Assert.Equal("pressed", Shown(o));
        b.picBtn(false, true);
        b.picPush(null, 0);
        Assert.False(b.pic_notf);
        Assert.True(b.touchChk());
        b.picBtn(true, true);   // disabled again during the press: the press ends on the disabled picture
        _w.Step(16);
        Assert.Equal("disabled", Shown(o));
        _w.Host.Touches.Up(0, new Vector2(210, 190));
        _w.Step();
        // The right edge is at 250, so 260 misses, while (249, 229) lies just inside the corner.
        Assert.False(libSprite.chkTouchObj(o, new Vector3(260, 200, 0), false));
        Assert.True(libSprite.chkTouchObj(o, new Vector3(249, 229, 0), false));
    }

    [Fact]
    public void Captions_take_the_text_or_the_empty_string_and_a_button_without_caption_ignores_them()
    {
        var b = Button<scp_btn_type_b>("btn").GetComponent<scp_btn_type_b>()!;
        b.picText("ok");
        Assert.Equal("ok", b.text_btnmsg!.Value);
        b.picText(null);
        Assert.Equal("", b.text_btnmsg!.Value);
        var a = Button<scp_btn_type_a>("a").GetComponent<scp_btn_type_a>()!;
        a.picText("hi");
        Assert.Equal("hi", a.text_btnmsg!.Value);
        a.text_btnmsg = null;
        // There is nothing to compare: the test passes if the call does not throw.
        a.picText("ignored");
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void Missing_pictures_only_write_the_warning(bool pressed, bool disabled, bool warned)
    {
        // The warning goes through the debug log, so the switch must be on before the buttons are
        // created.
        Log.DebugBuild = true;
        var o = Button<scp_btn_type_b>("btnB", pressed, disabled);
        Assert.Equal(warned, _w.LogLines.Contains("***WARNING*** Imageが設定されていない btnB"));
        // The button can still be touched without its pictures, since the hit area is added all
        // the same.
        Assert.NotNull(o.GetComponent<BoxHitArea>());
        Button<scp_btn_type_a>("btnA", pressed, disabled);
        // Type a has no disabled picture, so only a missing pressed one brings the warning.
        Assert.Equal(!pressed, _w.LogLines.Contains("***WARNING*** Imageが設定されていない btnA"));
    }

    [Fact]
    public void Type_a_presses_and_releases_between_its_two_pictures()
    {
        var o = Button<scp_btn_type_a>("a");
        var a = o.GetComponent<scp_btn_type_a>()!;
        _w.Step();
        a.picBtn(true);
        Assert.Equal("pressed", Shown(o));
        a.picBtn(false);
        Assert.Equal("normal", Shown(o));
        // The release comes after 16 frames as with type b, whatever the 3 says.
        a.picPush(null, 3);
        _w.Step(15);
        Assert.Equal("pressed", Shown(o));
        _w.Step();
        Assert.Equal("normal", Shown(o));
        Assert.Equal(new Vector2(100, 60), o.GetComponent<BoxHitArea>()!.Size);
        // This point is one unit inside the left edge at 150.
        _w.Host.Touches.Down(0, new Vector2(151, 200));
        _w.Step();
        Assert.True(a.touchChk());
    }
}
