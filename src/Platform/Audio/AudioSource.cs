namespace LevelCrossing.Platform;

/// <summary>
/// A channel that plays clips: <see cref="Play"/> plays <see cref="Clip"/> (looping when <see cref="Loop"/>),
/// <see cref="PlayOneShot"/> plays another clip once without changing <see cref="Clip"/>. One sound at a time:
/// a new play replaces the one before. <see cref="IsPlaying"/> turns false when a clip played once has ended.
/// A source stops when it is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    float _volume = 1f;
    float _oneShotScale = 1f;
    [NotCopied] AudioVoice? _voice;

    /// <summary>0 to 1; a playing sound follows at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(Math.Clamp(_volume * _oneShotScale, 0f, 1f));
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;
    public bool IsPaused => _voice?.IsPaused ?? false;

    /// <summary>The back end's channel number (creation order); −1 before the source is in the world.</summary>
    public int Channel => _voice?.Channel ?? -1;

    protected override void Awake() => _voice = AudioOutput.Of(SceneObject.World ?? Engine.Current).CreateVoice();

    public void Play()
    {
        if (Clip is null || _voice is null) return;
        _oneShotScale = 1f;
        _voice.Play(Clip, Loop, _volume);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || _voice is null) return;
        _oneShotScale = Math.Max(0f, volumeScale);
        _voice.Play(clip, false, Math.Clamp(_volume * _oneShotScale, 0f, 1f));
    }

    public void Stop() => _voice?.Stop();
    public void Pause() => _voice?.Pause();
    public void Resume() => _voice?.Resume();

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
