namespace LevelCrossing.Crossing;

/// <summary>
/// Shows the crossing set of the chosen type, forwards every step to its two units, and installs the
/// train-end callback that raises the crossing when a train has gone.
/// </summary>
public sealed class pSet_Fumikiri : Component
{
    SceneObject?[] obj_fumi = new SceneObject?[(int)paramDat.SHADANKI_SET.max];
    int now_fumi = -1;
    pFumikiri? _pFumikiri_l;
    pFumikiri? _pFumikiri_r;
#pragma warning disable CS0649 // set from the scene's data by the content loader
    bool _this_typeB;
#pragma warning restore CS0649

    protected override void Awake() => fumiChange();

    public void fumiChange()
    {
        int type = paramDat.optD_getFumi();
        // A stored value outside the choices stands for the first choice, as the option panel shows it.
        if ((uint)type >= (uint)obj_fumi.Length) type = 0;
        if (type != now_fumi)
        {
            // The set going out of sight is put at rest first: a hidden world1 lamp would swing on, and a hidden
            // barrier wait would fire when the set is next shown.
            if (_pFumikiri_l != null) _pFumikiri_l.restart();
            if (_pFumikiri_r != null) _pFumikiri_r.restart();
            now_fumi = type;
            for (int i = 0; i < obj_fumi.Length; i++)
            {
                var set = obj_fumi[i];
                if (set != null) set.SetActive(i == now_fumi);
            }
            var shown = obj_fumi[now_fumi];
            _pFumikiri_l = unit(shown, "Left");
            _pFumikiri_r = unit(shown, "Right");
            // The units are read when the train has gone, so a later change of type is what rises.
            if (!_this_typeB) paramDat.trainCb_End(() =>
            {
                if (_pFumikiri_l != null) _pFumikiri_l.f_trainEnd();
                if (_pFumikiri_r != null) _pFumikiri_r.f_trainEnd();
            });
            if (_pFumikiri_l != null) _pFumikiri_l.restart();
            if (_pFumikiri_r != null) _pFumikiri_r.restart();
        }
        fumiArrowChg();
    }

    static pFumikiri? unit(SceneObject? set, string name)
    {
        var o = set == null ? null : libSprite.searchObj(name, set, true);
        return o == null ? null : o.GetComponent<pFumikiri>();
    }

    /// <summary>A unit of the shown set stands in its train step, waiting for a train.</summary>
    internal bool trainWaiting() =>
        _pFumikiri_l != null && _pFumikiri_l.nowAnim == pFumikiri.F_ANIM.TRAIN
        || _pFumikiri_r != null && _pFumikiri_r.nowAnim == pFumikiri.F_ANIM.TRAIN;

    public void fumiArrowChg()
    {
        var a = paramDat.opt_Arrow();
        if (_pFumikiri_l != null) _pFumikiri_l.arrowSet(a);
        if (_pFumikiri_r != null) _pFumikiri_r.arrowSet(a);
    }

    public void fumiStep()
    {
        if (_pFumikiri_l != null) _pFumikiri_l.fumiStep();
        if (_pFumikiri_r != null) _pFumikiri_r.fumiStep();
    }
}
