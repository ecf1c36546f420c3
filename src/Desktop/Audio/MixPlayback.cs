namespace LevelCrossing.Desktop;

/// <summary>One clip sounding in the mixer: where it is, how loud, and whether it is fading away or to a pause. A
/// compressed clip is read through its own <see cref="StreamedClip"/>, which the mixer opens before the clip's first
/// block and which goes with it when it fades out.</summary>
internal sealed class MixPlayback
{
    AudioClip? _clip;
    StreamedClip? _stream;
    double _position;
    double _step;
    bool _loop;
    bool _endAfterFade;
    bool _pauseAfterFade;
    // Counts the starts, so that a stream opened for one start is not given to a later one.
    int _starts;

    public GainRamp Gain;
    public bool Active { get; private set; }
    public bool Paused { get; private set; }
    /// <summary>Sounding or on its way to silence: a stop has to fade it.</summary>
    public bool Audible => Active && !Paused;
    public bool Pausing => _pauseAfterFade;
    /// <summary>Plays round and round: the music, which steps back under the effects.</summary>
    public bool Loops => _loop;

    /// <summary>A compressed clip started and not yet given its stream: it sounds from its first frame once it has one.</summary>
    public bool AwaitsStream => Active && _stream == null && _clip!.Vorbis != null;

    public AudioClip? Clip => _clip;
    public int Starts => _starts;

    public void Start(AudioClip clip, bool loop, float volume, int outputRate)
    {
        _clip = clip;
        _stream = null;
        _starts++;
        _loop = loop;
        _position = 0;
        _step = (double)clip.SampleRate / outputRate;
        _endAfterFade = _pauseAfterFade = Paused = false;
        Gain.Set(volume);
        Active = clip.Pcm != null || clip.Vorbis != null;
    }

    /// <summary>The stream opened for the clip's start; none when the decoder refused it, and the clip stays silent.</summary>
    public void Give(StreamedClip? stream)
    {
        _stream = stream;
        if (stream == null) Active = false;
    }

    /// <summary>Carries on where <paramref name="other"/> is, fading out over <paramref name="frames"/> and then ending.</summary>
    public void FadeOutFrom(MixPlayback other, int frames)
    {
        if (other.AwaitsStream)
        {
            // Replaced before its first frame: there is nothing to fade.
            End();
            return;
        }
        _clip = other._clip;
        _stream = other._stream;
        other._stream = null;
        _loop = other._loop;
        _position = other._position;
        _step = other._step;
        Gain = other.Gain;
        Active = other.Audible;
        Paused = false;
        _pauseAfterFade = false;
        _endAfterFade = true;
        Gain.To(0, frames);
    }

    public void End()
    {
        Active = false;
        _stream = null;
    }

    public void FadeToPause(int frames)
    {
        if (!Audible) return;
        _pauseAfterFade = true;
        Gain.To(0, frames);
    }

    public void ResumeTo(float volume, int frames)
    {
        if (!Active) return;
        Paused = _pauseAfterFade = false;
        Gain.To(volume, frames);
    }

    /// <summary>Adds <paramref name="frames"/> frames of this clip into the stereo bus; a mono clip goes to both
    /// sides at <paramref name="centre"/>.</summary>
    public void MixInto(float[] bus, int frames, float centre)
    {
        if (!Audible || AwaitsStream) return;
        var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(_clip!.Pcm);
        var stream = _stream;
        int channels = _clip.Channels, length = _clip.Frames;
        // The decoder gives samples in −1..1, PCM in 16-bit steps.
        float scale = stream != null ? 1f : 1f / 32768;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)_position;
            if (i >= length)
            {
                if (!_loop) { Active = false; return; }
                _position -= length;
                i -= length;
            }
            float frac = (float)(_position - i);
            int j = i + 1 < length ? i + 1 : _loop ? 0 : -1;
            float g = Gain.Next() * scale;
            if (channels == 1)
            {
                float v = (stream != null ? Sample(stream, i, j, frac, 0) : Sample(pcm, i, j, frac, 1, 0)) * g * centre;
                bus[2 * f] += v;
                bus[2 * f + 1] += v;
            }
            else if (stream != null)
            {
                bus[2 * f] += Sample(stream, i, j, frac, 0) * g;
                bus[2 * f + 1] += Sample(stream, i, j, frac, 1) * g;
            }
            else
            {
                bus[2 * f] += Sample(pcm, i, j, frac, 2, 0) * g;
                bus[2 * f + 1] += Sample(pcm, i, j, frac, 2, 1) * g;
            }
            _position += _step;
            if (!Gain.Moving && Gain.Value == 0 && (_endAfterFade || _pauseAfterFade))
            {
                if (_endAfterFade) Active = false;
                else Paused = true;
                return;
            }
        }
    }

    /// <summary>The value between frames <paramref name="i"/> and <paramref name="j"/> (−1: silence after the end).</summary>
    static float Sample(ReadOnlySpan<short> pcm, int i, int j, float frac, int channels, int c)
    {
        float a = pcm[i * channels + c];
        if (frac == 0) return a;
        float b = j < 0 ? 0 : pcm[j * channels + c];
        return a + (b - a) * frac;
    }

    static float Sample(StreamedClip stream, int i, int j, float frac, int c)
    {
        float a = stream.At(i, c);
        if (frac == 0) return a;
        float b = j < 0 ? 0 : stream.Following(j, c);
        return a + (b - a) * frac;
    }
}
