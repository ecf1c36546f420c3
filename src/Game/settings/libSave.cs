using System.Globalization;

namespace LevelCrossing.Settings;

/// <summary>
/// The saved data: integer slots and UTC time stamps held in memory, mirrored one key per value in the
/// preferences ("other_data"+slot, "time_data"+index). All state and operations are class-level; the
/// component exists so that the store could also live in a scene.
/// </summary>
public sealed class libSave : libSingle<libSave>
{
    public const string KEY_DATA_INIT = "data_init";
    public const string KEY_OTHER_DATA = "other_data";
    public const string KEY_TIME_DATA = "time_data";

    // Time stamps are kept in the packed date form: ticks in bits 0-61, the kind in bits 62-63 (01 = UTC).
    const long KIND_UTC = 1L << 62;
    const long TICKS_MASK = (1L << 62) - 1;

    public static int data_init;
    public static int[] other_data = new int[32];
    public static int otherd_max = 32;
    public static int time_dat_max = 4;
    public static DateTime[] last_datetime = new DateTime[4];

    // The key names, made once: a full save writes thousands of them.
    static string[] _otherKeys = Keys(KEY_OTHER_DATA, 32);
    static string[] _timeKeys = Keys(KEY_TIME_DATA, 4);

    protected override void Awake()
    {
        if (Instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        libGame.log("libsave_init");
    }

    static string[] Keys(string stem, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = stem + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>Sizes the store and loads it; answers true on the first run (no "data_init" stored yet).
    /// The first-run flag is not written here: <see cref="dataInitEnd"/> writes it once the defaults are laid.</summary>
    public static bool dataInit(int max, int tmax)
    {
        data_init = Prefs.GetInt(KEY_DATA_INIT, 0);
        otherd_max = Math.Max(0, max);
        other_data = new int[otherd_max];
        time_dat_max = Math.Max(0, tmax);
        last_datetime = new DateTime[time_dat_max];
        if (_otherKeys.Length != otherd_max) _otherKeys = Keys(KEY_OTHER_DATA, otherd_max);
        if (_timeKeys.Length != time_dat_max) _timeKeys = Keys(KEY_TIME_DATA, time_dat_max);
        dataLoad();
        return data_init == 0;
    }

    /// <summary>Ends a first run: writes the first-run flag and saves everything, so that the flag and the
    /// defaults reach storage in the same file; a first run cut short before this simply runs again.</summary>
    public static void dataInitEnd()
    {
        Prefs.SetInt(KEY_DATA_INIT, 1);
        dataSave();
    }

    public static void dataLoad()
    {
        for (int i = 0; i < otherd_max; i++) other_data[i] = Prefs.GetInt(_otherKeys[i], 0);
        for (int i = 0; i < time_dat_max; i++)
        {
            var text = Prefs.GetString(_timeKeys[i], "");
            last_datetime[i] = text.Length == 0 ? Device.UtcNow : DecodeTime(_timeKeys[i], text);
        }
    }

    static DateTime DecodeTime(string key, string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed)
            && (packed & ~TICKS_MASK) == KIND_UTC && (packed & TICKS_MASK) <= DateTime.MaxValue.Ticks)
            return new DateTime(packed & TICKS_MASK, DateTimeKind.Utc);
        Log.Info($"saved time {key} '{text}' is not a UTC time stamp; the load time stands in");
        return Device.UtcNow;
    }

    static string EncodeTime(DateTime utc) =>
        (utc.ToUniversalTime().Ticks | KIND_UTC).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes every slot and time stamp to its key, then sends the preferences to storage.</summary>
    public static void dataSave()
    {
        for (int i = 0; i < otherd_max; i++) Prefs.SetInt(_otherKeys[i], other_data[i]);
        for (int i = 0; i < time_dat_max; i++) Prefs.SetString(_timeKeys[i], EncodeTime(last_datetime[i]));
        Prefs.Save();
        libGame.log("save_now");
    }

    /// <summary>Deletes every key of the preferences; the values in memory stay.</summary>
    public static void dataDelete() => Prefs.DeleteAll();

    public static int otherdGet(int ono) => SlotOk(ono) ? other_data[ono] : 0;

    public static void otherdSet(int ono, int num)
    {
        if (!SlotOk(ono)) return;
        other_data[ono] = num;
        Prefs.SetInt(_otherKeys[ono], num);
    }

    public static TimeSpan timeSpanGet(int no) => TimeOk(no) ? Device.UtcNow - last_datetime[no] : TimeSpan.Zero;

    /// <summary>The seconds component of the span (−59 to 59), not its length in seconds.</summary>
    public static int timeSpanSeconds(int no) => timeSpanGet(no).Seconds;

    public static void timeReset(int no)
    {
        if (TimeOk(no)) last_datetime[no] = Device.UtcNow;
    }

    public static void timeSave(int no)
    {
        if (!TimeOk(no)) return;
        Prefs.SetString(_timeKeys[no], EncodeTime(last_datetime[no]));
        Prefs.Save();
    }

    static bool SlotOk(int ono)
    {
        if ((uint)ono < (uint)otherd_max) return true;
        Log.Error($"save slot {ono} is outside 0-{otherd_max - 1}");
        return false;
    }

    static bool TimeOk(int no)
    {
        if ((uint)no < (uint)time_dat_max) return true;
        Log.Error($"saved time {no} is outside 0-{time_dat_max - 1}");
        return false;
    }
}
