namespace LevelCrossing.Screens;

/// <summary>The title's style button: style A (taps on the picture) or B (the strip of buttons under it), stored at once.</summary>
public sealed class pTStyleBtn : Component
{
    public Sprite?[] spr_msg_jp = new Sprite?[2];
    public Sprite?[] spr_msg_en = new Sprite?[2];
    public Sprite?[] spr_icon = new Sprite?[2];
    public Image? img_msg;
    public Image? img_icon;
    bool style_type_b;

    public void styleChg(bool v)
    {
        style_type_b = v;
        paramDat.styleB_Set(v);
        int i = v ? 1 : 0;
        var msg = gmDat.now_lang_jp ? spr_msg_jp : spr_msg_en;
        if (img_msg != null && i < msg.Length) img_msg.Sprite = msg[i];
        if (img_icon != null && i < spr_icon.Length) img_icon.Sprite = spr_icon[i];
    }

    public void styleChg() => styleChg(!style_type_b);

    public bool nowStyleB() => style_type_b;

    public bool touchChk(Action end_cb) => TitleToggle.touchChk(SceneObject, end_cb);
}
