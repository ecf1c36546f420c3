/*
 * Holds the strings that are compared with the tag of an animator's current state on layer 0,
 * through libAnim.chkTag, libAnim.chgTrigger or the tag arguments of libGame.onAnimAction and
 * libGame.endAnimAction. Those calls take plain strings, so nothing ties a constant to the object
 * it is checked on, and a tag that the controller does not use simply fails to match. In the two
 * libGame calls a wrong tag means that the callback keeps waiting for as long as the object has a
 * controller. ListAnimParam is the other half: its values set the switches, while these only read
 * where the animation has got to.
 */
namespace LevelCrossing.Lib;

/// <summary>The names by which the game recognises where an animation stands (a barrier closed, a button back at
/// rest): the state tags of its animation controllers, one constant per controller and tag.</summary>
public static class ListAnimTag
{
    public const string BTN1_BRANCH = "Branch";
    public const string BTN1_HIT = "Hit";
    public const string BTN1_OFF = "Off";
    public const string BTN1_WAIT = "Wait";

    /// <summary>
    /// This button has On where the other three have Off, and no Branch, just as its switch in
    /// ListAnimParam is b_On against their b_Off. Code shared by the buttons therefore cannot use
    /// one tag for that state.
    /// </summary>
    public const string BTN2_EXIT = "Exit";
    public const string BTN2_HIT = "Hit";
    public const string BTN2_ON = "On";
    public const string BTN2_WAIT = "Wait";

    public const string BTN3_BRANCH = "Branch";
    public const string BTN3_EXIT = "Exit";
    public const string BTN3_HIT = "Hit";
    public const string BTN3_OFF = "Off";
    public const string BTN3_WAIT = "Wait";

    public const string BTN4_BRANCH = "Branch";
    public const string BTN4_HIT = "Hit";
    public const string BTN4_OFF = "Off";
    public const string BTN4_WAIT = "Wait";

    public const string DISPLAY_FADE_GROUP_END = "End";
    public const string DISPLAY_FADE_GROUP_EXIT = "Exit";
    public const string DISPLAY_FADE_GROUP_START = "Start";
    public const string DISPLAY_FADE_GROUP_WAIT = "Wait";

    public const string DISPLAY_FADE_BG_LOOP = "Loop";

    public const string HAIKEI_END = "End";
    public const string HAIKEI_EXIT = "Exit";
    public const string HAIKEI_START = "Start";
    public const string HAIKEI_WAIT = "Wait";

    public const string OPT_FLAG_ON = "On";
    public const string OPT_FLAG_WAIT = "Wait";

    /// <summary>
    /// The four barriers carry the same five values, so a check written for one matches the others
    /// too; the object passed in, not the constant, decides which barrier is asked. Their common
    /// switch is b_Close in ListAnimParam.
    /// </summary>
    public const string SHADANKI1_BAR_BRANCH = "Branch";
    public const string SHADANKI1_BAR_FOR_CLOSE = "For_Close";
    public const string SHADANKI1_BAR_FOR_OPEN = "For_Open";
    public const string SHADANKI1_BAR_WAIT_CLOSE = "Wait_Close";
    public const string SHADANKI1_BAR_WAIT_OPEN = "Wait_Open";

    public const string SHADANKI2_BAR_BRANCH = "Branch";
    public const string SHADANKI2_BAR_FOR_CLOSE = "For_Close";
    public const string SHADANKI2_BAR_FOR_OPEN = "For_Open";
    public const string SHADANKI2_BAR_WAIT_CLOSE = "Wait_Close";
    public const string SHADANKI2_BAR_WAIT_OPEN = "Wait_Open";

    public const string SHADANKI3_BAR_BRANCH = "Branch";
    public const string SHADANKI3_BAR_FOR_CLOSE = "For_Close";
    public const string SHADANKI3_BAR_FOR_OPEN = "For_Open";
    public const string SHADANKI3_BAR_WAIT_CLOSE = "Wait_Close";
    public const string SHADANKI3_BAR_WAIT_OPEN = "Wait_Open";

    public const string SHADANKI4_BAR_BRANCH = "Branch";
    public const string SHADANKI4_BAR_FOR_CLOSE = "For_Close";
    public const string SHADANKI4_BAR_FOR_OPEN = "For_Open";
    public const string SHADANKI4_BAR_WAIT_CLOSE = "Wait_Close";
    public const string SHADANKI4_BAR_WAIT_OPEN = "Wait_Open";

    public const string SHADANKI1_LAMP_BLINK = "Blink";
    public const string SHADANKI1_LAMP_BRANCH = "Branch";
    public const string SHADANKI1_LAMP_STOP = "Stop";

    public const string SHADANKI3_LAMP_ = "";

    public const string UI_BRANCH = "Branch";
    public const string UI_END = "End";
    public const string UI_EXIT = "Exit";
    public const string UI_START = "Start";
    public const string UI_WAIT = "Wait";

    public const string TRAIN_1_ZAIRAI_LOOP = "Loop";

    public const string TRAIN_2_SHINKAN_LOOP = "Loop";

    public const string TRAIN_3_SL_LOOP = "Loop";

    public const string DENSHA3_SL_SHARIN_ = "";
}
