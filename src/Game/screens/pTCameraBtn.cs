namespace LevelCrossing.Screens;

/// <summary>The title's camera button: off, a permission check running, or on. A change to on or off is stored
/// at once; the caption and icon follow the step.</summary>
public sealed class pTCameraBtn : Component
{
    public enum CAM_STEP { off = 0, check = 1, on = 2, max = 3, none = 4 }

    public Sprite?[] spr_msg_jp = new Sprite?[(int)CAM_STEP.max];
    public Sprite?[] spr_msg_en = new Sprite?[(int)CAM_STEP.max];
    public Sprite?[] spr_icon_cam = new Sprite?[2];
    public Image? img_msg;
    public Image? img_icon;
    CAM_STEP _now_step = CAM_STEP.none;

    public void stepChg(CAM_STEP _step)
    {
        libGame.log("step chg " + _step);
        if (_step != _now_step)
        {
            if (_step == CAM_STEP.on) paramDat.camera_Set(true);
            else if (_step == CAM_STEP.off) paramDat.camera_Set(false);
        }
        _now_step = _step;
        if (_step is CAM_STEP.none or CAM_STEP.max) return;
        var msg = gmDat.now_lang_jp ? spr_msg_jp : spr_msg_en;
        if (img_msg != null && (int)_step < msg.Length) img_msg.Sprite = msg[(int)_step];
        if (img_icon != null && spr_icon_cam.Length == 2) img_icon.Sprite = spr_icon_cam[_step == CAM_STEP.off ? 0 : 1];
    }

    public CAM_STEP nowStep() => _now_step;

    public bool touchChk(Action end_cb) => TitleToggle.touchChk(SceneObject, end_cb);
}
