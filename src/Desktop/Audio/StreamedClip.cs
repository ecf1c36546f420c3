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
        // One frame more: the last frame of the block before stays, for the step between the two blocks.
        _block = new float[(BlockFrames + 1) * channels];
        _first = new float[channels];
        Read(0);
        if (_count > 0) Array.Copy(_block, _first, channels);
    }

    /// <summary>A stream at the start of <paramref name="clip"/>, its first block decoded; none, and the line to log, when
    /// the decoder refuses the file. Opening reads the codec's tables, a millisecond or more: the mixer does it on the
    /// sound thread outside its lock (<see cref="SoftMixer"/>), so neither the game's frame nor the mix waits for it.</summary>
    public static StreamedClip? Open(AudioClip clip, out string? problem)
    {
        problem = null;
        try
        {
            var reader = new VorbisReader(new MemoryStream(clip.Vorbis!, writable: false), closeOnDispose: true);
            if (reader.Channels != clip.Channels) throw new InvalidDataException($"{reader.Channels} channels, not {clip.Channels}");
            return new StreamedClip(reader, clip.Channels);
        }
        catch (Exception e)
        {
            problem = $"sound {clip.Name} cannot be decoded ({e.Message}); it stays silent";
            return null;
        }
    }

    static int _warmed;

    /// <summary>The decoder's first run costs many times a later one (its code is made ready then): done once on a
    /// worker thread with <paramref name="clip"/>, it is not paid by the sound thread at the first compressed clip.</summary>
    public static void WarmUp(AudioClip clip)
    {
        if (clip.Vorbis == null || Interlocked.Exchange(ref _warmed, 1) == 1) return;
        Task.Run(() => Open(clip, out _));
    }

    /// <summary>Sample <paramref name="c"/> of frame <paramref name="frame"/>; frames are asked for in order, and a frame
    /// before the block (a loop that went round) starts the clip again.</summary>
    public float At(int frame, int c)
    {
        if (frame < _start) Restart();
        while (frame >= _start + _count)
        {
            if (_count == 0) return 0;
            Array.Copy(_block, (_count - 1) * _channels, _block, 0, _channels);
            _start += _count - 1;
            if (!Read(1)) return 0;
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
        Read(0);
    }

    /// <summary>Decodes the next frames after the first <paramref name="kept"/> of the block; false at the end.</summary>
    bool Read(int kept)
    {
        if (_failed) return false;
        try
        {
            int read = _reader.ReadSamples(_block, kept * _channels, BlockFrames * _channels) / _channels;
            if (read == 0) return false;
            _count = kept + read;
        }
        catch (Exception)
        {
            // Never out of the sound thread: the library's mixing thread would take the process down.
            _failed = true;
            _count = 0;
            return false;
        }
        return true;
    }
}
