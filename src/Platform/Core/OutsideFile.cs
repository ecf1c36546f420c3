using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LevelCrossing.Platform;

/// <summary>
/// The one way to read a file that someone else may have put there (settings, preferences, a font, an input
/// script, content): only a regular file is read, and no more than a limit set per kind of file. On Unix the file
/// is opened without waiting (a pipe with no writer would hold the opening for ever) and its type and size are
/// taken from the open file itself, so nothing can be swapped in between the look and the read. A refusal is an
/// <see cref="OutsideFileException"/> whose message says what was wrong in words, never with the file's bytes;
/// a missing file is the runtime's usual <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/>.
/// </summary>
internal static class OutsideFile
{
    /// <summary>The whole file, at most <paramref name="limit"/> bytes.</summary>
    public static byte[] ReadAll(string path, int limit)
    {
        using var stream = Open(path, limit, out long length);
        var buffer = new byte[(int)Math.Min(length, limit) + 1];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1L));
            int got = stream.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>The whole file as UTF-8 text (a byte order mark is left out), at most <paramref name="limit"/> bytes.</summary>
    public static string ReadText(string path, int limit)
    {
        var bytes = ReadAll(path, limit);
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>A stream over the file that fails once more than <paramref name="limit"/> bytes came out of it, for a
    /// reader that takes the file piece by piece; <paramref name="length"/> is the size the file gave when opened.</summary>
    public static Stream Open(string path, long limit, out long length)
    {
        var file = OperatingSystem.IsWindows() || !_native ? OpenPlain(path) : OpenUnix(path);
        try
        {
            length = file.Length;
            if (length > limit) throw new OutsideFileException($"it is too large ({Size(length)}, at most {Size(limit)})");
            return new Bounded(file, limit);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Text taken from an outside file, fit for a log line: control characters (a NUL among them) shown as
    /// '?', and a long text cut.</summary>
    public static string Printable(string text, int max = 80)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 1);
        foreach (var c in text)
        {
            if (sb.Length == max) return sb.Append('…').ToString();
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : bytes >= 1 << 10 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    static FileStream OpenPlain(string path)
    {
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1); }
        catch (NotSupportedException) { throw new OutsideFileException("it is not a regular file"); }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, EPERM = 1;

    static int NonBlockingFlags() =>
        OperatingSystem.IsLinux() ? 0x800 | 0x80000       // O_NONBLOCK | O_CLOEXEC
        : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
        : 0x4 | 0x100000;                                 // the BSDs

    // Where the system's calls cannot be reached (a C library of another name), the plain way is all there is.
    static bool _native = true;

    static FileStream OpenUnix(string path)
    {
        // Reading needs no write access, so opening a pipe this way never waits for a writer; a link is followed
        // (a link to a regular file is fine), its target is what the status below tells about.
        int fd;
        try { fd = NativeOpen(path, NonBlockingFlags()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _native = false;
            return OpenPlain(path);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT => new FileNotFoundException(why, path),
                ENOTDIR => new DirectoryNotFoundException(why), // a file stands where a folder of the path should be
                EACCES or EPERM => new UnauthorizedAccessException(why),
                _ => new IOException(why),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (mode, _, error) = FileStatus.Of(handle);
            if (error != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(error));
            if ((mode & FileStatus.TypeMask) != FileStatus.Regular) throw new OutsideFileException($"it is not a regular file but {FileStatus.TypeName(mode)}");
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Passes at most limit + 1 bytes on, and fails when that one more byte came: the file grew, or lied about its size.</summary>
    sealed class Bounded(FileStream inner, long limit) : Stream
    {
        long _read;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int got = inner.Read(buffer[..(int)Math.Min(buffer.Length, limit + 1 - _read)]);
            _read += got;
            if (_read > limit) throw new OutsideFileException($"it grew past {Size(limit)} while it was read");
            return got;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
