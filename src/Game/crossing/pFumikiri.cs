using System.Numerics;

namespace LevelCrossing.Crossing;

/// <summary>
/// One signal post of the crossing: its lamps, barrier arm and direction arrows, and the cycle that walks
/// them through one pass of a train (lamps on, barrier down, train, barrier up). The two units of a pair get
/// the same requests and have the same timings, so they stay in step.
/// </summary>
public sealed class pFumikiri : Component
{
    public enum F_ANIM { OFF = 0, LAMP_ON = 1, SHADANKI_DOWN = 2, F_ON = 3, TRAIN = 4, SHADANKI_UP = 5, END_NEXT = 6, end_max = 7 }

    const int LAMP_C_MAX = 60;
    const int LAMP_WORLD2_CMAX = 2;
    // Frames in a state before the automatic step; the states left by animations and callbacks never reach theirs.
    const int AUTO_OFF = 420, AUTO_LAMP_ON = 60, AUTO_F_ON = 300, AUTO_F_ON_NO_TRAIN = 600, AUTO_NEVER = 999999;
    const int AUTO_TYPE_B_LAMP_ON = 5;
    const float SWING_DEG = 40f, SWING_SECONDS = 0.3f;

#pragma warning disable CS0649 // set from the scene's data by the content loader
    SceneObject? obj_bar;
    SceneObject? obj_lamp;
    SceneObject? obj_arrow_l;
    SceneObject? obj_arrow_r;
    paramDat.SHADANKI_SET _fumikiri_type;
    bool _this_right;
    bool _this_typeB;
#pragma warning restore CS0649
    F_ANIM now_anim;
    SceneObject? obj_l_lamp;
    SceneObject? obj_r_lamp;
    SceneObject? obj_c_lamp;
    paramDat.ARROW_PAT _arrow_set;
    int _auto_fumi_count;
    bool lamp_flg;
    int lamp_ctt;
    int lamp_world2_ctt;
    [NotCopied] Tween world1_seq;
    bool _pf_init;
    // The barrier wait this unit armed last: one at a time, and none survives a restart.
    Obj_endact? _bar_wait;

    internal F_ANIM nowAnim => now_anim;

    protected override void Awake() => init();

    public void init()
    {
        if (_pf_init) return;
        _pf_init = true;
        if (_fumikiri_type == paramDat.SHADANKI_SET.world1)
        {
            libSprite.chgRotate(obj_lamp!, 0f);
            obj_c_lamp = child("Lamp");
            return;
        }
        obj_l_lamp = child("Left");
        obj_r_lamp = child("Right");
        if (_fumikiri_type == paramDat.SHADANKI_SET.world2) obj_c_lamp = child("Center");
    }

    SceneObject? child(string name) => obj_lamp == null ? null : libSprite.searchObj(name, obj_lamp, true);

    /// <summary>Back to rest: lamps off, state OFF. A barrier wait still armed is dropped and the arm is sent up,
    /// so nothing of the interrupted cycle moves the unit later.</summary>
    public void restart()
    {
        init();
        cancelBarWait();
        libAnim.setBool(obj_bar, ListAnimParam.SHADANKI1_BAR_B_CLOSE, false);
        lampFlg(false);
        animChange(F_ANIM.OFF);
    }

    public void arrowSet(paramDat.ARROW_PAT _pat)
    {
        _arrow_set = _pat;
        if (isWorld()) show(obj_arrow_l, _pat == paramDat.ARROW_PAT.rl);
    }

    bool isWorld() => _fumikiri_type is paramDat.SHADANKI_SET.world1 or paramDat.SHADANKI_SET.world2;

    bool isJapan() => _fumikiri_type is paramDat.SHADANKI_SET.japan1 or paramDat.SHADANKI_SET.japan2;

    public void lampFlg(bool _f)
    {
        lamp_flg = _f;
        lamp_ctt = 0;
        lamp_world2_ctt = LAMP_WORLD2_CMAX;
        paramSE.lampSound_Flg(_f);

        if (_fumikiri_type == paramDat.SHADANKI_SET.world1)
        {
            show(obj_c_lamp, _f);
            // A swing still finishing its pass carries on: its end-of-pass check now finds the lamps on. A second
            // sequence would turn the arm from wherever the first one has it and leave it at rest askew.
            if (_f && !world1_seq.IsActive) world1_seq = swing();
        }
        else if (!_f)
        {
            show(obj_l_lamp, false);
            show(obj_r_lamp, false);
            // The lead-in's centre lamp goes out too: a crossing at rest shows no light.
            show(obj_c_lamp, false);
        }

        if (isJapan())
        {
            show(obj_arrow_r, _f && _arrow_set is paramDat.ARROW_PAT.right or paramDat.ARROW_PAT.rl);
            show(obj_arrow_l, _f && _arrow_set is paramDat.ARROW_PAT.left or paramDat.ARROW_PAT.rl);
        }
    }

    /// <summary>Out and back one way, then out and back the other, endlessly; at the end of every pass, with the lamp
    /// upright again, the swing stops itself once the lamps are off.</summary>
    Tween swing()
    {
        float first = _this_right ? -SWING_DEG : SWING_DEG;
        return Tween.Sequence()
            .Append(Tween.Rotate(obj_lamp, new Vector3(0, 0, first), SWING_SECONDS).SetRelative().SetLoops(2, LoopType.Yoyo))
            .Append(Tween.Rotate(obj_lamp, new Vector3(0, 0, -first), SWING_SECONDS).SetRelative().SetLoops(2, LoopType.Yoyo))
            .AppendCallback(swingPassEnd)
            .SetLoops(-1);
    }

    void swingPassEnd()
    {
        if (lamp_flg) return;
        world1_seq.Kill();
        world1_seq = default;
    }

    public void animChange(F_ANIM _anim)
    {
        _auto_fumi_count = 0;
        now_anim = _anim;
        switch (_anim)
        {
            case F_ANIM.LAMP_ON:
                lampFlg(true);
                break;
            case F_ANIM.SHADANKI_DOWN:
                libAnim.setBool(obj_bar, ListAnimParam.SHADANKI1_BAR_B_CLOSE, true);
                armBarWait(ListAnimTag.SHADANKI1_BAR_WAIT_CLOSE, F_ANIM.F_ON);
                break;
            case F_ANIM.TRAIN:
                paramDat.startTrain();
                break;
            case F_ANIM.SHADANKI_UP:
                lampFlg(false);
                libAnim.setBool(obj_bar, ListAnimParam.SHADANKI1_BAR_B_CLOSE, false);
                armBarWait(ListAnimTag.SHADANKI1_BAR_WAIT_OPEN, F_ANIM.END_NEXT);
                break;
            case F_ANIM.END_NEXT:
                animChange(F_ANIM.OFF);
                break;
        }
    }

    void armBarWait(string tag, F_ANIM next)
    {
        cancelBarWait();
        if (obj_bar == null) return;
        var wait = obj_bar.AddComponent<Obj_endact>();
        wait.pushAct(() =>
        {
            _bar_wait = null;
            animChange(next);
        }, false, tag);
        _bar_wait = wait;
    }

    void cancelBarWait()
    {
        if (_bar_wait != null) SceneObject.Destroy(_bar_wait);
        _bar_wait = null;
    }

    public void fumiStep()
    {
        if (_this_typeB)
        {
            switch (now_anim)
            {
                case F_ANIM.OFF: animChange(F_ANIM.LAMP_ON); break;
                case F_ANIM.LAMP_ON: animChange(F_ANIM.SHADANKI_DOWN); break;
                case F_ANIM.F_ON: animChange(F_ANIM.SHADANKI_UP); break;
            }
            return;
        }
        if (now_anim is F_ANIM.SHADANKI_DOWN or F_ANIM.TRAIN or F_ANIM.SHADANKI_UP or F_ANIM.END_NEXT) return;
        var next = now_anim + 1;
        if (next == F_ANIM.TRAIN && paramDat.optD_getTrain() == paramDat.TRAIN_PAT.none) next = F_ANIM.SHADANKI_UP;
        animChange(next);
    }

    public bool fumiNextOk() => _this_typeB
        ? now_anim is F_ANIM.OFF or F_ANIM.F_ON
        : now_anim is not (F_ANIM.SHADANKI_DOWN or F_ANIM.TRAIN or F_ANIM.SHADANKI_UP or F_ANIM.END_NEXT);

    public void f_trainEnd()
    {
        if (_this_typeB) return;
        animChange(F_ANIM.SHADANKI_UP);
    }

    protected override void Update()
    {
        _lampLoop();
        _fumiAutoLoop();
    }

    void _lampLoop()
    {
        if (!lamp_flg || _fumikiri_type == paramDat.SHADANKI_SET.world1) return;
        int old = lamp_ctt;
        lamp_ctt++;
        if (lamp_ctt >= LAMP_C_MAX)
        {
            lamp_ctt = 0;
            if (lamp_world2_ctt > 0) lamp_world2_ctt--;
        }
        if (_fumikiri_type == paramDat.SHADANKI_SET.world2 && lamp_world2_ctt == 2)
        {
            show(obj_c_lamp, true);
            return;
        }
        if (_fumikiri_type == paramDat.SHADANKI_SET.world2 && lamp_world2_ctt == 1)
        {
            show(obj_c_lamp, false);
            show(obj_l_lamp, true);
            show(obj_r_lamp, true);
            return;
        }
        show(obj_l_lamp, old >= LAMP_C_MAX / 2);
        show(obj_r_lamp, old < LAMP_C_MAX / 2);
    }

    void _fumiAutoLoop()
    {
        int limit;
        if (_this_typeB)
        {
            if (now_anim != F_ANIM.LAMP_ON) return;
            limit = AUTO_TYPE_B_LAMP_ON;
        }
        else
        {
            if (!paramDat.opt_FumiAuto()) return;
            limit = now_anim switch
            {
                F_ANIM.OFF => AUTO_OFF,
                F_ANIM.LAMP_ON => AUTO_LAMP_ON,
                F_ANIM.F_ON => paramDat.optD_getTrain() == paramDat.TRAIN_PAT.none ? AUTO_F_ON_NO_TRAIN : AUTO_F_ON,
                _ => AUTO_NEVER,
            };
        }
        _auto_fumi_count++;
        if (_auto_fumi_count < limit) return;
        _auto_fumi_count = 0;
        fumiStep();
    }

    static void show(SceneObject? obj, bool on)
    {
        if (obj != null) obj.SetActive(on);
    }
}
