namespace LevelCrossing.Crossing;

/// <summary>Style B's strip of four buttons under the picture: one works the crossing, three send a train each.</summary>
public sealed partial class ManagerFumikiri
{
    public enum UNDER_BTN { shadanki = 0, train1 = 1, train2 = 2, train3 = 3, max = 4 }

    const float UNDER_BTN_W = 160, UNDER_BTN_H = 112;
    // The crossing type's picture is found by name, number 1 for the first type: a new type then needs only its
    // picture, where an index into ListSA would land on the next picture of the table.
    const string FUMI_ICON = "Opt_Icon_5Shadanki_";
    // Objects with a position in the two train layers together, beyond which no button acts.
    const int TRAIN_PLACEMENT_MAX = 600;

    Action?[]? _under_act;
    // A button whose press is still playing: a second press on it sends nothing more, or its trains would leave
    // together, one on top of the other.
    readonly bool[] under_wait = new bool[(int)UNDER_BTN.max];

    /// <summary>Whether the strip took a touch that began this frame; always false in style A.</summary>
    public bool underBtn_Touch()
    {
        if (!_type_b || obj_underArea == null) return false;
        bool taken = false;
        int n = libTouch.touchCount();
        for (int t = 0; t < n; t++)
        {
            if (!libTouch.touchDown(t) || !libSprite.chkTouchObj(obj_underArea, true, t)) continue;
            taken = true;
            if (trainPlacements() >= TRAIN_PLACEMENT_MAX) return true;
            for (int i = 0; i < obj_underbtn.Length; i++)
            {
                var btn = obj_underbtn[i];
                if (btn == null || under_wait[i] || !libSprite.chkTouchObj(btn, true, t)) continue;
                under_wait[i] = true;
                libGame.endAnimAction(btn, ListAnimParam.BTN1_T_HIT, ListAnimTag.BTN1_WAIT, underAct(i));
            }
        }
        return taken;
    }

    Action underAct(int i)
    {
        _under_act ??= new Action?[(int)UNDER_BTN.max];
        return _under_act[i] ??= i == (int)UNDER_BTN.shadanki
            ? () =>
            {
                under_wait[i] = false;
                if (pSetFumikiri != null) pSetFumikiri.fumiStep();
            }
        : () =>
        {
            under_wait[i] = false;
            // Presses that were taken while the layers still had room leave only while they still have.
            if (trainPlacements() >= TRAIN_PLACEMENT_MAX) return;
            select_train = (paramDat.TRAIN_PAT)(i - 1);
            pushTrainB(select_train);
        };
    }

    /// <summary>Every object with a position in both train layers, the layers themselves and inactive ones included.</summary>
    internal int trainPlacements() => countBelow(trans_trainF) + countBelow(trans_trainB);

    static int countBelow(SceneObject? o)
    {
        if (o == null) return 0;
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += countBelow(o.GetChild(i));
        return n;
    }

    public void pushTrainB(paramDat.TRAIN_PAT pat_t)
    {
        var a = paramDat.opt_Arrow();
        float y = 0;
        if (a == paramDat.ARROW_PAT.rl)
        {
            a = last_arrow == paramDat.ARROW_PAT.right ? paramDat.ARROW_PAT.left : paramDat.ARROW_PAT.right;
            last_arrow = a;
            y = trackY(a);
        }
        // Only the newest train's end counts.
        if (last_train_scp != null) last_train_scp.endChange(static () => { });
        var set = newTrainSet("_train_set", y, y > 0 ? trans_trainB : trans_trainF);
        if (set == null) return;
        paramBGM.trainPass(pat_t);
        set.trainPushB(a, endRaise, pat_t, -1);
        last_train_scp = set;
    }

    /// <summary>The crossing button shows the crossing type on the screen, as the option panel pictures it.</summary>
    void underFumiIcon()
    {
        var btn = obj_underbtn[(int)UNDER_BTN.shadanki];
        var icon = btn == null ? null : libSprite.searchObj("Icon", btn, true);
        if (icon == null) return;
        int type = Math.Clamp(paramDat.optD_getFumi(), 0, (int)paramDat.SHADANKI_SET.max - 1);
        libSprite.chgImage(icon, SpriteSheets.Current.Find(FUMI_ICON + (type + 1)));
    }

    /// <summary>The strip plays out and hides while the option panel is open.</summary>
    void underOut()
    {
        if (obj_underArea == null) return;
        var area = obj_underArea;
        libGame.endAnimAction(area, ListAnimParam.UI_T_END, ListAnimTag.UI_EXIT, () => area.SetActive(false));
    }

    void underIn()
    {
        if (obj_underArea != null) obj_underArea.SetActive(true);
    }
}
