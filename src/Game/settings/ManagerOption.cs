using System.Numerics;
using LevelCrossing.Crossing;

namespace LevelCrossing.Settings;

/// <summary>
/// The option panel of the play scene: one cycling button per option, two volume gauges, a close button with its
/// idle countdown ring and a way back to the title. Its object is inactive while the panel is hidden, so its frame
/// work runs only while the panel is shown. Every change is stored at once; closing saves in full.
/// </summary>
public sealed class ManagerOption : gmManager
{
    const string SCENE_TITLE = "SceneTitle";
    const float TITLE_FADE = 0.5f;
    const string HIT_VOL = "hit_volf_";
    const string FLAG = "Flag";
    const string GAUGE = "Gauge";
    // Touch area of an option button, in canvas units.
    static readonly Vector2 OPT_BTN_SIZE = new(176, 160);
    // The marker of level n stands at x = n × 48 − 72, y = −14 of its gauge.
    const float FLAG_STEP = 48f, FLAG_X0 = -72f, FLAG_Y = -14f;
    const float GAUGE_STEP = 0.2f;
    // The style B buttons edit these options, in screen order.
    static readonly paramDat.OPT[] TYPE_B_OPT =
    {
        paramDat.OPT.bg_chg, paramDat.OPT.effect, paramDat.OPT.sound, paramDat.OPT.shadanki, paramDat.OPT.arrow, paramDat.OPT.kyakusha,
    };

#pragma warning disable CS0649 // set from the scene's data by the content loader
    bool _type_b;
    ManagerFumikiri? _mng_Fumikiri;
    SceneObject? btn_close;
    SceneObject? btn_btitle;
    Image? _img_close_waku;
    // Frames since the last new touch; at CLOSE_CTT_MAX the panel closes itself.
    int close_count;
    pPausebtn?[] scp_optd = Array.Empty<pPausebtn?>();
    SceneObject? obj_vol_fumi;
    SceneObject? obj_vol_other;
    SceneObject? obj_vol_frame;
#pragma warning restore CS0649
    readonly SceneObject?[] obj_hit_fumi = new SceneObject?[paramDat.OPT_VOL_MAX + 1];
    readonly SceneObject?[] obj_hit_other = new SceneObject?[paramDat.OPT_VOL_MAX + 1];
    SceneObject? obj_flag_fumi;
    Image? img_gauge_fumi;
    SceneObject? obj_flag_other;
    Image? img_gauge_other;
    Action _end_act = static () => { };

    public void optInit()
    {
        libGame.log("option_init");
        foreach (var b in new[] { btn_close, btn_btitle })
        {
            if (b == null) continue;
            libSprite.setCollider(b);
            // Their captions, for the grown-up who looks for the way out.
            libLang.searchOne(b);
        }
        for (int i = 0; i < optMax() && i < scp_optd.Length; i++)
        {
            var btn = scp_optd[i];
            if (btn == null) continue;
            libSprite.setCollider(btn.SceneObject, OPT_BTN_SIZE);
            libLang.searchOne(btn.SceneObject);
            var d = typebChg(i);
            btn.init(d, no => { if (_mng_Fumikiri != null) _mng_Fumikiri.optChange(d, no); });
        }
        foreach (var o in new[] { obj_vol_fumi, obj_vol_other, obj_vol_frame })
            if (o != null) libLang.searchOne(o);
        for (int k = 0; k <= paramDat.OPT_VOL_MAX; k++)
        {
            obj_hit_fumi[k] = hitArea(obj_vol_fumi, k);
            obj_hit_other[k] = hitArea(obj_vol_other, k);
        }
        obj_flag_fumi = child(obj_vol_fumi, FLAG);
        img_gauge_fumi = child(obj_vol_fumi, GAUGE)?.GetComponent<Image>();
        obj_flag_other = child(obj_vol_other, FLAG);
        img_gauge_other = child(obj_vol_other, GAUGE)?.GetComponent<Image>();
        volFumi_Change(paramDat.volFumi_get(), true);
        volOther_Change(paramDat.volOther_get(), true);
    }

    static SceneObject? hitArea(SceneObject? gauge, int k) => gauge == null ? null : libSprite.searchObj(HIT_VOL + k, gauge, false);

    static SceneObject? child(SceneObject? gauge, string name) => gauge == null ? null : libSprite.searchObj(name, gauge, true);

    public void optOn()
    {
        SceneObject.SetActive(true);
        close_count = 0;
        // The ring still shows the last countdown until the first frame's work; start it empty.
        if (_img_close_waku != null) _img_close_waku.FillAmount = 0f;
    }

    public void optOff()
    {
        paramSave.save();
        SceneObject.SetActive(false);
        _end_act();
    }

    public bool nowOptAct() => SceneObject.ActiveSelf;

    public void actSet(Action end_act) => _end_act = end_act;

    public int optMax() => _type_b ? (int)paramDat.OPT_TYPE_B.max : (int)paramDat.OPT.max;

    public paramDat.OPT typebChg(int pat)
    {
        if (!_type_b) return (paramDat.OPT)pat;
        return pat >= 1 && pat < TYPE_B_OPT.Length ? TYPE_B_OPT[pat] : paramDat.OPT.bg_chg;
    }

    public void volFumi_Change(int num, bool first)
    {
        if (!first) paramDat.volFumi_set(num);
        showLevel(img_gauge_fumi, obj_flag_fumi, num, !first);
    }

    public void volOther_Change(int num, bool first)
    {
        if (!first) paramDat.volOther_set(num);
        showLevel(img_gauge_other, obj_flag_other, num, !first);
        libSound.Instance?.ChangeVolumeBGM(paramDat.volOther_getF());
    }

    /// <summary>Fill and marker for a level; a level the player chose makes the marker pop where it lands.</summary>
    static void showLevel(Image? gauge, SceneObject? flag, int num, bool pop)
    {
        if (gauge != null) gauge.FillAmount = num * GAUGE_STEP;
        if (flag == null) return;
        libSprite.chgPos(flag, new Vector3(num * FLAG_STEP + FLAG_X0, FLAG_Y, 0));
        if (pop) libAnim.setTrigger(flag, ListAnimParam.OPT_FLAG_T_ON);
    }

    /// <summary>Presses a leaving button: the panel's frame work stops and <paramref name="end_cb"/> runs once the
    /// button's animation has left ("Exit").</summary>
    public void btnAct(SceneObject obj, Action end_cb)
    {
        libAnim.setBool(obj, ListAnimParam.BTN2_B_ON, true);
        libAnim.setTrigger(obj, ListAnimParam.BTN2_T_HIT);
        wait_time = -1;
        libGame.endAnimAction(obj, null, ListAnimTag.BTN2_EXIT, end_cb);
    }

    protected override void updateEx()
    {
        bool opt_hit = optTouch();
        bool down0 = libTouch.touchDown(0);
        if (down0 || opt_hit)
        {
            close_count = 0;
            closeFill(0f);
        }
        else
        {
            close_count++;
            closeFill(close_count / (float)paramDat.CLOSE_CTT_MAX);
            if (close_count >= paramDat.CLOSE_CTT_MAX)
            {
                paramSE.play(paramSE.PAT.back);
                if (btn_close != null) btnAct(btn_close, () => { wait_time = 0; optOff(); close_count = 0; });
                return;
            }
        }
        if (!down0) return;
        if (touch0(btn_close))
        {
            paramSE.play(paramSE.PAT.back);
            btnAct(btn_close!, () => { wait_time = 0; optOff(); });
            return;
        }
        if (touch0(btn_btitle))
        {
            paramSE.play(paramSE.PAT.back);
            btnAct(btn_btitle!, backTitle);
            return;
        }
        for (int k = 0; k <= paramDat.OPT_VOL_MAX; k++)
        {
            if (touch0(obj_hit_fumi[k]))
            {
                volFumi_Change(k, false);
                paramSE.play(paramSE.PAT.all_okn);
            }
            else if (touch0(obj_hit_other[k]))
            {
                volOther_Change(k, false);
                paramSE.play(paramSE.PAT.all_okn);
            }
        }
    }

    /// <summary>The first option button under a touch that began this frame, lowest touch number first; at most
    /// one button reacts a frame.</summary>
    bool optTouch()
    {
        for (int t = 0; t < libTouch.touchCount(); t++)
        {
            if (!libTouch.touchDown(t)) continue;
            for (int i = 0; i < optMax() && i < scp_optd.Length; i++)
            {
                var btn = scp_optd[i];
                if (btn == null || !btn.touchChk(t)) continue;
                paramSE.play(paramSE.PAT.all_okn);
                libGame.log("touch opt");
                // The bell heard is the one in force now: the change lands after the press.
                if (typebChg(i) == paramDat.OPT.sound) paramSE.lampPlay(false);
                return true;
            }
        }
        return false;
    }

    static bool touch0(SceneObject? obj) => obj != null && libSprite.chkTouchObj(obj, true, 0);

    void closeFill(float f)
    {
        if (_img_close_waku != null) _img_close_waku.FillAmount = f;
    }

    /// <summary>Leaves for the title: everything saved first (a kill during the fade loses nothing), then the train
    /// music, the camera and the bell stop and the scene fades out. The panel stays frozen until the scene goes.</summary>
    void backTitle()
    {
        paramSave.save();
        paramBGM.stop();
        if (_mng_Fumikiri != null) _mng_Fumikiri.stop_Camera();
        paramSE.lampSound_Flg(false);
        libSceneFade.Instance?.Change(SCENE_TITLE, TITLE_FADE);
    }
}
