namespace LevelCrossing.Frame;

/// <summary>What the whole game knows once it has started: the screen's size in the game's units and the language
/// it speaks, fixed at start-up.</summary>
public static class gmDat
{
    /// <summary>Texts and pictures are Japanese; false means the "En" lettering, in the language in use. Start-up sets it
    /// from the system language.</summary>
    public static bool now_lang_jp = true;

    // The saved data: integer slots and time stamps.
    const int TIME_DAT_MAX = 4;
    // A slot nothing else uses, printed at start to check what storage gave back.
    const int CHK_SLOT = 2039;

    public static bool langJp() => now_lang_jp;

    /// <summary>Loads the saved data, lays the first-run values on the very first start, and fixes the language.</summary>
    public static void init()
    {
        bool first = libSave.dataInit((int)paramSave.DAT.all_max, TIME_DAT_MAX);
        if (first)
        {
            paramSave.dInit(false);
            libGame.log("data first");
            Log.Info("first run: the saved data starts from its first-run values");
        }
        libGame.log("data chk_b " + libSave.otherdGet(CHK_SLOT).ToString(System.Globalization.CultureInfo.InvariantCulture));
        libGame.log("data chk_c " + libSave.otherdGet(CHK_SLOT).ToString(System.Globalization.CultureInfo.InvariantCulture));
        now_lang_jp = Device.IsJapanese;
        libGame.log("language: " + Device.Language);
    }
}
