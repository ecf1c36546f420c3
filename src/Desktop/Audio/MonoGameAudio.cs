using Microsoft.Xna.Framework.Audio;

namespace LevelCrossing.Desktop;

/// <summary>
/// The desktop's sound: every voice plays through a MonoGame sound-effect instance (OpenAL underneath).
/// With no sound device, or when OpenAL fails later, the game goes on silent: the failure is logged once and
/// from then on every voice keeps time by the clock alone, as the headless back end does.
/// </summary>
public sealed class MonoGameAudio : AudioOutput
{
    readonly Engine _engine;
    readonly Dictionary<AudioClip, SoundEffect> _effects = new();
    readonly List<Voice> _voices = new();
    bool _failed;

    MonoGameAudio(Engine engine) { _engine = engine; }

    /// <summary>The MonoGame back end, or a silent one (with one log line) when no sound device can be opened.</summary>
    public static AudioOutput Create(Engine engine)
    {
        try
        {
            // The first sound effect opens the device; a tiny silent one tells whether there is any.
            using (new SoundEffect(new byte[4], 44100, AudioChannels.Mono)) { }
            SoundEffect.MasterVolume = 0f;
            return new MonoGameAudio(engine);
        }
        catch (Exception e) when (IsAudioFault(e))
        {
            Log.Info($"no sound device ({e.Message}); the game runs silent");
            return new HeadlessAudio(engine, traced: false);
        }
    }

    static bool IsAudioFault(Exception e) => e is NoAudioHardwareException or InstancePlayLimitException
        or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
        or System.Runtime.InteropServices.ExternalException;

    double Now => _engine.Clock.RealTime;

    protected override AudioVoice CreateVoice(int channel)
    {
        var v = new Voice(this, channel);
        _voices.Add(v);
        return v;
    }

    protected override void ApplyMasterVolume(float volume) => Guard(() => SoundEffect.MasterVolume = volume);

    SoundEffect EffectOf(AudioClip clip)
    {
        if (!_effects.TryGetValue(clip, out var fx))
        {
            fx = new SoundEffect(clip.Pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            _effects[clip] = fx;
        }
        return fx;
    }

    /// <summary>Runs a call into the sound library; a failure turns the whole output silent, logged once.</summary>
    void Guard(Action call)
    {
        if (_failed) return;
        try { call(); }
        catch (Exception e) when (IsAudioFault(e)) { Fail(e); }
    }

    T Guard<T>(Func<T> call, T fallback)
    {
        if (_failed) return fallback;
        try { return call(); }
        catch (Exception e) when (IsAudioFault(e)) { Fail(e); return fallback; }
    }

    void Fail(Exception e)
    {
        _failed = true;
        Log.Info($"sound output failed ({e.Message}); the game goes on silent");
        foreach (var v in _voices) v.Release();
        ReleaseEffects();
    }

    void ReleaseEffects()
    {
        foreach (var fx in _effects.Values)
        {
            try { fx.Dispose(); }
            catch (Exception e) when (IsAudioFault(e)) { }
        }
        _effects.Clear();
    }

    public override void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        ReleaseEffects();
    }

    sealed class Voice(MonoGameAudio owner, int channel) : AudioVoice(channel)
    {
        readonly ClipTimer _timer = new();
        SoundEffectInstance? _instance;

        public override bool IsPlaying => _instance is null
            ? _timer.IsPlaying(owner.Now)
            : owner.Guard(() => _instance.State == SoundState.Playing, _timer.IsPlaying(owner.Now));

        public override bool IsPaused => _instance is null
            ? _timer.Paused
            : owner.Guard(() => _instance.State == SoundState.Paused, _timer.Paused);

        public override void Play(AudioClip clip, bool loop, float volume)
        {
            _timer.Start(clip.Duration, loop, owner.Now);
            Release();
            owner.Guard(() =>
            {
                var instance = owner.EffectOf(clip).CreateInstance();
                _instance = instance;
                instance.IsLooped = loop;
                instance.Volume = volume;
                instance.Play();
            });
        }

        public override void Stop()
        {
            _timer.Stop();
            if (_instance is { } i) owner.Guard(() => i.Stop());
        }

        public override void Pause()
        {
            _timer.Pause(owner.Now);
            if (_instance is { } i) owner.Guard(() => i.Pause());
        }

        public override void Resume()
        {
            _timer.Resume(owner.Now);
            if (_instance is { } i) owner.Guard(() => i.Resume());
        }

        public override void SetVolume(float volume)
        {
            if (_instance is { } i) owner.Guard(() => i.Volume = volume);
        }

        /// <summary>Lets go of the instance; the timer keeps answering for it.</summary>
        internal void Release()
        {
            var i = _instance;
            _instance = null;
            if (i is null) return;
            try { i.Dispose(); }
            catch (Exception e) when (IsAudioFault(e)) { }
        }

        public override void Dispose()
        {
            Stop();
            Release();
            owner._voices.Remove(this);
        }
    }
}
