namespace LevelCrossing.Settings;

/// <summary>What the game remembers between runs, by name: the named slots of the save store, the first-run
/// defaults, full saves and the sound switches.</summary>
public static class paramSave
{
    public enum DAT
    {
        OTHERD_SE = 0,
        OTHERD_BGM = 1,
        OTHERD_OPT = 100,
        OTHERD_VOL_FUMI = 210,
        OTHERD_VOL_OTHER = 211,
        OTHERD_CAM_CHECK = 212,
        OTHERD_STYLE_B = 213,
        all_max = 2048,
    }

    /// <summary>Lays the first-run defaults: every slot 0, both volume levels 5, style B on; then the
    /// first-run flag and a full save, so the defaults and the flag reach storage together.</summary>
    public static void dInit(bool del)
    {
        for (int i = 0; i < (int)DAT.all_max; i++) dSet((DAT)i, 0);
        paramDat.volFumi_set(paramDat.OPT_VOL_MAX);
        paramDat.volOther_set(paramDat.OPT_VOL_MAX);
        dSet(DAT.OTHERD_STYLE_B, 1);
        libSave.dataInitEnd();
    }

    /// <summary>Loading happens in <see cref="libSave.dataInit"/>; there is nothing left to do here.</summary>
    public static void load() { }

    public static void save() => libSave.dataSave();

    public static void delete()
    {
        dInit(false);
        save();
    }

    public static int dGet(DAT dno) => libSave.otherdGet((int)dno);

    public static void dSet(DAT dno, int num) => libSave.otherdSet((int)dno, num);

    /// <summary>Adds <paramref name="chg"/>, caps at <paramref name="max"/>, then raises to <paramref name="min"/> (min wins).</summary>
    public static void dChg(DAT dno, int chg, int max, int min)
    {
        int v = dGet(dno) + chg;
        if (v > max) v = max;
        if (v < min) v = min;
        dSet(dno, v);
    }

    public static bool seGet() => dGet(DAT.OTHERD_SE) > 0;

    public static void seChg()
    {
        dSet(DAT.OTHERD_SE, dGet(DAT.OTHERD_SE) == 0 ? 1 : 0);
        seVolSet();
    }

    public static void seVolSet() => libSound.Instance?.ChangeVolume(1f, seGet() ? 1f : 0f);

    public static bool bgmGet() => dGet(DAT.OTHERD_BGM) > 0;

    public static void bgmChg()
    {
        dSet(DAT.OTHERD_BGM, dGet(DAT.OTHERD_BGM) == 0 ? 1 : 0);
        bgmVolSet();
    }

    public static void bgmVolSet() => libSound.Instance?.ChangeVolume(bgmGet() ? 1f : 0f, 1f);
}
