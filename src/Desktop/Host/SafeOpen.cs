using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LevelCrossing.Desktop;

/// <summary>
/// Opens the game's own small files for writing and locking (the log, the one-window lock) so that a planted
/// link, a pipe, a device or a folder in their place is refused, never followed, waited on or written to. On
/// Linux through the C library: created when missing, the last step of the path never followed, never blocking
/// (a pipe without a reader), and only a regular file is kept. Elsewhere through the runtime's own calls, with
/// the same checks made just before.
/// </summary>
internal static class SafeOpen
{
    const int WriteOnly = 0x1, ReadWrite = 0x2, Create = 0x40, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
    const int OwnerOnly = 0x180; // rw-------
    const int LockExclusive = 2, LockNoWait = 4;
    const int NoReader = 6, Interrupted = 4, WouldBlock = 11, LinkLoop = 40;

    static bool Native => OperatingSystem.IsLinux();

    // The one flag of these that differs between Linux's processor families.
    static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64
        or Architecture.Armv6 or Architecture.Ppc64le ? 0x8000 : 0x20000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    static extern nint WriteBytes(SafeFileHandle file, byte[] bytes, nint count);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(SafeFileHandle file, int operation);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint EffectiveUser();

    /// <summary>Opens <paramref name="path"/> to append to, created when missing.</summary>
    /// <exception cref="IOException">It cannot be opened, or it is not a regular file.</exception>
    public static SafeFileHandle ForAppending(string path)
    {
        if (!Native) return Managed(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return Open(path, WriteOnly | Append);
    }

    /// <summary>Takes the lock file at <paramref name="path"/> (created when missing) for as long as the handle is
    /// open; none when another process holds it.</summary>
    /// <exception cref="IOException">It cannot be made, opened or locked, or it is not a regular file.</exception>
    public static SafeFileHandle? TakeLock(string path)
    {
        if (!Native)
        {
            try { return Managed(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33) { return null; } // sharing or lock violation
        }
        var file = Open(path, ReadWrite);
        if (Flock(file, LockExclusive | LockNoWait) == 0) return file;
        int error = Marshal.GetLastPInvokeError();
        file.Dispose();
        if (error == WouldBlock) return null;
        throw Failure(path, error);
    }

    /// <summary>Holds <paramref name="folder"/> locked until disposed, so that only one process at a time renames
    /// files in it; none where the system has no such lock. Another game holds it for a moment only, so one that
    /// keeps it for a second is not a game and is not waited for.</summary>
    /// <exception cref="IOException">The folder cannot be opened or locked.</exception>
    public static IDisposable? LockFolder(string folder)
    {
        if (!Native) return null;
        var handle = OpenRaw(folder, 0);
        var until = Environment.TickCount64 + 1000;
        while (Flock(handle, LockExclusive | LockNoWait) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is Interrupted or WouldBlock && Environment.TickCount64 < until)
            {
                Thread.Sleep(1);
                continue;
            }
            handle.Dispose();
            throw error == WouldBlock ? new IOException($"{folder} is held locked by another program") : Failure(folder, error);
        }
        return handle;
    }

    /// <summary>Writes all of <paramref name="bytes"/> in one call, so that the lines of two processes appending to
    /// one file never mix.</summary>
    /// <exception cref="IOException">The write failed or was cut short (a full disk).</exception>
    public static void Write(SafeFileHandle file, byte[] bytes)
    {
        if (!Native)
        {
            RandomAccess.Write(file, bytes, RandomAccess.GetLength(file));
            return;
        }
        nint written;
        do written = WriteBytes(file, bytes, bytes.Length);
        while (written < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (written < 0) throw Failure(null, Marshal.GetLastPInvokeError());
        if (written < bytes.Length) throw new IOException($"only {written} of {bytes.Length} bytes could be written (a full disk)");
    }

    /// <summary>Why <paramref name="folder"/> is not the user's own to keep files in (a link, not a folder, another
    /// user's, writable by other users); null when it is.</summary>
    public static string? FolderProblem(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        var (mode, owner, error) = FileStatus.OfPath(folder);
        if (error != 0) return Failure(folder, error).Message;
        if ((mode & FileStatus.TypeMask) == FileStatus.Link) return $"{folder} is a link";
        if ((mode & FileStatus.TypeMask) != FileStatus.Folder) return $"{folder} is not a folder";
        if (owner != EffectiveUser()) return $"{folder} belongs to another user";
        if ((mode & FileStatus.WritableByOthers) != 0) return $"{folder} can be written by other users";
        return null;
    }

    static SafeFileHandle Open(string path, int access)
    {
        var file = OpenRaw(path, access | Create);
        var (mode, _, error) = FileStatus.Of(file);
        if (error == 0 && (mode & FileStatus.TypeMask) == FileStatus.Regular) return file;
        file.Dispose();
        throw error == 0 ? new IOException($"{path} is not a regular file") : Failure(path, error);
    }

    static SafeFileHandle OpenRaw(string path, int flags)
    {
        int fd;
        do fd = OpenPath(path, flags | NoFollow | NonBlock | CloseOnExec, OwnerOnly);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    static SafeFileHandle Managed(string path, FileMode mode, FileAccess access, FileShare share)
    {
        if (new FileInfo(path).LinkTarget is not null) throw new IOException($"{path} is a link");
        if (Directory.Exists(path)) throw new IOException($"{path} is not a regular file");
        return File.OpenHandle(path, mode, access, share);
    }

    static IOException Failure(string? path, int error)
    {
        var why = error switch
        {
            LinkLoop => "it is a link",
            NoReader => "it is not a regular file", // a pipe nobody reads, a device that is not there
            _ => Marshal.GetPInvokeErrorMessage(error),
        };
        return new IOException(path is null ? why : $"{path}: {why}");
    }
}
