using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// The X11 window class, by which a desktop matches the window to its menu entry and icon (the entry's
/// StartupWMClass). SDL takes it from SDL_VIDEO_X11_WMCLASS, else from the executable's name, which is
/// "dotnet" when the game is started through it; the process's own environment is what SDL reads.
/// </summary>
internal static class WindowClass
{
    public const string Name = "level-crossing";

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int SetNativeVariable(string name, string value, int overwrite);

    /// <summary>Sets the class before the window library starts, unless the user set one.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { SetNativeVariable("SDL_VIDEO_X11_WMCLASS", Name, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
