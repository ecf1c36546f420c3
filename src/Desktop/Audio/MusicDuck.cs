namespace LevelCrossing.Desktop;

/// <summary>
/// The music's gain under the effects: while an effect sounds the music steps back a little, so the crossing bell
/// strikes clearly over a train's music instead of running into it, and it comes back once the effects have been
/// quiet for a moment. The hold bridges the short gaps between the rings of a bell, so the music does not pump.
/// </summary>
internal struct MusicDuck
{
    /// <summary>How far the music steps back: 5 dB.</summary>
    public static readonly float Ducked = MathF.Pow(10, -5f / 20);
    /// <summary>Down over 30 ms: soon enough for the first strike, slow enough to be no step.</summary>
    public const int DownFrames = SoftMixer.Rate * 30 / 1000;
    /// <summary>Back after 150 ms without an effect, over 300 ms.</summary>
    public const int HoldFrames = SoftMixer.Rate * 150 / 1000;
    public const int UpFrames = SoftMixer.Rate * 300 / 1000;

    GainRamp _gain;
    int _quiet;

    public static MusicDuck Open()
    {
        var duck = new MusicDuck { _quiet = HoldFrames + 1 };
        duck._gain.Set(1);
        return duck;
    }

    /// <summary>Before each block: whether an effect sounds in it.</summary>
    public void Block(bool effectSounds, int frames)
    {
        _quiet = effectSounds ? 0 : Math.Min(_quiet + frames, HoldFrames + 1);
        float target = _quiet <= HoldFrames ? Ducked : 1f;
        if (target != _gain.Target) _gain.To(target, target < 1 ? DownFrames : UpFrames);
    }

    /// <summary>The music's gain for the next frame.</summary>
    public float Next() => _gain.Next();
}
