namespace LevelCrossing.Sound;

/// <summary>The short effects by cue, at the other-sounds level, and the crossing bell that rings on its interval.</summary>
public static class paramSE
{
    public enum PAT { all_oky = 0, all_okn = 1, all_pi = 2, back = 3, effect = 4, t_efc = 5, keihou1 = 6, keihou2 = 7, keihou3 = 8 }

    public const int VOLUME_MAX = 10;

    static bool _lamp_se_flg;
    static Tween _lamp_se_tween;

    /// <summary>The bell's sound and ring interval (seconds) for a value of the bell-sound option.</summary>
    static (string name, float interval) bellOf(paramDat.KANKAN_SND_SET snd) => snd switch
    {
        paramDat.KANKAN_SND_SET.sound2 => ("Keihou_2", 1.15f),
        paramDat.KANKAN_SND_SET.sound3 => ("Keihou_3", 0.5f),
        _ => ("Keihou_1", 0.95f),
    };

    /// <summary>Plays a cue once at the other-sounds level; the bell cues and unknown values play nothing.</summary>
    public static void play(PAT pat)
    {
        if (cueClip(pat) is { } name) libSound.Instance?.PlaySE_V(name, paramDat.volOther_getF(), false);
    }

    // By cue, not by place in a list: a new cue comes after the bells and needs only its line here.
    static string? cueClip(PAT pat) => pat switch
    {
        PAT.all_oky => "Ok1",
        PAT.all_okn => "Ok2",
        PAT.all_pi => "pi",
        PAT.back => "Back",
        PAT.effect => "Effect",
        PAT.t_efc => "touch",
        _ => null,
    };

    /// <summary>Rings the bell of the current bell-sound option once at the bell level.</summary>
    public static void lampPlay(bool last_f) =>
        libSound.Instance?.PlaySE_V(bellOf(paramDat.optD_getKankan()).name, paramDat.volFumi_getF(), last_f);

    /// <summary>Switches the running bell on or off; switching to the state it is already in does nothing.</summary>
    public static void lampSound_Flg(bool _f)
    {
        if (_f == _lamp_se_flg) return;
        libGame.log("lamp sound !!" + _f);
        _lamp_se_flg = _f;
        if (!_f)
        {
            _lamp_se_tween.Kill();
            _lamp_se_tween = default;
            libSound.Instance?.stopSE_L();
            return;
        }
        var sound = libSound.Instance;
        if (sound == null) return;
        var (name, interval) = bellOf(paramDat.optD_getKankan());
        ring(sound, name);
        _lamp_se_tween = Tween.DelayedCall(interval, () => ring(sound, name), realTime: true).SetLoops(-1).SetLink(sound);
    }

    // The volume is read at every ring, so a change of the bell level is heard at the next one.
    static void ring(libSound sound, string name) => sound.PlaySE_V(name, paramDat.volFumi_getF(), true);

    /// <summary>A new world has no bell ringing; the old world's repeat is not ours to stop.</summary>
    internal static void worldReset()
    {
        _lamp_se_flg = false;
        _lamp_se_tween = default;
    }
}
