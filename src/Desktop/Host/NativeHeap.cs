using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// How the C library's allocator treats the driver's and decoder's memory. By default a large block freed once
/// raises the size from which blocks are mapped on their own, so later sheet pages and decoded pictures land in
/// the one heap, whose freed middle never goes back to the system; and every thread gets an arena of its own.
/// Here blocks of a megabyte and more are always mapped on their own (a released page leaves the process) and
/// the arenas are two (the threads that allocate here do so rarely).
/// </summary>
internal static class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8;
    const int LargeBlock = 1 << 20, Arenas = 2;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int SetOption(int option, int value);

    /// <summary>Applies the settings before the window and its driver start; elsewhere (another C library or system) it does nothing.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetOption(MmapThreshold, LargeBlock);
            SetOption(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
