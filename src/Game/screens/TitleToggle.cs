namespace LevelCrossing.Screens;

/// <summary>What the title's two toggle buttons share: a press on the button plays its animation, then calls back.</summary>
internal static class TitleToggle
{
    public const string TRG_HIT = "t_Hit", TAG_WAIT = "Wait";

    /// <summary>True when touch 0 lands on <paramref name="button"/>; its press animation then starts and
    /// <paramref name="end_cb"/> follows once it is back in its "Wait" state.</summary>
    public static bool touchChk(SceneObject button, Action end_cb)
    {
        if (!libSprite.chkTouchObj(button, false, 0)) return false;
        libGame.endAnimAction(button, TRG_HIT, TAG_WAIT, end_cb);
        return true;
    }
}
