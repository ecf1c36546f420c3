namespace LevelCrossing.Lib;

/// <summary>
/// A button on an image: a hit area the size of its rectangle, a touch test, a pressed picture for
/// <see cref="PUSH_C_MAX"/> frames, a disabled picture that also ignores touches, and an optional caption.
/// </summary>
public sealed class scp_btn_type_b : Component
{
    public Sprite? image_btn_a;
    public Sprite? image_btn_b;
    public Sprite? image_btn_not;
    public Text? text_btnmsg;
    public bool first_init;
    public bool pic_notf;
    public const int PUSH_C_MAX = 16;
    public int push_count;
    public Action? end_cb;
    long _pushed_at = -1;

    protected override void Awake() => init("");

    public void init(string _text)
    {
        if (first_init) return;
        first_init = true;
        image_btn_a = SceneObject.GetComponent<Image>()?.Sprite;
        if (image_btn_a is null || image_btn_b is null || image_btn_not is null)
            libGame.log("***WARNING*** Imageが設定されていない " + SceneObject.Name);
        libSprite.setCollider(SceneObject);
        pic_notf = false;
    }

    public bool touchChk() => !pic_notf && libSprite.chkTouchObj(SceneObject, false, 0);

    public void picBtn(bool on, bool not)
    {
        pic_notf = not;
        libSprite.chgImage(SceneObject, not ? image_btn_not : on ? image_btn_b : image_btn_a);
    }

    /// <summary>Shows the pressed picture for 16 frames (whatever <paramref name="cmax"/> says), then runs
    /// <paramref name="cb"/>, or by default shows the normal or, if disabled meanwhile, the disabled picture.</summary>
    public void picPush(Action? cb, int cmax)
    {
        push_count = PUSH_C_MAX;
        _pushed_at = Time.FrameCount;
        pic_notf = false;
        libSprite.chgImage(SceneObject, image_btn_b);
        end_cb = cb ?? (() => picBtn(false, pic_notf));
    }

    public void picText(string? str)
    {
        if (text_btnmsg != null) text_btnmsg.Value = str ?? "";
    }

    protected override void Update() => ButtonPress.Count(ref push_count, _pushed_at, end_cb);
}
