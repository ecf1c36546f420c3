namespace LevelCrossing.Platform;

/// <summary>
/// An audio back end: it makes one voice per audio source and mixes them at the listener's volume.
/// The headless one keeps time and writes what it plays into the trace; the desktop plugs in the real one.
/// </summary>
public abstract class AudioOutput : IDisposable
{
    int _nextChannel;

    /// <summary>Makes <paramref name="output"/> the back end of <paramref name="engine"/>; set it before sources are made.</summary>
    public static void Use(Engine engine, AudioOutput output)
    {
        engine.SetService(output);
        if (output is IFrameSystem system) engine.AddSystem(system);
        engine.Quitting += output.Dispose;
    }

    /// <summary>The back end of <paramref name="engine"/>; a world that was given none plays through the headless one.</summary>
    public static AudioOutput Of(Engine engine)
    {
        if (engine.GetService<AudioOutput>() is { } output) return output;
        var headless = new HeadlessAudio(engine);
        Use(engine, headless);
        return headless;
    }

    /// <summary>The listener's volume, 0 to 1; 0 while no listener hears (there is none in the world).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume) return;
            _masterVolume = v;
            ApplyMasterVolume(v);
        }
    }
    float _masterVolume;

    /// <summary>A new voice; channels are numbered from 0 in the order the sources were made.</summary>
    public AudioVoice CreateVoice() => CreateVoice(_nextChannel++);

    protected abstract AudioVoice CreateVoice(int channel);

    protected virtual void ApplyMasterVolume(float volume) { }

    /// <summary>Readies <paramref name="clip"/> to start at once when it is first played (a back end that decodes
    /// compressed clips runs its decoder once ahead).</summary>
    public virtual void Prepare(AudioClip clip) { }

    public virtual void Dispose() { }
}

/// <summary>One channel of a back end: plays one clip at a time, once or looping.</summary>
public abstract class AudioVoice : IDisposable
{
    protected AudioVoice(int channel) { Channel = channel; }

    public int Channel { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing whatever this voice played.</summary>
    public abstract void Play(AudioClip clip, bool loop, float volume);
    public abstract void Stop();
    public abstract void Pause();
    public abstract void Resume();
    public abstract void SetVolume(float volume);

    /// <summary>Sounding now; false once a clip played once has reached its end, and while paused.</summary>
    public abstract bool IsPlaying { get; }
    public abstract bool IsPaused { get; }

    public virtual void Dispose() => Stop();
}
