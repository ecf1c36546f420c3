namespace LevelCrossing.Crossing;

/// <summary>A short-lived effect of the chosen kind and the touch sound at every new touch.</summary>
public sealed class pTouchEffect : Component
{
    const float EFFECT_LIFE = 3f;

    SceneObject?[] _obj_effect = new SceneObject?[(int)paramDat.EFCT_SET.max];
#pragma warning disable CS0649 // set from the scene's data by the content loader
    SceneObject? _efc_trans;
#pragma warning restore CS0649

    /// <summary>Once per frame: an effect and a sound for every touch that began in this frame, in index order.</summary>
    public void loopAct()
    {
        int n = libTouch.touchCount();
        for (int i = 0; i < n; i++)
        {
            if (!libTouch.touchDown(i)) continue;
            paramSE.play(paramSE.PAT.t_efc);
            efcPush(libTouch.GetPosition23(i));
        }
    }

    /// <summary>A copy of the chosen effect at <paramref name="pos"/> under the effect layer, gone after 3 s of real time.</summary>
    public void efcPush(System.Numerics.Vector3 pos)
    {
        int kind = (int)paramDat.optD_getEfc();
        // A stored value outside the choices stands for the first choice, as the option panel shows it.
        if ((uint)kind >= (uint)_obj_effect.Length) kind = 0;
        var template = _obj_effect[kind];
        if (template == null || _efc_trans == null) return;
        var efc = libSprite.duplicatePrefab(template, "t_efc", pos, _efc_trans);
        libGame.waitAction(EFFECT_LIFE, () => SceneObject.Destroy(efc)).SetLink(efc);
    }
}
