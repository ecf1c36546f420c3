namespace LevelCrossing.Desktop;

/// <summary>
/// One voice of the mixer. Whatever ends early (a stop, a new clip in place of the old one, a pause) fades out
/// over <see cref="SoftMixer.CutFrames"/> instead of stopping dead, which would be heard as a click; a volume
/// change ramps over <see cref="SoftMixer.RampFrames"/>. Called on the game's thread under the mixer's lock.
/// </summary>
internal sealed class MixChannel(SoftMixer mixer)
{
    readonly MixPlayback _current = new();
    // The clip that was stopped or replaced, on its way out.
    readonly MixPlayback _fading = new();
    float _volume = 1f;

    public bool Idle => !_current.Audible && !_fading.Audible;

    /// <summary>A clip played once (an effect) sounds on this voice.</summary>
    public bool SoundsEffect => _current.Audible && !_current.Loops;

    /// <summary>Its voice is gone: the mixer drops it once it is idle.</summary>
    public bool Retired { get; set; }

    public void Play(AudioClip clip, bool loop, float volume)
    {
        lock (mixer.Gate)
        {
            FadeOutCurrent();
            _volume = volume;
            _current.Start(clip, loop, volume, SoftMixer.Rate);
        }
    }

    public void Stop()
    {
        lock (mixer.Gate) FadeOutCurrent();
    }

    public void Pause()
    {
        lock (mixer.Gate) _current.FadeToPause(SoftMixer.CutFrames);
    }

    public void Resume()
    {
        lock (mixer.Gate) _current.ResumeTo(_volume, SoftMixer.CutFrames);
    }

    public void SetVolume(float volume)
    {
        lock (mixer.Gate)
        {
            _volume = volume;
            // A clip on its way to a pause comes back at this volume when it is resumed.
            if (_current.Audible && !_current.Pausing) _current.Gain.To(volume, SoftMixer.RampFrames);
        }
    }

    void FadeOutCurrent()
    {
        // A clip still fading from an earlier stop is all but silent by now (a stop and a start come within
        // one frame at most); the newer one takes its place.
        if (_current.Audible) _fading.FadeOutFrom(_current, SoftMixer.CutFrames);
        _current.End();
    }

    /// <summary>Its clip started and waits for its stream (see <see cref="SoftMixer"/>); under the lock.</summary>
    internal MixPlayback? AwaitingStream => _current.AwaitsStream ? _current : null;

    /// <summary>Adds the voice into the bus of its kind: <paramref name="music"/> for a loop, <paramref name="effects"/>
    /// for a clip played once. On the sound thread, under the lock.</summary>
    internal void MixInto(float[] effects, float[] music, int frames)
    {
        _current.MixInto(_current.Loops ? music : effects, frames, SoftMixer.Centre);
        _fading.MixInto(_fading.Loops ? music : effects, frames, SoftMixer.Centre);
    }
}
