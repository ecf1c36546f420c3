using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>Scene objects by name, hit areas and the touch test, placement and copies of templates.</summary>
public sealed partial class libSprite
{
    static readonly List<BoxHitArea> HitBuffer = new();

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
