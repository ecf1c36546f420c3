using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LevelCrossing.Platform;

/// <summary>
/// What Unix says of a file: its type and owner, from an open handle (so nothing can be swapped in between the
/// look and the use) or from a path without following its last link. Read through the runtime's own portable
/// status call; the one place that knows that record's layout.
/// </summary>
internal static class FileStatus
{
    public const int TypeMask = 0xF000, Regular = 0x8000, Folder = 0x4000, Link = 0xA000;
    public const int WritableByOthers = 0x2;

    // The portable status record starts with its flags, then the mode with the type bits, then the owner.
    const int ModeOffset = 4, OwnerOffset = 8, StatusBytes = 256; // larger than the record of any runtime version

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    static extern int FStat(SafeFileHandle file, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    /// <summary>The mode bits and owner of the open <paramref name="file"/>; the system's error number when it cannot tell.</summary>
    public static (int Mode, uint Owner, int Error) Of(SafeFileHandle file)
    {
        var status = new byte[StatusBytes];
        return Read(FStat(file, status), status);
    }

    /// <summary>The mode bits and owner of <paramref name="path"/> itself, a link not followed.</summary>
    public static (int Mode, uint Owner, int Error) OfPath(string path)
    {
        var status = new byte[StatusBytes];
        return Read(LStat(path, status), status);
    }

    /// <summary>A file type in words, for a message.</summary>
    public static string TypeName(int mode) => (mode & TypeMask) switch
    {
        Regular => "a regular file",
        0x1000 => "a pipe",
        0x2000 or 0x6000 => "a device",
        Folder => "a folder",
        Link => "a link",
        0xC000 => "a socket",
        _ => "something else",
    };

    static (int, uint, int) Read(int result, byte[] status) => result != 0
        ? (0, 0, Marshal.GetLastPInvokeError())
        : (BitConverter.ToInt32(status, ModeOffset), BitConverter.ToUInt32(status, OwnerOffset), 0);
}
