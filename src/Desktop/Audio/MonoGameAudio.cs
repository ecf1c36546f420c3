namespace LevelCrossing.Desktop;

/// <summary>
/// The desktop's sound, through the OpenAL library that comes with MonoGame: every voice is mixed by our own mixer
/// into one stream on the device (<see cref="SoftMixer"/>, <see cref="MixStream"/>), so a sound stopped or replaced in the
/// middle fades out over a few milliseconds instead of being cut. The game asks each voice whether it plays by
/// the clock (<see cref="ClipTimer"/>), as the headless back end answers it. With no sound device, or when OpenAL
/// fails later, the game goes on silent: the failure is logged once and the voices keep time by the clock alone.
/// </summary>
public sealed class MonoGameAudio : AudioOutput, IFrameSystem
{
    // Ending the program: what still sounds fades, and the device plays out what is queued, before the stream closes.
    static readonly TimeSpan DrainLimit = TimeSpan.FromMilliseconds(250);
    static readonly TimeSpan DeviceDelay = TimeSpan.FromMilliseconds(60);

    readonly Engine _engine;
    readonly SoftMixer _mixer;
    MixStream? _stream;

    MonoGameAudio(Engine engine, SoftMixer mixer, MixStream stream)
    {
        _engine = engine;
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>The mixer: its loudest sample and the limiter's deepest cut tell how near full scale the mix came.</summary>
    internal SoftMixer Mixer => _mixer;

    /// <summary>The desktop back end, or a silent one (with one log line) when no sound device can be opened.</summary>
    public static AudioOutput Create(Engine engine)
    {
        try
        {
            var mixer = new SoftMixer(MixStream.BlockFrames);
            return new MonoGameAudio(engine, mixer, MixStream.Start(mixer));
        }
        catch (Exception e) when (IsAudioFault(e))
        {
            Log.Info($"no sound device ({e.Message}); the game runs silent");
            return new HeadlessAudio(engine, traced: false);
        }
    }

    static bool IsAudioFault(Exception e) => e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
        or System.Runtime.InteropServices.ExternalException;

    double Now => _engine.Clock.RealTime;

    protected override AudioVoice CreateVoice(int channel) => new Voice(this, channel, _mixer.AddChannel());

    protected override void ApplyMasterVolume(float volume) => _mixer.SetMaster(volume);

    public override void Prepare(AudioClip clip) => StreamedClip.WarmUp(clip);

    /// <summary>Notices a device that went away, once.</summary>
    public void Step(Engine engine)
    {
        while (_mixer.Problems.TryDequeue(out var problem)) Log.Error(problem);
        if (_stream is null || _stream.Connected) return;
        Log.Info("the sound device was lost; the game goes on silent");
        CloseStream();
    }

    void CloseStream()
    {
        var stream = _stream;
        _stream = null;
        stream?.Dispose();
    }

    public override void Dispose()
    {
        if (_stream is { Connected: true })
        {
            _mixer.StopAll();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!_mixer.Idle && clock.Elapsed < DrainLimit) Thread.Sleep(1);
            // What was mixed last is still on its way through the device.
            Thread.Sleep(DeviceDelay);
        }
        CloseStream();
    }

    sealed class Voice(MonoGameAudio owner, int channel, MixChannel mix) : AudioVoice(channel)
    {
        readonly ClipTimer _timer = new();

        public override bool IsPlaying => _timer.IsPlaying(owner.Now);
        public override bool IsPaused => _timer.Paused;

        public override void Play(AudioClip clip, bool loop, float volume)
        {
            _timer.Start(clip.Duration, loop, owner.Now);
            mix.Play(clip, loop, volume);
        }

        public override void Stop()
        {
            _timer.Stop();
            mix.Stop();
        }

        public override void Pause()
        {
            if (!_timer.IsPlaying(owner.Now)) return;
            _timer.Pause(owner.Now);
            mix.Pause();
        }

        public override void Resume()
        {
            if (!_timer.Paused) return;
            _timer.Resume(owner.Now);
            mix.Resume();
        }

        public override void SetVolume(float volume) => mix.SetVolume(volume);

        public override void Dispose() => owner._mixer.Remove(mix);
    }
}
