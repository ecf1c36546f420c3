using NVorbis;

namespace LevelCrossing.Desktop;

/// <summary>
/// A compressed clip decoded as it plays: a block at a time just ahead of the play position, into a buffer of its
/// own, so a long piece of music is never held decoded. The decoder runs on the sound thread and, once open, reads
/// into the same buffer every time. A loop goes back to the clip's first frame when the play position does; the
/// stream's length is the clip's, exact to the frame, so the loop joins where the clip was cut.
/// </summary>
internal sealed class StreamedClip
{
    const int BlockFrames = 1024;

    readonly VorbisReader _reader;
    readonly int _channels;
    readonly float[] _block;
    // Frame 0, for the step from a loop's last frame across the join.
    readonly float[] _first;
    int _start;
    int _count;
    // The decoder failed while playing: what is left of the clip is silence.
    bool _failed;

    StreamedClip(VorbisReader reader, int channels)
    {
        _reader = reader;
        _channels = channels;
        _block = new float[BlockFrames * channels];
        _first = new float[channels];
        Read();
        if (_count > 0) Array.Copy(_block, _first, channels);
    }

    /// <summary>A stream at the start of <paramref name="clip"/>, its first block decoded; none (with a log line) when the
    /// decoder refuses the file. Called on the game's thread, outside the mixer's lock: opening reads the codec's tables.</summary>
    public static StreamedClip? Open(AudioClip clip)
    {
        try
        {
            var reader = new VorbisReader(new MemoryStream(clip.Vorbis!, writable: false), closeOnDispose: true);
            if (reader.Channels != clip.Channels) throw new InvalidDataException($"{reader.Channels} channels, not {clip.Channels}");
            return new StreamedClip(reader, clip.Channels);
        }
        catch (Exception e)
        {
            Log.Error($"sound {clip.Name} cannot be decoded ({e.Message}); it stays silent");
            return null;
        }
    }

    /// <summary>Sample <paramref name="c"/> of frame <paramref name="frame"/>; frames are asked for in order, and a frame
    /// before the block (a loop that went round) starts the clip again.</summary>
    public float At(int frame, int c)
    {
        if (frame < _start) Restart();
        while (frame >= _start + _count)
        {
            _start += _count;
            if (!Read()) return 0;
        }
        return _block[(frame - _start) * _channels + c];
    }

    /// <summary>Sample <paramref name="c"/> of the frame after <paramref name="frame"/> − 1, where frame 0 is the
    /// first frame of the next round of a loop.</summary>
    public float Following(int frame, int c) => frame == 0 ? _first[c] : At(frame, c);

    void Restart()
    {
        _start = 0;
        _count = 0;
        if (_failed) return;
        try
        {
            _reader.SeekTo(0);
        }
        catch (Exception)
        {
            _failed = true;
            return;
        }
        Read();
    }

    bool Read()
    {
        if (_failed) return false;
        try
        {
            _count = _reader.ReadSamples(_block, 0, _block.Length) / _channels;
        }
        catch (Exception)
        {
            // Never out of the sound thread: the library's mixing thread would take the process down.
            _failed = true;
            _count = 0;
        }
        return _count > 0;
    }
}
