namespace LevelCrossing.Settings;

/// <summary>One cycling button of the option panel: the option it edits, its choice and the picture of that choice.</summary>
public sealed class pPausebtn : Component
{
    const string ICON = "Icon";

    public Sprite?[] img_btnset = Array.Empty<Sprite?>();
    SceneObject? _chg_obj;
    public int now_select;
    public int sele_max = 1;
    Action<int> _act_cb = static _ => { };
    public paramDat.OPT now_opt;

    /// <summary>Takes the option's stored choice, shows it and reports it once, so the play scene applies it at start.</summary>
    public void init(paramDat.OPT _d, Action<int> act_cb)
    {
        now_opt = _d;
        now_select = paramDat.optD_get(_d);
        sele_max = paramDat.optbtnPatMax(_d);
        _act_cb = act_cb;
        _chg_obj = libSprite.searchObj(ICON, SceneObject, true);
        chgBtn(0);
        _act_cb(now_select);
    }

    /// <summary>Steps the choice by <paramref name="add"/>, wrapping past the last choice to the first; a choice
    /// outside the range becomes the first. Shows the choice's picture and answers it.</summary>
    public int chgBtn(int add)
    {
        int v = now_select + add;
        if ((uint)v >= (uint)sele_max) v = 0;
        now_select = v;
        if (_chg_obj != null) libSprite.chgImage(_chg_obj, v < img_btnset.Length ? img_btnset[v] : null);
        return v;
    }

    /// <summary>Whether touch <paramref name="tno"/> lies on the button. A hit presses the button; once the press is
    /// back at rest the next choice is shown, stored and reported.</summary>
    public bool touchChk(int tno)
    {
        if (!libSprite.chkTouchObj(SceneObject, true, tno)) return false;
        libGame.endAnimAction(SceneObject, ListAnimParam.BTN1_T_HIT, ListAnimTag.BTN1_WAIT, () =>
        {
            int v = chgBtn(1);
            paramDat.optD_set(now_opt, v);
            _act_cb(v);
        });
        return true;
    }
}
