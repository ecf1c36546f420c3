/*
 * Maps fixed integer indices to sprite names: a caller passes a constant to getn, which reads the
 * string at that position of list_sa. The constants and the strings are two separate lists that
 * agree only by position, and the compiler does not check this, so a string moved or dropped
 * shifts the names after it without an error. The array is reachable only through its read-only
 * wrapper, so the names stay fixed while the game runs. Many indices lie in regular runs and can
 * be computed from a base constant, but the step differs from run to run, and a number too large
 * for its run lands on a neighbouring picture instead of failing.
 */
namespace LevelCrossing.Lib;

/// <summary>
/// The sprite-name table: the names of the game's pictures in a fixed order, a constant per picture whose value
/// is its place, and <see cref="list_sa"/>, the names by place. 0–127 are the scene and interface parts, 128–220
/// the train parts that the train-parts atlas must hold under exactly these names. The table is closed: a new
/// picture is not added here (that would move every later one) but found by its name in the sheets.
/// </summary>
public static class ListSA
{
    /// <summary>
    /// The GMPARTS_ prefix is not part of the picture name: getn(0) gives "ButtonOpeh_Btn_Bg".
    /// Underscores differ as well, as in OPT_ICON_1_HAIKEI_1 for "Opt_Icon_1Haikei_1", so a name
    /// has to be looked up in the table and cannot be built from the constant's own spelling.
    /// </summary>
    public const int GMPARTS_BUTTON_OPEH_BTN_BG = 0;
    public const int GMPARTS_DISPLAY_FADE = 1;
    /// <summary>
    /// Effects 1 to 4 start at twice their number: effect 3 has its a picture at 6 and its b
    /// picture at 7. Effect 4 has a third picture, c, at 10, which pushes effect 5 to 11 and 12, so
    /// doubling fails there: 2 × 5 gives 10, the c picture of effect 4.
    /// </summary>
    public const int GMPARTS_EFFECT1_A = 2;
    public const int GMPARTS_EFFECT1_B = 3;
    public const int GMPARTS_EFFECT2_A = 4;
    public const int GMPARTS_EFFECT2_B = 5;
    public const int GMPARTS_EFFECT3_A = 6;
    public const int GMPARTS_EFFECT3_B = 7;
    public const int GMPARTS_EFFECT4_A = 8;
    public const int GMPARTS_EFFECT4_B = 9;
    public const int GMPARTS_EFFECT4_C = 10;
    public const int GMPARTS_EFFECT5_A = 11;
    public const int GMPARTS_EFFECT5_B = 12;
    /// <summary>
    /// Background n is at 12 + n and its rails are three places further on, so background 2 is 14
    /// and its rails are 17. This holds for 1 to 3 only; a 4 would give 16, which is the first
    /// rails picture.
    /// </summary>
    public const int GMPARTS_HAIKEI_1 = 13;
    public const int GMPARTS_HAIKEI_2 = 14;
    public const int GMPARTS_HAIKEI_3 = 15;
    public const int GMPARTS_HAIKEI_RAILS1 = 16;
    public const int GMPARTS_HAIKEI_RAILS2 = 17;
    public const int GMPARTS_HAIKEI_RAILS3 = 18;
    public const int GMPARTS_OPT_BTN_BG = 19;
    /// <summary>
    /// The numbered option icons fill 20 to 65 in eight groups, each holding its choices from 1
    /// upward, then the En and the Jp picture. Choice n of a group is the group's first index plus
    /// n − 1, so choice 4 here is 23. The groups differ in length (7, 4, 7, 5, 6, 5, 6 and 6
    /// places), so the start of a group cannot be had by multiplying; take it from its own _1
    /// constant.
    /// </summary>
    public const int GMPARTS_OPT_ICON_1_HAIKEI_1 = 20;
    public const int GMPARTS_OPT_ICON_1_HAIKEI_2 = 21;
    public const int GMPARTS_OPT_ICON_1_HAIKEI_3 = 22;
    public const int GMPARTS_OPT_ICON_1_HAIKEI_4 = 23;
    public const int GMPARTS_OPT_ICON_1_HAIKEI_5 = 24;
    public const int GMPARTS_OPT_ICON_1_HAIKEI_EN = 25;
    public const int GMPARTS_OPT_ICON_1_HAIKEI_JP = 26;
    /// <summary>
    /// With only two choices this is the shortest group: a choice number of 3 would give 29, the En
    /// picture, and not an error.
    /// </summary>
    public const int GMPARTS_OPT_ICON_2_SOUSA_1 = 27;
    public const int GMPARTS_OPT_ICON_2_SOUSA_2 = 28;
    public const int GMPARTS_OPT_ICON_2_SOUSA_EN = 29;
    public const int GMPARTS_OPT_ICON_2_SOUSA_JP = 30;
    /// <summary>
    /// Five choices at 31 to 35, the same count as the effect pictures at 2 to 12. Those have two
    /// or three pictures per effect, so an icon index cannot be turned into an effect index by a
    /// fixed offset.
    /// </summary>
    public const int GMPARTS_OPT_ICON_3_EFFECT_1 = 31;
    public const int GMPARTS_OPT_ICON_3_EFFECT_2 = 32;
    public const int GMPARTS_OPT_ICON_3_EFFECT_3 = 33;
    public const int GMPARTS_OPT_ICON_3_EFFECT_4 = 34;
    public const int GMPARTS_OPT_ICON_3_EFFECT_5 = 35;
    public const int GMPARTS_OPT_ICON_3_EFFECT_EN = 36;
    public const int GMPARTS_OPT_ICON_3_EFFECT_JP = 37;
    public const int GMPARTS_OPT_ICON_4_SOUND_1 = 38;
    public const int GMPARTS_OPT_ICON_4_SOUND_2 = 39;
    public const int GMPARTS_OPT_ICON_4_SOUND_3 = 40;
    public const int GMPARTS_OPT_ICON_4_SOUND_EN = 41;
    public const int GMPARTS_OPT_ICON_4_SOUND_JP = 42;
    /// <summary>
    /// Four choices at 43 to 46, one for each of the barrier sets at 77 to 99. The sets differ in
    /// length and order, so a choice number has to be mapped to a set's own constants and not
    /// multiplied.
    /// </summary>
    public const int GMPARTS_OPT_ICON_5_SHADANKI_1 = 43;
    public const int GMPARTS_OPT_ICON_5_SHADANKI_2 = 44;
    public const int GMPARTS_OPT_ICON_5_SHADANKI_3 = 45;
    public const int GMPARTS_OPT_ICON_5_SHADANKI_4 = 46;
    public const int GMPARTS_OPT_ICON_5_SHADANKI_EN = 47;
    public const int GMPARTS_OPT_ICON_5_SHADANKI_JP = 48;
    public const int GMPARTS_OPT_ICON_6_YAJIRUSHI_1 = 49;
    public const int GMPARTS_OPT_ICON_6_YAJIRUSHI_2 = 50;
    public const int GMPARTS_OPT_ICON_6_YAJIRUSHI_3 = 51;
    public const int GMPARTS_OPT_ICON_6_YAJIRUSHI_EN = 52;
    public const int GMPARTS_OPT_ICON_6_YAJIRUSHI_JP = 53;
    public const int GMPARTS_OPT_ICON_7_DENSHA_1 = 54;
    public const int GMPARTS_OPT_ICON_7_DENSHA_2 = 55;
    public const int GMPARTS_OPT_ICON_7_DENSHA_3 = 56;
    public const int GMPARTS_OPT_ICON_7_DENSHA_4 = 57;
    public const int GMPARTS_OPT_ICON_7_DENSHA_EN = 58;
    public const int GMPARTS_OPT_ICON_7_DENSHA_JP = 59;
    public const int GMPARTS_OPT_ICON_8_KYAKUSHA_1 = 60;
    public const int GMPARTS_OPT_ICON_8_KYAKUSHA_2 = 61;
    public const int GMPARTS_OPT_ICON_8_KYAKUSHA_3 = 62;
    public const int GMPARTS_OPT_ICON_8_KYAKUSHA_4 = 63;
    public const int GMPARTS_OPT_ICON_8_KYAKUSHA_EN = 64;
    public const int GMPARTS_OPT_ICON_8_KYAKUSHA_JP = 65;
    /// <summary>
    /// Stands outside the numbered groups: it has no choice number and no language pair, and it
    /// directly follows the Jp picture of group 8 at 65.
    /// </summary>
    public const int GMPARTS_OPT_ICON_BUTTON_OPE = 66;
    public const int GMPARTS_OPT_VOLUME_BG = 67;
    public const int GMPARTS_OPT_VOLUME_FLAG = 68;
    public const int GMPARTS_OPT_VOLUME_FRAME_BG = 69;
    /// <summary>
    /// Wherever an En and a Jp picture stand side by side, as here, Jp is En + 1. The title buttons
    /// and cameras are the exception, because an icon lies between the two.
    /// </summary>
    public const int GMPARTS_OPT_VOLUME_FRAME_EN = 70;
    public const int GMPARTS_OPT_VOLUME_FRAME_JP = 71;
    public const int GMPARTS_OPT_VOLUME_GAUGE = 72;
    /// <summary>
    /// The two names take two places each, so name n starts at 73 + 2 × (n − 1), with Jp one
    /// further: name 2 in Jp is 75 + 1 = 76. The gauge at 72 has no language variants and separates
    /// these pairs from the frame pair.
    /// </summary>
    public const int GMPARTS_OPT_VOLUME_NAME1_EN = 73;
    public const int GMPARTS_OPT_VOLUME_NAME1_JP = 74;
    public const int GMPARTS_OPT_VOLUME_NAME2_EN = 75;
    public const int GMPARTS_OPT_VOLUME_NAME2_JP = 76;
    /// <summary>
    /// Barriers 1 and 2 have the same five parts in the same order, so a part of barrier 2 is the
    /// matching part of barrier 1 plus 5: the lamp at 80 becomes 85. The step must not be carried
    /// on to barriers 3 and 4, whose parts differ in number and order.
    /// </summary>
    public const int GMPARTS_SHADANKI1_BAR_BASE = 77;
    public const int GMPARTS_SHADANKI1_BAR_LONG = 78;
    public const int GMPARTS_SHADANKI1_KEIHOUKI = 79;
    public const int GMPARTS_SHADANKI1_LAMP = 80;
    public const int GMPARTS_SHADANKI1_YAJIRUSHI = 81;
    public const int GMPARTS_SHADANKI2_BAR_BASE = 82;
    public const int GMPARTS_SHADANKI2_BAR_LONG = 83;
    public const int GMPARTS_SHADANKI2_KEIHOUKI = 84;
    public const int GMPARTS_SHADANKI2_LAMP = 85;
    public const int GMPARTS_SHADANKI2_YAJIRUSHI = 86;
    /// <summary>
    /// In this set KEIHOUKI comes first, ahead of the two bar parts, while in the other three sets
    /// it follows them. Adding 5 to barrier 2's bar base at 82 would therefore give this picture
    /// and not the bar base at 88. The string at this index must keep its odd space, since the
    /// sprite is looked up by that exact name.
    /// </summary>
    public const int GMPARTS_SHADANKI3_KEIHOUKI = 87;
    public const int GMPARTS_SHADANKI3_BAR_BASE = 88;
    public const int GMPARTS_SHADANKI3_BAR_LONG = 89;
    /// <summary>
    /// The lamp of this barrier is made of three pictures, at 90 to 92, where barriers 1 and 2 have
    /// a single one and barrier 4 has two numbered ones.
    /// </summary>
    public const int GMPARTS_SHADANKI3_LAMP_BODY = 90;
    public const int GMPARTS_SHADANKI3_LAMP_FURIKO = 91;
    public const int GMPARTS_SHADANKI3_LAMP_LAMP = 92;
    public const int GMPARTS_SHADANKI3_TWO_TRACKS = 93;
    /// <summary>
    /// Six parts at 94 to 99. The first three follow the order of barriers 1 and 2, but the fourth
    /// and fifth are both lamps, and the last is TWO_TRACKS, as in barrier 3, where barriers 1 and
    /// 2 have YAJIRUSHI.
    /// </summary>
    public const int GMPARTS_SHADANKI4_BAR_BASE = 94;
    public const int GMPARTS_SHADANKI4_BAR_LONG = 95;
    public const int GMPARTS_SHADANKI4_KEIHOUKI = 96;
    public const int GMPARTS_SHADANKI4_LAMP1 = 97;
    public const int GMPARTS_SHADANKI4_LAMP2 = 98;
    public const int GMPARTS_SHADANKI4_TWO_TRACKS = 99;
    public const int GMPARTS_TITLE_BTN_PIKORA_EN = 100;
    public const int GMPARTS_TITLE_BTN_PIKORA_JP = 101;
    public const int GMPARTS_TITLE_BTN_BG = 102;
    public const int GMPARTS_TITLE_BTN_BUTTON_BG = 103;
    /// <summary>
    /// Each title button takes three places in the order En, icon, Jp, so button n starts at 104 +
    /// 3 × (n − 1) and its Jp picture is En + 2, not En + 1. Button 2 gives 107, 108 and 109. A
    /// third button would give 110, the camera background.
    /// </summary>
    public const int GMPARTS_TITLE_BTN_BUTTON1_EN = 104;
    public const int GMPARTS_TITLE_BTN_BUTTON1_ICON = 105;
    public const int GMPARTS_TITLE_BTN_BUTTON1_JP = 106;
    public const int GMPARTS_TITLE_BTN_BUTTON2_EN = 107;
    public const int GMPARTS_TITLE_BTN_BUTTON2_ICON = 108;
    public const int GMPARTS_TITLE_BTN_BUTTON2_JP = 109;
    public const int GMPARTS_TITLE_BTN_CAMERA_BG = 110;
    /// <summary>
    /// The cameras follow the same pattern of three from 111: camera 3 starts at 111 + 3 × 2 = 117,
    /// with its icon at 118 and its Jp picture at 119. A fourth would run into the logos at 120 and
    /// 121.
    /// </summary>
    public const int GMPARTS_TITLE_BTN_CAMERA1_EN = 111;
    public const int GMPARTS_TITLE_BTN_CAMERA1_ICON = 112;
    public const int GMPARTS_TITLE_BTN_CAMERA1_JP = 113;
    public const int GMPARTS_TITLE_BTN_CAMERA2_EN = 114;
    public const int GMPARTS_TITLE_BTN_CAMERA2_ICON = 115;
    public const int GMPARTS_TITLE_BTN_CAMERA2_JP = 116;
    public const int GMPARTS_TITLE_BTN_CAMERA3_EN = 117;
    public const int GMPARTS_TITLE_BTN_CAMERA3_ICON = 118;
    public const int GMPARTS_TITLE_BTN_CAMERA3_JP = 119;
    public const int GMPARTS_TITLE_LOGO_EN = 120;
    public const int GMPARTS_TITLE_LOGO_JP = 121;
    public const int GMPARTS_UI_BTN_BG = 122;
    public const int GMPARTS_UI_BTN_ICON_BACK = 123;
    public const int GMPARTS_UI_BTN_ICON_CLOSE = 124;
    public const int GMPARTS_UI_BTN_ICON_OPTION = 125;
    public const int GMPARTS_UI_BTN_LINE = 126;
    /// <summary>
    /// The last of the scene and interface parts. Any index above this one names a train part, so
    /// comparing an index with this constant is enough to tell the two kinds apart.
    /// </summary>
    public const int GMPARTS_UI_MSG_BG = 127;
    /// <summary>
    /// Letter picture nn is at 127 + nn, so 01 is 128 and 26 is 153. Numbers count from 1, and both
    /// ends lead to valid neighbours: 0 would give the message background at 127, and 27 would give
    /// the first hiragana picture at 154. The number has to be checked before it is added, because
    /// getn accepts either result. The strings also drop the TRAINPARTS_ prefix, as in
    /// "Moji_Alphabet_01".
    /// </summary>
    public const int TRAINPARTS_MOJI_ALPHABET_01 = 128;
    public const int TRAINPARTS_MOJI_ALPHABET_02 = 129;
    public const int TRAINPARTS_MOJI_ALPHABET_03 = 130;
    public const int TRAINPARTS_MOJI_ALPHABET_04 = 131;
    public const int TRAINPARTS_MOJI_ALPHABET_05 = 132;
    public const int TRAINPARTS_MOJI_ALPHABET_06 = 133;
    public const int TRAINPARTS_MOJI_ALPHABET_07 = 134;
    public const int TRAINPARTS_MOJI_ALPHABET_08 = 135;
    public const int TRAINPARTS_MOJI_ALPHABET_09 = 136;
    public const int TRAINPARTS_MOJI_ALPHABET_10 = 137;
    public const int TRAINPARTS_MOJI_ALPHABET_11 = 138;
    public const int TRAINPARTS_MOJI_ALPHABET_12 = 139;
    public const int TRAINPARTS_MOJI_ALPHABET_13 = 140;
    public const int TRAINPARTS_MOJI_ALPHABET_14 = 141;
    public const int TRAINPARTS_MOJI_ALPHABET_15 = 142;
    public const int TRAINPARTS_MOJI_ALPHABET_16 = 143;
    public const int TRAINPARTS_MOJI_ALPHABET_17 = 144;
    public const int TRAINPARTS_MOJI_ALPHABET_18 = 145;
    public const int TRAINPARTS_MOJI_ALPHABET_19 = 146;
    public const int TRAINPARTS_MOJI_ALPHABET_20 = 147;
    public const int TRAINPARTS_MOJI_ALPHABET_21 = 148;
    public const int TRAINPARTS_MOJI_ALPHABET_22 = 149;
    public const int TRAINPARTS_MOJI_ALPHABET_23 = 150;
    public const int TRAINPARTS_MOJI_ALPHABET_24 = 151;
    public const int TRAINPARTS_MOJI_ALPHABET_25 = 152;
    public const int TRAINPARTS_MOJI_ALPHABET_26 = 153;
    /// <summary>
    /// Hiragana picture nn is at 153 + nn, for 01 to 46: number 10 is 163 and number 46 is 199. A
    /// 47 would give 200, the end car of the first train.
    /// </summary>
    public const int TRAINPARTS_MOJI_HIRAGANA_01 = 154;
    public const int TRAINPARTS_MOJI_HIRAGANA_02 = 155;
    public const int TRAINPARTS_MOJI_HIRAGANA_03 = 156;
    public const int TRAINPARTS_MOJI_HIRAGANA_04 = 157;
    public const int TRAINPARTS_MOJI_HIRAGANA_05 = 158;
    public const int TRAINPARTS_MOJI_HIRAGANA_06 = 159;
    public const int TRAINPARTS_MOJI_HIRAGANA_07 = 160;
    public const int TRAINPARTS_MOJI_HIRAGANA_08 = 161;
    public const int TRAINPARTS_MOJI_HIRAGANA_09 = 162;
    public const int TRAINPARTS_MOJI_HIRAGANA_10 = 163;
    public const int TRAINPARTS_MOJI_HIRAGANA_11 = 164;
    public const int TRAINPARTS_MOJI_HIRAGANA_12 = 165;
    public const int TRAINPARTS_MOJI_HIRAGANA_13 = 166;
    public const int TRAINPARTS_MOJI_HIRAGANA_14 = 167;
    public const int TRAINPARTS_MOJI_HIRAGANA_15 = 168;
    public const int TRAINPARTS_MOJI_HIRAGANA_16 = 169;
    public const int TRAINPARTS_MOJI_HIRAGANA_17 = 170;
    public const int TRAINPARTS_MOJI_HIRAGANA_18 = 171;
    public const int TRAINPARTS_MOJI_HIRAGANA_19 = 172;
    public const int TRAINPARTS_MOJI_HIRAGANA_20 = 173;
    public const int TRAINPARTS_MOJI_HIRAGANA_21 = 174;
    public const int TRAINPARTS_MOJI_HIRAGANA_22 = 175;
    public const int TRAINPARTS_MOJI_HIRAGANA_23 = 176;
    public const int TRAINPARTS_MOJI_HIRAGANA_24 = 177;
    public const int TRAINPARTS_MOJI_HIRAGANA_25 = 178;
    public const int TRAINPARTS_MOJI_HIRAGANA_26 = 179;
    public const int TRAINPARTS_MOJI_HIRAGANA_27 = 180;
    public const int TRAINPARTS_MOJI_HIRAGANA_28 = 181;
    public const int TRAINPARTS_MOJI_HIRAGANA_29 = 182;
    public const int TRAINPARTS_MOJI_HIRAGANA_30 = 183;
    public const int TRAINPARTS_MOJI_HIRAGANA_31 = 184;
    public const int TRAINPARTS_MOJI_HIRAGANA_32 = 185;
    public const int TRAINPARTS_MOJI_HIRAGANA_33 = 186;
    public const int TRAINPARTS_MOJI_HIRAGANA_34 = 187;
    public const int TRAINPARTS_MOJI_HIRAGANA_35 = 188;
    public const int TRAINPARTS_MOJI_HIRAGANA_36 = 189;
    public const int TRAINPARTS_MOJI_HIRAGANA_37 = 190;
    public const int TRAINPARTS_MOJI_HIRAGANA_38 = 191;
    public const int TRAINPARTS_MOJI_HIRAGANA_39 = 192;
    public const int TRAINPARTS_MOJI_HIRAGANA_40 = 193;
    public const int TRAINPARTS_MOJI_HIRAGANA_41 = 194;
    public const int TRAINPARTS_MOJI_HIRAGANA_42 = 195;
    public const int TRAINPARTS_MOJI_HIRAGANA_43 = 196;
    public const int TRAINPARTS_MOJI_HIRAGANA_44 = 197;
    public const int TRAINPARTS_MOJI_HIRAGANA_45 = 198;
    public const int TRAINPARTS_MOJI_HIRAGANA_46 = 199;
    /// <summary>
    /// Trains 1 and 2 each take five places in the order end, middle 1 to 3, top, so a part of
    /// train 2 is the matching part of train 1 plus 5: the top at 204 becomes 209. The end comes
    /// first and the top last, so counting upward runs through a train from its end to its top.
    /// </summary>
    public const int TRAINPARTS_TRAIN_1_ZAIRAI_END = 200;
    public const int TRAINPARTS_TRAIN_1_ZAIRAI_MIDDLE1 = 201;
    public const int TRAINPARTS_TRAIN_1_ZAIRAI_MIDDLE2 = 202;
    public const int TRAINPARTS_TRAIN_1_ZAIRAI_MIDDLE3 = 203;
    public const int TRAINPARTS_TRAIN_1_ZAIRAI_TOP = 204;
    public const int TRAINPARTS_TRAIN_2_SHINKAN_END = 205;
    public const int TRAINPARTS_TRAIN_2_SHINKAN_MIDDLE1 = 206;
    public const int TRAINPARTS_TRAIN_2_SHINKAN_MIDDLE2 = 207;
    public const int TRAINPARTS_TRAIN_2_SHINKAN_MIDDLE3 = 208;
    public const int TRAINPARTS_TRAIN_2_SHINKAN_TOP = 209;
    /// <summary>
    /// The first four parts keep the order of trains 1 and 2, five places on from train 2, but the
    /// three SHARIN pictures come before the top. The top is therefore at 210 + 7 = 217, and the
    /// offset of 4 that finds it in the other two trains gives SHARIN1 at 214 here.
    /// </summary>
    public const int TRAINPARTS_TRAIN_3_SL_END = 210;
    public const int TRAINPARTS_TRAIN_3_SL_MIDDLE1 = 211;
    public const int TRAINPARTS_TRAIN_3_SL_MIDDLE2 = 212;
    public const int TRAINPARTS_TRAIN_3_SL_MIDDLE3 = 213;
    public const int TRAINPARTS_TRAIN_3_SL_SHARIN1 = 214;
    public const int TRAINPARTS_TRAIN_3_SL_SHARIN2 = 215;
    public const int TRAINPARTS_TRAIN_3_SL_SHARIN3 = 216;
    public const int TRAINPARTS_TRAIN_3_SL_TOP = 217;
    /// <summary>
    /// This train has three numbered pictures and no end, middle or top, so the part offsets of the
    /// other trains do not apply. Number n is at 217 + n, and 3 gives 220, the last valid index;
    /// one more makes getn throw.
    /// </summary>
    public const int TRAINPARTS_TRAIN_4_KASHA1 = 218;
    public const int TRAINPARTS_TRAIN_4_KASHA2 = 219;
    public const int TRAINPARTS_TRAIN_4_KASHA3 = 220;

    /// <summary>The picture names; the position is the index. Index 87 has a space before the underscore.</summary>
    public static readonly IReadOnlyList<string> list_sa = Array.AsReadOnly(new[]
    {
        "ButtonOpeh_Btn_Bg", "DisplayFade", "Effect1_a", "Effect1_b",
        "Effect2_a", "Effect2_b", "Effect3_a", "Effect3_b",
        "Effect4_a", "Effect4_b", "Effect4_c", "Effect5_a",
        "Effect5_b", "Haikei_1", "Haikei_2", "Haikei_3",
        "Haikei_Rails1", "Haikei_Rails2", "Haikei_Rails3", "Opt_Btn_Bg",
        "Opt_Icon_1Haikei_1", "Opt_Icon_1Haikei_2", "Opt_Icon_1Haikei_3", "Opt_Icon_1Haikei_4",
        "Opt_Icon_1Haikei_5", "Opt_Icon_1Haikei_En", "Opt_Icon_1Haikei_Jp", "Opt_Icon_2Sousa_1",
        "Opt_Icon_2Sousa_2", "Opt_Icon_2Sousa_En", "Opt_Icon_2Sousa_Jp", "Opt_Icon_3Effect_1",
        "Opt_Icon_3Effect_2", "Opt_Icon_3Effect_3", "Opt_Icon_3Effect_4", "Opt_Icon_3Effect_5",
        "Opt_Icon_3Effect_En", "Opt_Icon_3Effect_Jp", "Opt_Icon_4Sound_1", "Opt_Icon_4Sound_2",
        "Opt_Icon_4Sound_3", "Opt_Icon_4Sound_En", "Opt_Icon_4Sound_Jp", "Opt_Icon_5Shadanki_1",
        "Opt_Icon_5Shadanki_2", "Opt_Icon_5Shadanki_3", "Opt_Icon_5Shadanki_4", "Opt_Icon_5Shadanki_En",
        "Opt_Icon_5Shadanki_Jp", "Opt_Icon_6Yajirushi_1", "Opt_Icon_6Yajirushi_2", "Opt_Icon_6Yajirushi_3",
        "Opt_Icon_6Yajirushi_En", "Opt_Icon_6Yajirushi_Jp", "Opt_Icon_7Densha_1", "Opt_Icon_7Densha_2",
        "Opt_Icon_7Densha_3", "Opt_Icon_7Densha_4", "Opt_Icon_7Densha_En", "Opt_Icon_7Densha_Jp",
        "Opt_Icon_8Kyakusha_1", "Opt_Icon_8Kyakusha_2", "Opt_Icon_8Kyakusha_3", "Opt_Icon_8Kyakusha_4",
        "Opt_Icon_8Kyakusha_En", "Opt_Icon_8Kyakusha_Jp", "Opt_Icon_ButtonOpe", "Opt_Volume_Bg",
        "Opt_Volume_Flag", "Opt_Volume_Frame_Bg", "Opt_Volume_Frame_En", "Opt_Volume_Frame_Jp",
        "Opt_Volume_Gauge", "Opt_Volume_Name1_En", "Opt_Volume_Name1_Jp", "Opt_Volume_Name2_En",
        "Opt_Volume_Name2_Jp", "Shadanki1_Bar_Base", "Shadanki1_Bar_Long", "Shadanki1_Keihouki",
        "Shadanki1_Lamp", "Shadanki1_Yajirushi", "Shadanki2_Bar_Base", "Shadanki2_Bar_Long",
        "Shadanki2_Keihouki", "Shadanki2_Lamp", "Shadanki2_Yajirushi", "Shadanki3 _Keihouki",
        "Shadanki3_Bar_Base", "Shadanki3_Bar_Long", "Shadanki3_Lamp_Body", "Shadanki3_Lamp_Furiko",
        "Shadanki3_Lamp_Lamp", "Shadanki3_TwoTracks", "Shadanki4_Bar_Base", "Shadanki4_Bar_Long",
        "Shadanki4_Keihouki", "Shadanki4_Lamp1", "Shadanki4_Lamp2", "Shadanki4_TwoTracks",
        "Title_Btn_Pikora_En", "Title_Btn_Pikora_Jp", "Title_Btn_Bg", "Title_Btn_Button_Bg",
        "Title_Btn_Button1_En", "Title_Btn_Button1_Icon", "Title_Btn_Button1_Jp", "Title_Btn_Button2_En",
        "Title_Btn_Button2_Icon", "Title_Btn_Button2_Jp", "Title_Btn_Camera_Bg", "Title_Btn_Camera1_En",
        "Title_Btn_Camera1_Icon", "Title_Btn_Camera1_Jp", "Title_Btn_Camera2_En", "Title_Btn_Camera2_Icon",
        "Title_Btn_Camera2_Jp", "Title_Btn_Camera3_En", "Title_Btn_Camera3_Icon", "Title_Btn_Camera3_Jp",
        "Title_Logo_En", "Title_Logo_Jp", "Ui_Btn_Bg", "Ui_Btn_Icon_Back",
        "Ui_Btn_Icon_Close", "Ui_Btn_Icon_Option", "Ui_Btn_Line", "Ui_Msg_Bg",
        "Moji_Alphabet_01", "Moji_Alphabet_02", "Moji_Alphabet_03", "Moji_Alphabet_04",
        "Moji_Alphabet_05", "Moji_Alphabet_06", "Moji_Alphabet_07", "Moji_Alphabet_08",
        "Moji_Alphabet_09", "Moji_Alphabet_10", "Moji_Alphabet_11", "Moji_Alphabet_12",
        "Moji_Alphabet_13", "Moji_Alphabet_14", "Moji_Alphabet_15", "Moji_Alphabet_16",
        "Moji_Alphabet_17", "Moji_Alphabet_18", "Moji_Alphabet_19", "Moji_Alphabet_20",
        "Moji_Alphabet_21", "Moji_Alphabet_22", "Moji_Alphabet_23", "Moji_Alphabet_24",
        "Moji_Alphabet_25", "Moji_Alphabet_26", "Moji_Hiragana_01", "Moji_Hiragana_02",
        "Moji_Hiragana_03", "Moji_Hiragana_04", "Moji_Hiragana_05", "Moji_Hiragana_06",
        "Moji_Hiragana_07", "Moji_Hiragana_08", "Moji_Hiragana_09", "Moji_Hiragana_10",
        "Moji_Hiragana_11", "Moji_Hiragana_12", "Moji_Hiragana_13", "Moji_Hiragana_14",
        "Moji_Hiragana_15", "Moji_Hiragana_16", "Moji_Hiragana_17", "Moji_Hiragana_18",
        "Moji_Hiragana_19", "Moji_Hiragana_20", "Moji_Hiragana_21", "Moji_Hiragana_22",
        "Moji_Hiragana_23", "Moji_Hiragana_24", "Moji_Hiragana_25", "Moji_Hiragana_26",
        "Moji_Hiragana_27", "Moji_Hiragana_28", "Moji_Hiragana_29", "Moji_Hiragana_30",
        "Moji_Hiragana_31", "Moji_Hiragana_32", "Moji_Hiragana_33", "Moji_Hiragana_34",
        "Moji_Hiragana_35", "Moji_Hiragana_36", "Moji_Hiragana_37", "Moji_Hiragana_38",
        "Moji_Hiragana_39", "Moji_Hiragana_40", "Moji_Hiragana_41", "Moji_Hiragana_42",
        "Moji_Hiragana_43", "Moji_Hiragana_44", "Moji_Hiragana_45", "Moji_Hiragana_46",
        "Train_1Zairai_End", "Train_1Zairai_Middle1", "Train_1Zairai_Middle2", "Train_1Zairai_Middle3",
        "Train_1Zairai_Top", "Train_2Shinkan_End", "Train_2Shinkan_Middle1", "Train_2Shinkan_Middle2",
        "Train_2Shinkan_Middle3", "Train_2Shinkan_Top", "Train_3SL_End", "Train_3SL_Middle1",
        "Train_3SL_Middle2", "Train_3SL_Middle3", "Train_3SL_Sharin1", "Train_3SL_Sharin2",
        "Train_3SL_Sharin3", "Train_3SL_Top", "Train_4Kasha1", "Train_4Kasha2",
        "Train_4Kasha3",
    });

    /// <summary>The name at index <paramref name="no"/>; an index outside 0–220 throws.</summary>
    public static string getn(int no) => list_sa[no];
}
