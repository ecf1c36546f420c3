namespace LevelCrossing.Settings;

/// <summary>
/// The choices the parents make in the option panel: option identifiers and their choices, where each lives in the save store, the two
/// volume levels, and the values shared while the game runs (camera mode, camera count, play-area width,
/// the train-run hand-shake).
/// </summary>
public static class paramDat
{
    public enum OPT { bg_chg = 0, sousa = 1, effect = 2, sound = 3, shadanki = 4, arrow = 5, train = 6, kyakusha = 7, max = 8, camera = 9 }

    public enum OPT_TYPE_B { bg_chg = 0, effect = 1, sound = 2, shadanki = 3, arrow = 4, kyakusha = 5, max = 6 }

    public enum BG_SET { bg1 = 0, bg2 = 1, bg3 = 2, max = 3 }

    public enum EFCT_SET { star = 0, maru = 1, star2 = 2, maru2 = 3, onpu = 4, max = 5 }

    public enum KANKAN_SND_SET { sound1 = 0, sound2 = 1, sound3 = 2, max = 3 }

    public enum SHADANKI_SET { japan1 = 0, japan2 = 1, world1 = 2, world2 = 3, max = 4 }

    public enum ARROW_PAT { right = 0, left = 1, rl = 2, max = 3 }

    public enum TRAIN_PAT { zairai = 0, shinkan = 1, sl = 2, none = 3, max = 4 }

    public enum KYAKUSHA_PAT { onaji = 0, hira = 1, num = 2, abcd = 3, max = 4 }

    // The camera-mode background is kept in the slot of the option number camera (109): an option numbered camera
    // or higher would share it. A tenth option makes this constant negative, and the build stops here.
    const uint OPT_SLOTS_FREE_BELOW_CAMERA = (uint)(OPT.camera - OPT.max);

    public static readonly int[] OPTBTN_PAT_MAX = { 3, 2, 5, 3, 4, 3, 4, 4 };
    public const int OPT_VOL_MAX = 5;
    public const int OPTSET_CTT_MAX = 600;
    public const int CLOSE_CTT_MAX = 600;
    public const int DISP_TAP_MAX = 20;

    // A volume level is played at level × this.
    const float VOL_STEP = 0.2f;
    // Button delay of btnAct, in real seconds.
    const float BTN_DELAY = 0.3f;

    public static bool mode_camera;
    static int _camera_num;
    static float _DISP_WIDTH = 960f;
    static Action _cb_start_train = static () => { };
    static Action _cb_end_train = static () => { };
    static bool _now_train_pic;

    // ---- options -----------------------------------------------------------------------------------

    /// <summary>The slot of an option: 109 for the background in camera mode, else 100 + the option.</summary>
    static paramSave.DAT slotOf(OPT _d) =>
        paramSave.DAT.OTHERD_OPT + (mode_camera && _d == OPT.bg_chg ? (int)OPT.camera : (int)_d);

    /// <summary>The option's value; a stored value outside its choices reads as the first choice, as the option
    /// panel shows it, while the slot keeps what was stored.</summary>
    public static int optD_get(OPT _d) => inRange(paramSave.dGet(slotOf(_d)), choices(_d));

    public static void optD_set(OPT _d, int num) => paramSave.dSet(slotOf(_d), num);

    public static int optbtnPatMax(OPT _opt)
    {
        if (mode_camera && _opt == OPT.bg_chg) return cameraBgMax();
        return (uint)_opt < (uint)OPTBTN_PAT_MAX.Length ? OPTBTN_PAT_MAX[(int)_opt] : 0;
    }

    // The backgrounds of camera mode: the three pictures and one view per camera, at most two.
    static int cameraBgMax() => (int)BG_SET.max + Math.Clamp(_camera_num, 1, 2);

    /// <summary>The choice count that bounds a read of the option's slot: slot 109 always holds a camera-mode
    /// background; 0 where no count is known (the value is read as stored).</summary>
    static int choices(OPT _d) => _d == OPT.camera ? cameraBgMax() : optbtnPatMax(_d);

    static int inRange(int v, int count) => count > 0 && (uint)v >= (uint)count ? 0 : v;

    // The direct readers: one slot each, never the camera-mode one, bounded like optD_get.
    static int optSlot(OPT _d) => inRange(paramSave.dGet(paramSave.DAT.OTHERD_OPT + (int)_d), OPTBTN_PAT_MAX[(int)_d]);

    public static int optD_getBg() => optSlot(OPT.bg_chg);
    public static EFCT_SET optD_getEfc() => (EFCT_SET)optSlot(OPT.effect);
    public static KANKAN_SND_SET optD_getKankan() => (KANKAN_SND_SET)optSlot(OPT.sound);
    public static int optD_getFumi() => optSlot(OPT.shadanki);
    public static TRAIN_PAT optD_getTrain() => (TRAIN_PAT)optSlot(OPT.train);
    public static KYAKUSHA_PAT optD_getKyakusha() => (KYAKUSHA_PAT)optSlot(OPT.kyakusha);

    public static bool opt_FumiAuto() => optSlot(OPT.sousa) == 0;

    public static ARROW_PAT opt_Arrow() => (ARROW_PAT)optD_get(OPT.arrow);

    // ---- volumes -----------------------------------------------------------------------------------
    // A stored level outside 0-5 (a hand-edited file) reads as the nearest level.

    public static void volFumi_set(int num) => paramSave.dSet(paramSave.DAT.OTHERD_VOL_FUMI, Math.Clamp(num, 0, OPT_VOL_MAX));
    public static int volFumi_get() => Math.Clamp(paramSave.dGet(paramSave.DAT.OTHERD_VOL_FUMI), 0, OPT_VOL_MAX);
    public static float volFumi_getF() => volFumi_get() * VOL_STEP;

    public static void volOther_set(int num) => paramSave.dSet(paramSave.DAT.OTHERD_VOL_OTHER, Math.Clamp(num, 0, OPT_VOL_MAX));
    public static int volOther_get() => Math.Clamp(paramSave.dGet(paramSave.DAT.OTHERD_VOL_OTHER), 0, OPT_VOL_MAX);
    public static float volOther_getF() => volOther_get() * VOL_STEP;

    // ---- camera and layout -------------------------------------------------------------------------

    public static void cameraNum_Set(int num) => _camera_num = num;
    public static int cameraNum_Get() => _camera_num;

    public static void camera_Set(bool on) => paramSave.dSet(paramSave.DAT.OTHERD_CAM_CHECK, on ? 1 : 0);
    public static bool camera_Get() => paramSave.dGet(paramSave.DAT.OTHERD_CAM_CHECK) > 0;

    public static void styleB_Set(bool flg) => paramSave.dSet(paramSave.DAT.OTHERD_STYLE_B, flg ? 1 : 0);
    public static bool styleB_Get() => paramSave.dGet(paramSave.DAT.OTHERD_STYLE_B) > 0;

    public static void setWidth(float w) => _DISP_WIDTH = w;
    public static float getWidth() => _DISP_WIDTH;

    // ---- train run ---------------------------------------------------------------------------------

    public static void trainCb_Start(Action cb) => _cb_start_train = cb;
    public static void trainCb_End(Action cb) => _cb_end_train = cb;

    /// <summary>Runs the train-start callback once per run: a second call before <see cref="endTrain"/> does nothing.</summary>
    public static void startTrain()
    {
        if (_now_train_pic) return;
        _now_train_pic = true;
        _cb_start_train();
    }

    public static void endTrain(bool actf)
    {
        _now_train_pic = false;
        if (actf) _cb_end_train();
    }

    public static bool nowTrain() => _now_train_pic;

    // ---- other -------------------------------------------------------------------------------------

    /// <summary>Holds the manager's frame work, then after 0.3 s of real time runs <paramref name="cb"/> and lets it go on.</summary>
    public static void btnAct(gmManager _mng, SceneObject obj, Action cb)
    {
        _mng.wait_time = -1;
        Tween.DelayedCall(BTN_DELAY, () =>
        {
            cb();
            _mng.wait_time = 0;
        }, realTime: true).SetLink(_mng);
    }

    public static void audioUpd() => libGame.log("audio updzzzz!!");

    /// <summary>The run-time flags and callbacks back to their first values, for a new world.</summary>
    internal static void worldReset()
    {
        mode_camera = false;
        _camera_num = 0;
        _DISP_WIDTH = 960f;
        _cb_start_train = static () => { };
        _cb_end_train = static () => { };
        _now_train_pic = false;
    }
}
