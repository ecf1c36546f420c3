using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>
/// Scene objects by name, box hit areas and the touch test, pictures and colours, placement, copies of
/// templates and small tweens. An instance looks pictures up by table index in one atlas, asking the atlas
/// once per name, and runs the touch test with its own overlay flag.
/// </summary>
public sealed class libSprite
{
    readonly Func<string, Sprite?> mst_atlas;
    readonly bool camera_set_overlay;
    readonly Dictionary<string, Sprite?> sprite_atlas_dict = new(StringComparer.Ordinal);

    static readonly List<BoxHitArea> HitBuffer = new();

    public libSprite(SpriteAtlas? _atlas, bool overlay) : this(AtlasLookup(_atlas), overlay) { }

    /// <summary>From the atlas at a resource path (its last part names the sheet); empty when there is none.</summary>
    public libSprite(string at_fname, bool overlay) : this(AtlasLookup(LoadAtlas(at_fname)), overlay) { }

    /// <summary>Over any name lookup (tests count the questions).</summary>
    internal libSprite(Func<string, Sprite?> lookup, bool overlay)
    {
        mst_atlas = lookup;
        camera_set_overlay = overlay;
    }

    static Func<string, Sprite?> AtlasLookup(SpriteAtlas? atlas) => atlas is null ? static _ => null : atlas.GetSprite;

    /// <summary>The sheet named by the last part of a resource path ("Sheets/trainparts" → "trainparts"); none if absent.</summary>
    internal static SpriteAtlas? LoadAtlas(string fname) =>
        SpriteSheets.Current.Atlas(Path.GetFileNameWithoutExtension(fname.Replace('\\', '/').Split('/')[^1]));

    /// <summary>The cached lookup by table index: the atlas is asked once per name, a missing name is kept as none.</summary>
    internal static Sprite? CachedSprite(Dictionary<string, Sprite?> cache, Func<string, Sprite?> atlas, int sp_no)
    {
        var name = ListSA.getn(sp_no);
        if (!cache.TryGetValue(name, out var s))
        {
            s = atlas(name);
            cache.Add(name, s);
        }
        return s;
    }

    public Sprite? Atlas_GetSprite(int sp_no) => CachedSprite(sprite_atlas_dict, mst_atlas, sp_no);

    /// <summary>The image shows the picture at its natural size; a missing picture leaves the image empty, size as it was.</summary>
    public void chgImg(SceneObject obj, int sp_no)
    {
        var img = ImageOf(obj);
        if (img is null) return;
        img.Sprite = Atlas_GetSprite(sp_no);
        img.SetNativeSize();
    }

    /// <summary>The picture without a resize. Our runtime draws every picture through an image, so the
    /// image stands for the sprite renderer here.</summary>
    public void chgSprite(SceneObject obj, int sp_no) => chgImage(obj, Atlas_GetSprite(sp_no));

    public bool chkTouchObject(SceneObject gobj, Vector3 tpos) => chkTouchObj(gobj, tpos, camera_set_overlay);

    public bool chkTouchObject(SceneObject gobj, int tno) => chkTouchObj(gobj, camera_set_overlay, tno);

    // ---- finding -------------------------------------------------------------------------------------

    /// <summary>
    /// Without a parent: an active object anywhere. With one: its direct child of that name (inactive too; a
    /// path reaches deeper), else the first match of a depth-first walk from the parent itself, inactive
    /// objects only with <paramref name="nactive"/>.
    /// </summary>
    public static SceneObject? searchObj(string obj_name, SceneObject? pr_t, bool nactive)
    {
        if (pr_t == null) return SceneObject.Find(obj_name);
        if (pr_t.FindChild(obj_name) is { } child) return child;
        foreach (var o in pr_t.DepthFirst(nactive))
            if (o.Name == obj_name) return o;
        return null;
    }

    // ---- hit areas and the touch test ----------------------------------------------------------------

    /// <summary>A box hit area centred on the pivot; a negative width takes the rectangle's size.
    /// An object that already has one keeps it as it is.</summary>
    public static void setCollider(SceneObject gobj, Vector2 size)
    {
        if (!CanTakeCollider(gobj)) return;
        var box = gobj.AddComponent<BoxHitArea>();
        box.Size = size.X < 0 ? gobj.RectSize : size;
    }

    public static void setCollider(SceneObject gobj) => setCollider(gobj, new Vector2(-1, -1));

    public static void setCollider(SceneObject gobj, Vector2 offset, Vector2 size)
    {
        if (!CanTakeCollider(gobj)) return;
        var box = gobj.AddComponent<BoxHitArea>();
        box.Offset = offset;
        box.Size = size;
    }

    /// <summary>A box that covers the drawn rectangle whatever its pivot.</summary>
    public static void setColl_pivot(SceneObject gobj)
    {
        if (gobj == null) return;
        var wh = gobj.RectSize;
        var pivot = gobj.Rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        setCollider(gobj, new Vector2(-(pivot.X - 0.5f) * wh.X, -(pivot.Y - 0.5f) * wh.Y), wh);
    }

    static bool CanTakeCollider(SceneObject gobj) => gobj != null && gobj.GetComponent<BoxHitArea>() == null;

    /// <summary>Whether touch <paramref name="tno"/> (its position, whatever its phase) lands on the object's own hit area.</summary>
    public static bool chkTouchObj(SceneObject gobj, bool coverlay_flg, int tno) =>
        chkTouchObj(gobj, libTouch.GetPosition(tno), coverlay_flg);

    /// <summary>Whether a screen point lands on the object's own hit area; hit areas of parents or children do
    /// not count, and every object under the point is hit, not only the topmost.</summary>
    public static bool chkTouchObj(SceneObject gobj, Vector3 tpos, bool coverlay_flg)
    {
        if (gobj == null)
        {
            libGame.log("chk_touch_obj = null");
            return false;
        }
        var world = coverlay_flg ? tpos : Camera.Main.ScreenToWorldPoint(tpos);
        HitBuffer.Clear();
        HitTest.OverlapPoint(new Vector2(world.X, world.Y), HitBuffer);
        bool hit = false;
        foreach (var a in HitBuffer)
            if (ReferenceEquals(a.SceneObject, gobj)) { hit = true; break; }
        HitBuffer.Clear();
        return hit;
    }

    // ---- pictures and colours ------------------------------------------------------------------------

    static Image? ImageOf(SceneObject obj) => obj == null ? null : obj.GetComponent<Image>();

    /// <summary>The image's picture; the size stays as it is.</summary>
    public static void chgImage(SceneObject obj, Sprite? sprite)
    {
        if (ImageOf(obj) is { } img) img.Sprite = sprite;
    }

    public static void chgColor(SceneObject obj, Rgba col)
    {
        if (ImageOf(obj) is { } img) img.Color = col;
    }

    public static void chgColorI(SceneObject obj, int r, int g, int b, float a) => chgColor(obj, new Rgba(r / 255f, g / 255f, b / 255f, a));

    public static void chgAlpha(SceneObject obj, float a)
    {
        if (ImageOf(obj) is { } img) img.Color = img.Color.WithAlpha(a);
    }

    static Text? TextOf(SceneObject obj) => obj == null ? null : obj.GetComponent<Text>();

    public static void chgTColor(SceneObject obj, Rgba col)
    {
        if (TextOf(obj) is { } t) t.Color = col;
    }

    public static void chgTColorI(SceneObject obj, int r, int g, int b, float a) => chgTColor(obj, new Rgba(r / 255f, g / 255f, b / 255f, a));

    public static void chgTAlpha(SceneObject obj, float a)
    {
        if (TextOf(obj) is { } t) t.Color = t.Color.WithAlpha(a);
    }

    /// <summary>A new texture holding a copy of the sprite's pixels; none, with an error line, when its page cannot be read.</summary>
    public static RawTexture? getTexture(Sprite sprite)
    {
        int x = sprite.X, y = sprite.Y, w = sprite.Width, h = sprite.Height;
        libGame.log(string.Join(",", x, y, w, h));
        StbImageSharp.ImageResult page;
        try
        {
            using var stream = File.OpenRead(sprite.Page);
            page = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"the pixels of picture '{sprite.Name}' cannot be read from '{sprite.Page}': {e.Message}");
            return null;
        }
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > page.Width || y + h > page.Height)
        {
            Log.Error($"picture '{sprite.Name}' lies outside its page '{sprite.Page}'");
            return null;
        }
        var tex = new RawTexture(sprite.Name, w, h);
        for (int row = 0; row < h; row++)
            Array.Copy(page.Data, ((y + row) * page.Width + x) * 4, tex.Pixels, row * w * 4, w * 4);
        tex.MarkChanged();
        return tex;
    }

    // ---- tweens: each starts at once with the default ease; speed is the duration in seconds ----------

    public static Tween chgTwMove(SceneObject obj, CPoint? bef_pos, CPoint aft_pos, float speed)
    {
        if (bef_pos is not null) chgPos(obj, bef_pos);
        return Tween.Move(obj, new Vector3(aft_pos.x, aft_pos.y, 0), speed);
    }

    /// <summary>A <paramref name="bef_alpha"/> of −0.1 or less fades from the current alpha.</summary>
    public static Tween chgTwAlpha(SceneObject obj, float bef_alpha, float aft_alpha, float speed)
    {
        if (bef_alpha > -0.1f) chgAlpha(obj, bef_alpha);
        return Tween.Fade(ImageOf(obj), aft_alpha, speed);
    }

    /// <summary>Turns to (0, 0, <paramref name="aft_rotate"/>) the shortest way; a <paramref name="bef_rotate"/> of −0.1
    /// or less starts from the current angle.</summary>
    public static Tween chgTwRotate(SceneObject obj, float bef_rotate, float aft_rotate, float speed)
    {
        if (bef_rotate > -0.1f) chgRotate(obj, bef_rotate);
        return Tween.Rotate(obj, new Vector3(0, 0, aft_rotate), speed);
    }

    public static Tween chgTwScale(SceneObject obj, CPoint? bef_scale, CPoint aft_scale, float speed)
    {
        if (bef_scale is not null) chgScale(obj, bef_scale);
        return Tween.Scale(obj, new Vector3(aft_scale.x, aft_scale.y, 0), speed);
    }

    // ---- placement -----------------------------------------------------------------------------------

    /// <summary>x and y from <paramref name="pos"/>, the object's own z kept.</summary>
    public static void chgPos(SceneObject obj, CPoint pos)
    {
        if (obj == null) return;
        obj.LocalPosition = new Vector3(pos.x, pos.y, obj.LocalPosition.Z);
    }

    /// <summary>x and y from <paramref name="pos"/>; its z is ignored and the object's own kept.</summary>
    public static void chgPos(SceneObject obj, Vector3 pos)
    {
        if (obj == null) return;
        obj.LocalPosition = new Vector3(pos.X, pos.Y, obj.LocalPosition.Z);
    }

    public static void chgScale(SceneObject obj, CPoint sc)
    {
        if (obj == null) return;
        obj.LocalScale = new Vector3(sc.x, sc.y, obj.LocalScale.Z);
    }

    public static void chgRotate(SceneObject obj, float rot)
    {
        if (obj == null) return;
        var e = obj.LocalEulerAngles;
        obj.LocalEulerAngles = new Vector3(e.X, e.Y, rot);
    }

    public static void chgWH(SceneObject obj, CPoint wh)
    {
        if (obj == null) return;
        obj.Rect ??= new RectBox();
        obj.Rect.Size = new Vector2(wh.x, wh.y);
    }

    public static void chgPosWH(SceneObject obj, CPoint pos, CPoint wh) { chgPos(obj, pos); chgWH(obj, wh); }

    public static void chgPS(SceneObject obj, CPoint pos, CPoint sc) { chgPos(obj, pos); chgScale(obj, sc); }

    public static void chgPSA(SceneObject obj, CPoint pos, CPoint sc, float a) { chgPos(obj, pos); chgScale(obj, sc); chgAlpha(obj, a); }

    public static void chgPA(SceneObject obj, CPoint pos, float a) { chgPos(obj, pos); chgAlpha(obj, a); }

    // ---- made objects --------------------------------------------------------------------------------

    /// <summary>A copy of the template at <paramref name="fname"/> under <paramref name="parent"/>, at the
    /// template's own position with scale 1; none, with an error line, when there is no such template.</summary>
    public static SceneObject? loadPrefab(string fname, SceneObject parent, string name)
    {
        var template = Assets.LoadTemplate(fname);
        if (template is null) return null;
        var obj = SceneObject.Instantiate(template);
        var pos = obj.LocalPosition;
        obj.Name = name;
        obj.SetParent(parent, true);
        obj.LocalScale = Vector3.One;
        obj.LocalPosition = pos;
        return obj;
    }

    public static SceneObject duplicatePrefab(SceneObject d_obj, string name, Vector3 pos, SceneObject trans)
    {
        var obj = SceneObject.Instantiate(d_obj);
        obj.Name = name;
        obj.SetParent(trans, true);
        obj.LocalScale = Vector3.One;
        obj.LocalPosition = pos;
        obj.LocalEulerAngles = Vector3.Zero;
        return obj;
    }

    /// <summary>A copy of the object over itself that swells and fades out in a second, then goes.</summary>
    public static void addEffect(SceneObject d_obj)
    {
        var copy = SceneObject.Instantiate(d_obj);
        copy.Name = d_obj.Name + "_copy";
        copy.SetParent(d_obj, true);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        copy.LocalEulerAngles = Vector3.Zero;
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        Tween.Scale(copy, new Vector3(1.2f, 1.2f, 0), 1f);
        Tween.Fade(group, 0f, 1f).OnComplete(() => SceneObject.Destroy(copy));
    }

    /// <summary>A 640 × 240 text object named "test_text" under <paramref name="parent"/>, middle-centred at size 32.
    /// The game's own font chain draws it.</summary>
    public static Text createTextObj(SceneObject parent, Vector3 pos, string def_t)
    {
        var o = SceneObject.Create("test_text");
        o.SetParent(parent, true);
        o.LocalPosition = pos;
        o.LocalScale = new Vector3(1, 1, 0);
        o.Rect = new RectBox { Size = new Vector2(640, 240) };
        var t = o.AddComponent<Text>();
        t.FontSize = 32;
        t.Alignment = TextAlignment.MiddleCenter;
        t.Value = def_t;
        return t;
    }

    /// <summary>Turns <paramref name="obj"/> into a plain coloured rectangle under <paramref name="trans"/>.</summary>
    public static void pushImgInit(SceneObject obj, SceneObject trans, CRect rec, Rgba col)
    {
        obj.SetParent(trans, true);
        obj.LocalScale = Vector3.One;
        obj.LocalPosition = new Vector3(rec.x, rec.y, 0);
        obj.AddComponent<Image>().Color = col;
        obj.Rect ??= new RectBox();
        obj.Rect.Size = new Vector2(rec.w, rec.h);
    }
}
