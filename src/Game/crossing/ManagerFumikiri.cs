using System.Numerics;
using LevelCrossing.Screens;

namespace LevelCrossing.Crossing;

/// <summary>
/// The play scene's manager, for both layouts: wires the scene at start, makes the touch effects, turns the first
/// finger into taps and the hold that opens the option panel, launches the trains of style A when the crossing asks,
/// takes the end of every train and applies the option changes that need work at once. Style B's strip is in
/// ManagerFumikiri.UnderBtn.cs.
/// </summary>
public sealed partial class ManagerFumikiri : gmManager
{
    const int TRAIN_UPPER_Y = 96;
    // The second train of a two-way launch leaves 1.0 to 2.9 s after the first.
    const float SECOND_TRAIN_DELAY = 1.0f, SECOND_TRAIN_STEP = 0.1f;
    const int SECOND_TRAIN_STEPS = 20;
    const int OPT_BTN_ADD = 10;

#pragma warning disable CS0649 // set from the scene's data by the content loader
    bool _type_b;
    Canvas? _this_canvas;
    ManagerOption? _mngOption;
#pragma warning restore CS0649
    public pSet_Bg? pBg;
    public pSet_Fumikiri? pSetFumikiri;
    public pTrain? _prefab_Train;
#pragma warning disable CS0649
    SceneObject? trans_trainF;
    SceneObject? trans_trainB;
    pCamera? _pCamera;
    pTouchEffect? _pTouchEfc;
    SceneObject? _btn_option;
    Image? _img_setting_waku;
    SceneObject? obj_underArea;
    SceneObject?[] obj_underbtn = new SceneObject?[(int)UNDER_BTN.max];
#pragma warning restore CS0649
    paramDat.TRAIN_PAT select_train;
    pTrain? last_train_scp;
    int setting_count;
    int disp_tap_ctt;
    bool disp_flg;
    paramDat.ARROW_PAT last_arrow = paramDat.ARROW_PAT.right;
    // Counts crossing-type changes, so a second train that leaves after one knows its crossing is no longer the one it ran for.
    int fumi_change_no;

    Action? _end_raise, _end_quiet;

    internal int settingCount => setting_count;

    Action endRaise => _end_raise ??= () => endTrain(true);
    Action endQuiet => _end_quiet ??= () => endTrain(false);

    protected override void startEx()
    {
        // A train set destroyed with the scene before it ended never reported its end: every play scene starts clear.
        paramDat.endTrain(false);
        if (_this_canvas != null) paramDat.setWidth(_this_canvas.Size.X);
        if (_pCamera != null) _pCamera.SceneObject.SetActive(false);
        if (_mngOption != null) _mngOption.actSet(optClosed);
        if (paramDat.mode_camera) paramDat.optD_set(paramDat.OPT.camera, (int)paramDat.BG_SET.max);
        if (_type_b)
        {
            foreach (var b in obj_underbtn)
                if (b != null) libSprite.setCollider(b, new Vector2(UNDER_BTN_W, UNDER_BTN_H));
        }
        else paramDat.trainCb_Start(pushTrainA);
        // The panel tells every option's present value to optChange: background or camera, crossing type, direction.
        if (_mngOption != null) _mngOption.optInit();
        optEnd();
        libAdg.find()?.admobBanner(false);
    }

    void optClosed()
    {
        optEnd();
        if (_type_b) underIn();
    }

    protected override void updateEx()
    {
        if (_pTouchEfc != null) _pTouchEfc.loopAct();
        if (_mngOption == null || !_mngOption.nowOptAct()) loop_Opt_or_Tap();
    }

    void loop_Opt_or_Tap()
    {
        bool under = underBtn_Touch();
        if (libTouch.touchDown(0))
        {
            if (!under)
            {
                disp_flg = true;
                setting_count = 0;
                disp_tap_ctt = 0;
            }
        }
        else if (libTouch.touchOn(0))
        {
            if (disp_flg)
            {
                disp_tap_ctt++;
                if (disp_tap_ctt >= paramDat.DISP_TAP_MAX)
                {
                    disp_flg = false;
                    showOption(true);
                }
            }
            // Only a hold that shows the option button counts: the opening waits for that button's animation.
            else if (optionShown())
            {
                setting_count += libSprite.chkTouchObj(_btn_option!, true, 0) ? OPT_BTN_ADD : 1;
                if (setting_count >= paramDat.OPTSET_CTT_MAX)
                {
                    setting_count = paramDat.OPTSET_CTT_MAX;
                    waitStop();
                    optStart();
                    paramSE.play(paramSE.PAT.all_oky);
                }
            }
        }
        else if (disp_flg)
        {
            tapAct();
            disp_flg = false;
        }
        // Also a button shown on the frame before the lift, while nothing was counted yet, goes again.
        else if (setting_count > 0 || optionShown())
        {
            setting_count = 0;
            showOption(false);
        }
        if (setting_count > 0 && _img_setting_waku != null)
            _img_setting_waku.FillAmount = (float)setting_count / paramDat.OPTSET_CTT_MAX;
    }

    bool optionShown() => _btn_option != null && _btn_option.ActiveSelf;

    void showOption(bool on)
    {
        if (_btn_option != null) _btn_option.SetActive(on);
        if (_img_setting_waku != null) _img_setting_waku.FillAmount = 0f;
    }

    public void tapAct()
    {
        if (!_type_b && pSetFumikiri != null) pSetFumikiri.fumiStep();
    }

    public void optStart()
    {
        var btn = _btn_option!;
        libAnim.setBool(btn, ListAnimParam.BTN2_B_ON, true);
        libAnim.setTrigger(btn, ListAnimParam.BTN2_T_HIT);
        btn.AddComponent<Obj_endact>().pushAct(optOpened, false, ListAnimTag.BTN2_EXIT);
    }

    void optOpened()
    {
        if (_mngOption != null) _mngOption.optOn();
        if (_type_b) underOut();
        showOption(false);
        waitEnd();
        // Without a panel in the scene nothing opens: the hold is simply over.
        if (_mngOption == null) optEnd();
    }

    public void optEnd()
    {
        setting_count = 0;
        disp_tap_ctt = 0;
        showOption(false);
        readAheadTrains();
    }

    /// <summary>The pictures of the trains the options let run now are read before the first of them: a train's first
    /// car comes into view a frame after its launch, and style B launches at the touch.</summary>
    void readAheadTrains()
    {
        if (_prefab_Train == null) return;
        var cars = paramDat.optD_getKyakusha();
        var chosen = paramDat.optD_getTrain();
        for (var t = paramDat.TRAIN_PAT.zairai; t < paramDat.TRAIN_PAT.none; t++)
            if (_type_b || t == chosen) _prefab_Train.readAhead(t, cars);
    }

    public void optChange(paramDat.OPT _d, int no)
    {
        switch (_d)
        {
            case paramDat.OPT.bg_chg:
                if (paramDat.mode_camera && no >= (int)paramDat.BG_SET.max)
                {
                    act_ChangeCamera(no - (int)paramDat.BG_SET.max);
                    break;
                }
                if (pBg != null) pBg.bgChange(no);
                if (paramDat.mode_camera) stop_Camera();
                break;
            case paramDat.OPT.shadanki:
                fumi_change_no++;
                if (last_train_scp != null) last_train_scp.endChange(endQuiet);
                if (pSetFumikiri != null) pSetFumikiri.fumiChange();
                if (_type_b) underFumiIcon();
                break;
            case paramDat.OPT.arrow:
                if (pBg != null) pBg.bgChange(-1);
                if (pSetFumikiri != null) pSetFumikiri.fumiArrowChg();
                break;
        }
    }

    public void act_ChangeCamera(int no)
    {
        if (_pCamera == null) return;
        _pCamera.SceneObject.SetActive(true);
        _pCamera.act_ChangeCamera(no);
    }

    /// <summary>In camera mode: the camera stops and its picture goes.</summary>
    public void stop_Camera()
    {
        if (!paramDat.mode_camera || _pCamera == null) return;
        _pCamera.stop_Camera();
        _pCamera.SceneObject.SetActive(false);
    }

    public void pushTrainA()
    {
        var arrow = paramDat.opt_Arrow();
        if (arrow != paramDat.ARROW_PAT.rl)
        {
            var set = newTrainSet("_train_set", 0, trans_trainF);
            if (set == null) return;
            paramBGM.trainPass(paramDat.TRAIN_PAT.none);
            set.trainPush(arrow, endRaise, -1);
            last_train_scp = set;
            return;
        }

        bool rightFirst = libGame.rand(2) == 1;
        var first = rightFirst ? paramDat.ARROW_PAT.right : paramDat.ARROW_PAT.left;
        var second = rightFirst ? paramDat.ARROW_PAT.left : paramDat.ARROW_PAT.right;
        paramBGM.trainPass(paramDat.TRAIN_PAT.none);
        var one = newTrainSet("_train_set0", trackY(first), trans_trainF);
        var two = newTrainSet("_train_set1", trackY(second), trans_trainF);
        if (one == null || two == null) return;
        int pieces = one.trainPush(first, static () => { }, -1);
        // The upper track is drawn behind the lower one.
        if (second == paramDat.ARROW_PAT.left) two.SceneObject.SetSiblingIndex(0);
        last_train_scp = two;
        int changeNo = fumi_change_no;
        float delay = SECOND_TRAIN_DELAY + SECOND_TRAIN_STEP * libGame.rand(SECOND_TRAIN_STEPS);
        // Tied to the scene's manager and to the standing train: neither a left scene nor a lost train gets a launch.
        libGame.waitAction(delay, () =>
        {
            if (two == null) return;
            // After a change of crossing type the train no longer raises the crossing it was asked for.
            two.trainPush(second, changeNo == fumi_change_no ? endRaise : endQuiet, pieces);
        }).SetLink(this);
    }

    static int trackY(paramDat.ARROW_PAT a) => a == paramDat.ARROW_PAT.left ? TRAIN_UPPER_Y : 0;

    pTrain? newTrainSet(string name, float y, SceneObject? layer)
    {
        if (_prefab_Train == null || layer == null) return null;
        var o = libSprite.duplicatePrefab(_prefab_Train.SceneObject, name, new Vector3(0, y, 0), layer);
        return o.GetComponent<pTrain>();
    }

    public void endTrain(bool end_act)
    {
        last_train_scp = null;
        if (_type_b)
        {
            paramBGM.stop();
            return;
        }
        paramDat.endTrain(end_act);
        // A crossing of a new type that reached its train step while the old train still ran was refused its train:
        // it gets it now, and the music goes straight on into the new train's.
        if (!end_act && pSetFumikiri != null && pSetFumikiri.trainWaiting())
        {
            paramDat.startTrain();
            return;
        }
        paramBGM.stop();
    }
}
