namespace LevelCrossing.Platform;

/// <summary>Where a voice is in its clip, by the clock alone: what a silent back end answers for "is it playing".</summary>
public sealed class ClipTimer
{
    // Frame times are sums of 1/60; a clip of 54 frames must be over on its 54th frame, not one later.
    const double Slack = 1e-9;

    double _startedAt;
    double _pausedAt;
    double _duration;

    public bool Loop { get; private set; }
    public bool Active { get; private set; }
    public bool Paused { get; private set; }

    public void Start(double duration, bool loop, double now)
    {
        _duration = duration;
        Loop = loop;
        _startedAt = now;
        Active = true;
        Paused = false;
    }

    public void Stop() { Active = false; Paused = false; }

    public void Pause(double now)
    {
        if (!IsPlaying(now)) return;
        Paused = true;
        _pausedAt = now;
    }

    public void Resume(double now)
    {
        if (!Active || !Paused) return;
        Paused = false;
        _startedAt += now - _pausedAt;
    }

    /// <summary>Sounding now: started, not paused, not stopped, and either looping or not yet at its end.</summary>
    public bool IsPlaying(double now) => Active && !Paused && (Loop || now - _startedAt < _duration - Slack);

    /// <summary>A clip that was started once and has played out (not stopped, not paused).</summary>
    public bool HasEnded(double now) => Active && !Paused && !Loop && now - _startedAt >= _duration - Slack;
}
