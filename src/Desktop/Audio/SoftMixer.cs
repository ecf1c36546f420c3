namespace LevelCrossing.Desktop;

/// <summary>
/// The desktop's mix: every voice is mixed here into one stereo stream that the sound thread hands to the
/// device a block at a time, so that sounds can fade by the sample instead of being cut by the device.
/// The listener's volume ramps like any other gain; the music steps back a little under the effects
/// (<see cref="MusicDuck"/>); the limiter keeps the sum under full scale.
/// </summary>
internal sealed class SoftMixer
{
    public const int Rate = 44100;
    /// <summary>How long a sound ended early takes to fade out: 8 ms.</summary>
    public const int CutFrames = Rate * 8 / 1000;
    /// <summary>How long a change of volume takes: 5 ms, well inside a frame, so a fade the game steps per frame keeps its length.</summary>
    public const int RampFrames = Rate * 5 / 1000;
    /// <summary>Each side's share of a mono clip: the sound library's own centre pan (−4.5 dB), measured, so the
    /// mix is as loud as when the library panned each clip itself.</summary>
    public const float Centre = 0.5957f;

    internal readonly object Gate = new();
    readonly List<MixChannel> _channels = new();
    readonly PeakLimiter _limiter = new(Rate);
    readonly float[] _bus;
    readonly float[] _music;
    GainRamp _master;
    MusicDuck _duck = MusicDuck.Open();

    public SoftMixer(int blockFrames)
    {
        _bus = new float[2 * blockFrames];
        _music = new float[2 * blockFrames];
    }

    /// <summary>The loudest sample of the mix before the limiter, since the start (1 is full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>The limiter's deepest cut, 0 to 1 (1: it never acted).</summary>
    public float LeastGain => _limiter.LeastGain;

    public MixChannel AddChannel()
    {
        var channel = new MixChannel(this);
        lock (Gate) _channels.Add(channel);
        return channel;
    }

    /// <summary>Stops the channel; it leaves the mix once its fade is over.</summary>
    public void Remove(MixChannel channel)
    {
        lock (Gate)
        {
            channel.Stop();
            channel.Retired = true;
        }
    }

    public void SetMaster(float volume)
    {
        lock (Gate) _master.To(volume, RampFrames);
    }

    public void StopAll()
    {
        lock (Gate)
            foreach (var c in _channels) c.Stop();
    }

    /// <summary>No voice sounds, none is fading.</summary>
    public bool Idle
    {
        get
        {
            lock (Gate) return _channels.TrueForAll(c => c.Idle);
        }
    }

    /// <summary>Streams of compressed clips opened since the start, each on the sound thread before its clip's first block.</summary>
    public int StreamsOpened { get; private set; }

    /// <summary>Why a compressed clip stays silent, for the game's thread to log (the trace is the game thread's).</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Problems = new();

    /// <summary>Opens the streams of compressed clips started since the last block, outside the lock: the game's calls
    /// meanwhile do not wait for the decoder, and a clip started again meanwhile gets a stream of its own.</summary>
    void OpenStreams()
    {
        while (true)
        {
            AudioClip clip;
            MixPlayback? waiting = null;
            int starts;
            lock (Gate)
            {
                foreach (var c in _channels)
                    if (c.AwaitingStream is { } p)
                    {
                        waiting = p;
                        break;
                    }
                if (waiting == null) return;
                clip = waiting.Clip!;
                starts = waiting.Starts;
            }
            var stream = StreamedClip.Open(clip, out var problem);
            StreamsOpened++;
            if (problem != null) Problems.Enqueue(problem);
            lock (Gate)
                if (waiting.Starts == starts && waiting.AwaitsStream) waiting.Give(stream);
        }
    }

    /// <summary>The next <paramref name="frames"/> interleaved stereo frames (at most the block size); on the sound thread.</summary>
    public void Mix(short[] output, int frames)
    {
        OpenStreams();
        var bus = _bus;
        var music = _music;
        lock (Gate)
        {
            Array.Clear(bus, 0, 2 * frames);
            Array.Clear(music, 0, 2 * frames);
            bool effect = false;
            for (int i = _channels.Count - 1; i >= 0; i--)
            {
                var c = _channels[i];
                effect |= c.SoundsEffect;
                c.MixInto(bus, music, frames);
                if (c.Retired && c.Idle) _channels.RemoveAt(i);
            }
            _duck.Block(effect, frames);
            for (int f = 0; f < frames; f++)
            {
                float g = _master.Next(), d = _duck.Next();
                bus[2 * f] = (bus[2 * f] + music[2 * f] * d) * g;
                bus[2 * f + 1] = (bus[2 * f + 1] + music[2 * f + 1] * d) * g;
            }
        }
        float peak = Peak;
        for (int i = 0; i < 2 * frames; i++) peak = MathF.Max(peak, MathF.Abs(bus[i]));
        Peak = peak;
        _limiter.Process(bus, output, frames);
    }
}
