using System.Runtime.InteropServices;

namespace LevelCrossing.Platform;

/// <summary>
/// What a path names, links followed: nothing, a regular file, or something else (a folder, a pipe, a device,
/// a socket). On Unix the runtime's own status call answers; elsewhere only folders are told apart.
/// </summary>
internal static class FileKind
{
    public enum Kinds { Missing, Regular, Other }

    // The runtime's portable status record starts with its flags, then the mode with the type bits.
    const int ModeOffset = 4;
    const int TypeMask = 0xF000, Regular = 0x8000;
    const int StatusBytes = 256; // larger than the record of any runtime version

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    public static Kinds Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { return StatKind(path); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return Kinds.Other;
        return File.Exists(path) ? Kinds.Regular : Kinds.Missing;
    }

    static Kinds StatKind(string path)
    {
        var status = new byte[StatusBytes];
        if (Stat(path, status) != 0) return File.Exists(path) || Directory.Exists(path) ? Kinds.Other : Kinds.Missing;
        int mode = BitConverter.ToInt32(status, ModeOffset);
        return (mode & TypeMask) == Regular ? Kinds.Regular : Kinds.Other;
    }
}
