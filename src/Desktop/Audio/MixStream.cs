using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// Plays the mixer on the default sound device through one OpenAL source whose samples the library asks for as
/// it plays them: the mix is made on the library's own mixing thread, a few hundred frames at a time, so it adds
/// no latency of its own. Nothing is allocated once it runs.
/// </summary>
internal sealed class MixStream : IDisposable
{
    public const int BlockFrames = 256;

    readonly OpenAlLibrary _al;
    readonly SoftMixer _mixer;
    readonly uint[] _source = new uint[1];
    readonly uint[] _buffer = new uint[1];
    readonly short[] _block = new short[2 * BlockFrames];
    // Held here so the collector leaves it alone while the library calls it.
    readonly OpenAlLibrary.FillCall _fill;
    IntPtr _device, _context;

    MixStream(OpenAlLibrary al, SoftMixer mixer)
    {
        _al = al;
        _mixer = mixer;
        _fill = Fill;
    }

    /// <summary>A playing stream; throws with the reason when there is no device or OpenAL refuses.</summary>
    public static MixStream Start(SoftMixer mixer)
    {
        var stream = new MixStream(OpenAlLibrary.Open(), mixer);
        try
        {
            stream.Open();
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    void Open()
    {
        _device = _al.OpenDevice(IntPtr.Zero);
        if (_device == IntPtr.Zero) throw new InvalidOperationException("no device can be opened");
        _context = _al.CreateContext(_device, IntPtr.Zero);
        if (_context == IntPtr.Zero || _al.MakeCurrent(_context) == 0) throw new InvalidOperationException("the device refused a context");
        try
        {
            _al.GetError();
            _al.GenSources(1, _source);
            _al.GenBuffers(1, _buffer);
            _al.BufferCallback(_buffer[0], OpenAlLibrary.FormatStereo16, SoftMixer.Rate, _fill, IntPtr.Zero);
            _al.SetSource(_source[0], OpenAlLibrary.Buffer, (int)_buffer[0]);
            _al.Play(_source[0]);
            if (_al.GetError() is var e and not 0) throw new InvalidOperationException($"the device refused a stream (error 0x{e:x})");
        }
        finally
        {
            _al.MakeCurrent(IntPtr.Zero);
        }
    }

    /// <summary>The device is still there (a headset pulled out is not).</summary>
    public bool Connected
    {
        get
        {
            if (_device == IntPtr.Zero) return false;
            _al.GetInteger(_device, OpenAlLibrary.Connected, 1, out int connected);
            return connected != 0;
        }
    }

    int Fill(IntPtr user, IntPtr data, int bytes)
    {
        int frames = bytes / (2 * sizeof(short));
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            _mixer.Mix(_block, n);
            Marshal.Copy(_block, 0, data + done * 2 * sizeof(short), 2 * n);
            done += n;
        }
        return frames * 2 * sizeof(short);
    }

    /// <summary>Lets go of the source, the buffer, the context and the device.</summary>
    public void Dispose()
    {
        try
        {
            if (_context != IntPtr.Zero)
            {
                _al.MakeCurrent(_context);
                _al.Stop(_source[0]);
                _al.DeleteSources(1, _source);
                _al.DeleteBuffers(1, _buffer);
                _al.MakeCurrent(IntPtr.Zero);
                _al.DestroyContext(_context);
            }
            if (_device != IntPtr.Zero) _al.CloseDevice(_device);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ExternalException) { }
        _context = _device = IntPtr.Zero;
    }
}
