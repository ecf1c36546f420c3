namespace LevelCrossing.Sound;

/// <summary>The music of a passing train: each of the three train types has its own tune, started from its
/// beginning whenever a train is sent.</summary>
public static class paramBGM
{
    public enum PAT { max = 0 }

    static readonly string[] TRAIN_BGM = { "Train_1", "Train_2", "Train_3" };

    /// <summary>Cuts any music and starts the music of the train type (<c>none</c>: the type of the option) from its
    /// beginning, at the other-sounds level, so a parent's lowered level holds for every train.</summary>
    public static void trainPass(paramDat.TRAIN_PAT pat_t)
    {
        if (pat_t == paramDat.TRAIN_PAT.none) pat_t = paramDat.optD_getTrain();
        var sound = libSound.Instance;
        if (sound == null) return;
        sound.StopBGM();
        if ((uint)pat_t >= (uint)TRAIN_BGM.Length) return;
        sound.ChangeVolumeBGM(paramDat.volOther_getF());
        sound.PlayBGM(TRAIN_BGM[(int)pat_t], libSound.BGM_FADE_SPEED_RATE_HIGH);
    }

    /// <summary>Fades the music out and stops it; nothing when no music plays.</summary>
    public static void stop() => libSound.Instance?.FadeOutBGM(libSound.BGM_FADE_SPEED_RATE_HIGH, true);

    /// <summary>The music cues have no sound of their own: trains play theirs through <see cref="trainPass"/>.</summary>
    public static void play(PAT pat) { }
}
