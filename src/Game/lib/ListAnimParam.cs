namespace LevelCrossing.Lib;

/// <summary>The names of the switches that start the game's animations (a barrier going down, a button pressed):
/// one constant per controller and parameter.</summary>
public static class ListAnimParam
{
    public const string BTN1_B_OFF = "b_Off";
    public const string BTN1_T_HIT = "t_Hit";

    /// <summary>
    /// The flag is b_On here, where buttons 1, 3 and 4 have b_Off.
    /// </summary>
    public const string BTN2_B_ON = "b_On";
    public const string BTN2_T_HIT = "t_Hit";

    public const string BTN3_B_OFF = "b_Off";
    public const string BTN3_T_HIT = "t_Hit";

    public const string BTN4_B_OFF = "b_Off";
    public const string BTN4_T_HIT = "t_Hit";

    public const string DISPLAY_FADE_GROUP_T_END = "t_End";

    public const string HAIKEI_T_END = "t_End";

    public const string OPT_FLAG_T_ON = "t_On";

    public const string SHADANKI1_BAR_B_CLOSE = "b_Close";

    public const string SHADANKI2_BAR_B_CLOSE = "b_Close";

    public const string SHADANKI3_BAR_B_CLOSE = "b_Close";

    public const string SHADANKI4_BAR_B_CLOSE = "b_Close";

    public const string SHADANKI1_LAMP_B_BLINK = "b_Blink";

    public const string SHADANKI3_LAMP_B_ON = "b_On";

    public const string UI_B_WAIT = "b_Wait";
    public const string UI_T_END = "t_End";
}
