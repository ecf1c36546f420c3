/*
 * Startup puts the stored choices on screen, and each frame then hands a new touch to one branch
 * of updateEx. A pressed button freezes that frame work by setting wait_time to -1; its callback
 * runs when the animation ends, and for the toggles sets it back to 0. The camera check runs
 * beside this: camCheck_start creates a checker, CB_camchk takes its answer, and _camCheck,
 * _cam_ok and err_pic tell the touch code how things stand. Leaving goes through nextAct, which
 * needs the toggles' final state.
 */
using System.Collections;
using System.Numerics;

namespace LevelCrossing.Screens;

/// <summary>
/// The title: logo and start button in the device language, a homepage button with a picture drawn at random,
/// previews of the saved background and crossing type, and the camera and style toggles. The start button saves
/// everything, shows a full-screen advertisement when one is ready and leaves for the play scene of the chosen
/// style; the back key quits. While a system question is open the title takes no touches.
/// </summary>
public sealed class ManagerTitle : gmManager
{
    const string TRG_HIT = "t_Hit", TAG_EXIT = "Exit";
    static readonly Vector2 START_HIT = new(330, 100), TOGGLE_HIT = new(256, 88);

    public const string ERR_MSG_EN = "If you want to use the camera, select this app from \"Settings\" on your device and allow access to the camera.";
    public const string DIALOG_MSG_EN = "Go to webpage?";

    public SceneObject? langobj_logo;
    public SceneObject? btn_mode_bg;
    public pTCameraBtn? pTCamBtn;
    public pTStyleBtn? pTStyleBtn;
    public SceneObject?[] obj_bg = new SceneObject?[3];
    public SceneObject?[] obj_fumi = new SceneObject?[4];
    public SceneObject? obj_error;
    public Text? text_errormsg;
    public SceneObject? obj_pCam;
    public SceneObject? btn_webpage;
    public Sprite?[] sprite_other_jp = Array.Empty<Sprite?>();
    public Sprite?[] sprite_other_en = Array.Empty<Sprite?>();
    /// <summary>
    /// True from camCheck_start until CB_camchk; it keeps a second checker and the homepage
    /// question from starting meanwhile.
    /// </summary>
    bool _camCheck;
    /// <summary>
    /// The running checker's object. It must outlive pic_ErrorMsg, which reads the reason for a
    /// refusal from it.
    /// </summary>
    SceneObject? dup_pCam;
    /// <summary>
    /// Set by a granted answer and not cleared again here, so later presses switch the camera
    /// without a new check.
    /// </summary>
    bool _cam_ok;
    /// <summary>
    /// While true, the next touch only closes the message.
    /// </summary>
    bool err_pic;

    protected override void startEx()
    {
        paramDat.audioUpd();
        if (langobj_logo != null) libLang.searchOne(langobj_logo);
        if (btn_mode_bg != null) libLang.searchOne(btn_mode_bg);
        pickWebpagePicture();

        if (btn_mode_bg != null) libSprite.setCollider(btn_mode_bg, START_HIT);
        if (pTCamBtn != null) libSprite.setCollider(pTCamBtn.SceneObject, TOGGLE_HIT);
        if (pTStyleBtn != null) libSprite.setCollider(pTStyleBtn.SceneObject, TOGGLE_HIT);

        paramDat.mode_camera = false;
        showOnly(obj_bg, paramDat.optD_getBg());
        showOnly(obj_fumi, paramDat.optD_getFumi());

        // The step "none" stores nothing, so camera_Get below still reads the player's saved
        // choice.
        if (pTCamBtn != null) pTCamBtn.stepChg(pTCameraBtn.CAM_STEP.none);
        if (pTStyleBtn != null) pTStyleBtn.styleChg(paramDat.styleB_Get());
        // A stored "on" is checked again on each visit; a refusal steps the button to off, which
        // also stores false.
        if (paramDat.camera_Get()) camCheck_start();
        else if (pTCamBtn != null) pTCamBtn.stepChg(pTCameraBtn.CAM_STEP.off);
    }

    /// <summary>In the parents' lock the game opens no browser: the homepage button is not shown.</summary>
    void hideWebpageInLock()
    {
        if (btn_webpage != null && Engine.Current.Locked && btn_webpage.ActiveSelf) btn_webpage.SetActive(false);
    }

    void pickWebpagePicture()
    {
        hideWebpageInLock();
        if (btn_webpage == null || sprite_other_jp.Length == 0) return;
        // The number is drawn from the Japanese list in either language. If the English list is
        // shorter, say 3 pictures and a draw of 3, the button keeps the picture it has.
        int r = libGame.rand(sprite_other_jp.Length);
        var shown = libLang.searchOne(btn_webpage);
        var pictures = gmDat.now_lang_jp ? sprite_other_jp : sprite_other_en;
        if (shown != null && r < pictures.Length) libSprite.chgImage(shown, pictures[r]);
    }

    /// <summary>
    /// An index outside the array hides everything: with three objects, keep = 3 leaves none
    /// active.
    /// </summary>
    static void showOnly(SceneObject?[] objs, int keep)
    {
        for (int i = 0; i < objs.Length; i++)
        {
            var o = objs[i];
            if (o != null) o.SetActive(i == keep);
        }
    }

    protected override void firstEx()
    {
        // False means the controller was created just now, and it asks for the banner itself once
        // initialised. On later visits the banner may have been hidden, so it is switched on again
        // here.
        if (libAdg_First.init()) libAdg.find()?.admobBanner(true);
    }

    protected override void updateEx()
    {
        // Runs before touches are read, so a lock set while the title is open disables the button
        // in the same frame. Nothing here shows it again.
        hideWebpageInLock();
        if (!libTouch.touchDown(0)) return;
        // A question that lets touches through (the headless one) must not start anything behind it.
        if (Engine.Current.GetService<IDialogService>() is { IsOpen: true }) return;

        if (err_pic)
        {
            del_ErrorMsg();
            paramSE.play(paramSE.PAT.all_okn);
        }
        else if (btn_mode_bg != null && libSprite.chkTouchObj(btn_mode_bg, false, 0))
        {
            paramSE.play(paramSE.PAT.all_oky);
            wait_time = -1;
            // The camera step is read when the animation ends, not at the press. A check still
            // running then counts as no camera.
            libGame.endAnimAction(btn_mode_bg, TRG_HIT, TAG_EXIT,
                () => nextAct(pTCamBtn != null && pTCamBtn.nowStep() == pTCameraBtn.CAM_STEP.on));
        }
        // While the camera check runs its own question may come at any moment: one question is asked at a time.
        else if (btn_webpage != null && btn_webpage.ActiveSelf && !_camCheck && libSprite.chkTouchObj(btn_webpage, false, 0))
        {
            StartRoutine(showDialog());
        }
        else if (pTStyleBtn != null && pTStyleBtn.touchChk(() =>
                 {
                     pTStyleBtn.styleChg();
                     wait_time = 0;
                 }))
        {
            paramSE.play(paramSE.PAT.all_okn);
            // Frozen until the callback above sets 0, so no second press can start during the
            // animation.
            wait_time = -1;
        }
        else if (pTCamBtn != null && pTCamBtn.touchChk(camButtonEnd))
        {
            paramSE.play(paramSE.PAT.all_okn);
            wait_time = -1;
        }
    }

    /// <summary>
    /// With permission the press flips on and off; without it a check starts, unless one is already
    /// running.
    /// </summary>
    void camButtonEnd()
    {
        libGame.log("btn _cam" + _cam_ok);
        if (_cam_ok)
            pTCamBtn!.stepChg(pTCamBtn.nowStep() == pTCameraBtn.CAM_STEP.off ? pTCameraBtn.CAM_STEP.on : pTCameraBtn.CAM_STEP.off);
        else if (!_camCheck)
            camCheck_start();
        wait_time = 0;
    }

    protected override void backAct(bool back)
    {
        if (back) Engine.Current.RequestQuit();
    }

    public void camCheck_start()
    {
        if (_camCheck) return;
        libGame.log(" camCheck_start");
        if (_cam_ok)
        {
            if (pTCamBtn != null) pTCamBtn.stepChg(pTCameraBtn.CAM_STEP.on);
            return;
        }
        _camCheck = true;
        if (pTCamBtn != null) pTCamBtn.stepChg(pTCameraBtn.CAM_STEP.check);
        if (obj_pCam == null)
        {
            Log.Error("the title has no camera permission checker: camera mode stays off");
            // Failing through the callback also clears _camCheck; otherwise no later press could
            // start a check.
            CB_camchk(false);
            return;
        }
        dup_pCam = libSprite.duplicatePrefab(obj_pCam, "pcam", Vector3.Zero, SceneObject);
        var chk = dup_pCam.GetComponent<pCamChk>();
        if (chk == null)
        {
            Log.Error("the camera permission checker has no pCamChk: camera mode stays off");
            CB_camchk(false);
            return;
        }
        // The checker waits a frame after starting before it looks for cameras, so both callbacks
        // are in place when it answers.
        chk.actionSet(() => CB_camchk(true), () => CB_camchk(false));
    }

    public void CB_camchk(bool end_ok)
    {
        if (end_ok)
        {
            _cam_ok = true;
            if (pTCamBtn != null) pTCamBtn.stepChg(pTCameraBtn.CAM_STEP.on);
        }
        else
        {
            pic_ErrorMsg();
            if (pTCamBtn != null) pTCamBtn.stepChg(pTCameraBtn.CAM_STEP.off);
        }
        _camCheck = false;
        // Destroyed last, after the error text has been taken from it.
        if (dup_pCam != null) SceneObject.Destroy(dup_pCam);
        dup_pCam = null;
    }

    public void pic_ErrorMsg()
    {
        err_pic = true;
        // The checker knows why it refused (no camera, or the question answered no) and how to mend it here.
        var chk = dup_pCam != null ? dup_pCam.GetComponent<pCamChk>() : null;
        // The general text serves when there is no checker to ask.
        var msg = chk?.errorMsg() ?? Catalogue.Current.Text(ERR_MSG_EN);
        if (text_errormsg != null) text_errormsg.Value = msg;
        if (obj_error != null) obj_error.SetActive(true);
    }

    public void del_ErrorMsg()
    {
        err_pic = false;
        if (obj_error != null) obj_error.SetActive(false);
    }

    public void nextAct(bool c_flg)
    {
        paramDat.mode_camera = c_flg;
        // Saved before the advertisement and the scene change, so the choices are already stored
        // if the game ends during either.
        paramSave.save();
        // The argument tells whether an advertisement was shown; the play scene opens either way.
        void toPlay(bool _) => canvasField.Instance?.chgScene(
            pTStyleBtn != null && pTStyleBtn.nowStyleB() ? canvasField.GSTATE.FUMIKIRI_B : canvasField.GSTATE.FUMIKIRI_A, null);
        if (libAdg.find() is { } adg) adg.admobInter(toPlay);
        else toPlay(false);
    }

    public IEnumerator showDialog()
    {
        var texts = Catalogue.Current;
        var dialogs = Engine.Current.GetService<IDialogService>();
        if (dialogs == null)
        {
            Log.Error("no dialog service: the homepage question cannot be asked");
            yield break;
        }
        // The answer arrives later through the callback; until then the IsOpen test in updateEx
        // holds touches back.
        dialogs.Show("", texts.Text(DIALOG_MSG_EN), texts.Text(Catalogue.Yes), texts.Text(Catalogue.No), ok =>
        {
            if (ok)
            {
                Log.Info("OK");
                libGame.openLink(gmInfo.homepage_url);
            }
            else
            {
                Log.Info("CANCEL");
            }
        });
    }
}
