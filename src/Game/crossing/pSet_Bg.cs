namespace LevelCrossing.Crossing;

/// <summary>Shows one of the three backgrounds and, on it, the second track while trains run both ways.</summary>
public sealed class pSet_Bg : Component
{
    SceneObject?[] obj_bg = new SceneObject?[(int)paramDat.BG_SET.max];
    // Camera mode's ground over the camera picture: it carries a second track of its own, whichever background is behind.
#pragma warning disable CS0649 // set from the scene's data by the content loader
    SceneObject? obj_ground;
#pragma warning restore CS0649
    int now_bg = -1;

    protected override void Awake() => bgChange(paramDat.optD_getBg());

    /// <summary>Shows background <paramref name="next"/> (clamped to the three; negative: the present one again)
    /// and its "Rails" exactly when the direction option is both ways; the camera ground's "Rails" too.</summary>
    public void bgChange(int next)
    {
        if (next < 0) next = now_bg;
        libGame.limitCheck(ref next, (int)paramDat.BG_SET.max - 1, 0);
        now_bg = next;
        for (int i = 0; i < obj_bg.Length; i++)
        {
            var bg = obj_bg[i];
            if (bg == null) continue;
            bg.SetActive(i == now_bg);
            if (i == now_bg) railsSet(bg);
        }
        if (obj_ground != null) railsSet(obj_ground);
    }

    static void railsSet(SceneObject bg)
    {
        var rails = libSprite.searchObj("Rails", bg, true);
        if (rails != null) rails.SetActive(paramDat.opt_Arrow() == paramDat.ARROW_PAT.rl);
    }
}
