using System.Globalization;

namespace LevelCrossing.Platform;

/// <summary>
/// The back end without a sound device: each voice keeps time by the world's real clock, so a clip plays
/// for its length, and (when traced) every start, stop, pause, resume and natural end becomes a trace line:
/// "sound start ch=N clip=NAME vol=V" (with " loop" for looping clips), "sound stop ch=N clip=NAME",
/// "sound end ch=N clip=NAME", "sound pause ch=N clip=NAME", "sound resume ch=N clip=NAME".
/// </summary>
public sealed class HeadlessAudio : AudioOutput, IFrameSystem
{
    readonly Engine _engine;
    readonly bool _traced;
    readonly List<Voice> _voices = new();

    /// <param name="traced">false for the silent stand-in of a desktop without a sound device.</param>
    public HeadlessAudio(Engine engine, bool traced = true)
    {
        _engine = engine;
        _traced = traced;
    }

    double Now => _engine.Clock.RealTime;

    protected override AudioVoice CreateVoice(int channel)
    {
        var v = new Voice(this, channel);
        _voices.Add(v);
        return v;
    }

    /// <summary>Writes the end of every clip that played out this frame.</summary>
    public void Step(Engine engine)
    {
        foreach (var v in _voices) v.NoteEnd();
    }

    /// <summary>Whether a trace line would be kept anywhere; the text is only made then, so a silent trace costs nothing.</summary>
    bool Tracing => _traced && _engine.Trace.IsRecording;

    void Trace(string text) => _engine.Trace.Write("sound", text);

    static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    sealed class Voice(HeadlessAudio owner, int channel) : AudioVoice(channel)
    {
        readonly ClipTimer _timer = new();
        AudioClip? _clip;
        bool _endNoted = true;

        public override bool IsPlaying => _timer.IsPlaying(owner.Now);
        public override bool IsPaused => _timer.Paused;

        public override void Play(AudioClip clip, bool loop, float volume)
        {
            NoteEnd();
            if (owner.Tracing && (_timer.IsPlaying(owner.Now) || _timer.Paused)) owner.Trace($"stop ch={Channel} clip={_clip!.Name}");
            _clip = clip;
            _timer.Start(clip.Duration, loop, owner.Now);
            _endNoted = false;
            if (owner.Tracing) owner.Trace($"start ch={Channel} clip={clip.Name} vol={Number(volume)}{(loop ? " loop" : "")}");
        }

        public override void Stop()
        {
            NoteEnd();
            if (owner.Tracing && (_timer.IsPlaying(owner.Now) || _timer.Paused)) owner.Trace($"stop ch={Channel} clip={_clip!.Name}");
            _timer.Stop();
            _endNoted = true;
        }

        public override void Pause()
        {
            if (!_timer.IsPlaying(owner.Now)) return;
            _timer.Pause(owner.Now);
            if (owner.Tracing) owner.Trace($"pause ch={Channel} clip={_clip!.Name}");
        }

        public override void Resume()
        {
            if (!_timer.Paused) return;
            _timer.Resume(owner.Now);
            if (owner.Tracing) owner.Trace($"resume ch={Channel} clip={_clip!.Name}");
        }

        public override void SetVolume(float volume) { }

        internal void NoteEnd()
        {
            if (_endNoted || !_timer.HasEnded(owner.Now)) return;
            _endNoted = true;
            if (owner.Tracing) owner.Trace($"end ch={Channel} clip={_clip!.Name}");
        }

        public override void Dispose()
        {
            Stop();
            owner._voices.Remove(this);
        }
    }
}
