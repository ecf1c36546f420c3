using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>Calls on the game's SDL window that the framework does not offer. Each does nothing when the
/// library or the call is missing (an older SDL), so the game runs on with what the system has.</summary>
internal static class SdlWindow
{
    [StructLayout(LayoutKind.Sequential)]
    struct DisplayMode { public uint Format; public int Width, Height, RefreshRate; public IntPtr Data; }

    [StructLayout(LayoutKind.Sequential)]
    struct Rect { public int X, Y, Width, Height; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int DisplayIndexCall(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int DisplayModeCall(int display, out DisplayMode mode);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int DisplayBoundsCall(int display, out Rect rect);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void WindowCall(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void WindowFlagCall(IntPtr window, int on);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void PlainCall();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int HintCall([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    /// <summary>The desktop size of the monitor the window is on (the first monitor without a window); none without SDL.</summary>
    public static (int Width, int Height)? MonitorSize(IntPtr window)
    {
        int display = window == IntPtr.Zero ? 0 : SdlLibrary.Function<DisplayIndexCall>("SDL_GetWindowDisplayIndex")?.Invoke(window) ?? 0;
        var mode = SdlLibrary.Function<DisplayModeCall>("SDL_GetDesktopDisplayMode");
        if (mode is null) return null;
        if (mode(Math.Max(display, 0), out var m) != 0 || m.Width <= 0 || m.Height <= 0) return null;
        return (m.Width, m.Height);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void WindowPointCall(IntPtr window, int x, int y);

    /// <summary>Places the window over the whole monitor it is on. A window manager does this for a full-screen
    /// window; without one, nobody else would.</summary>
    public static void CoverMonitor(IntPtr window)
    {
        if (window == IntPtr.Zero) return;
        int display = SdlLibrary.Function<DisplayIndexCall>("SDL_GetWindowDisplayIndex")?.Invoke(window) ?? 0;
        var bounds = SdlLibrary.Function<DisplayBoundsCall>("SDL_GetDisplayBounds");
        if (bounds is null || bounds(Math.Max(display, 0), out var r) != 0) return;
        SdlLibrary.Function<WindowPointCall>("SDL_SetWindowPosition")?.Invoke(window, r.X, r.Y);
        SdlLibrary.Function<WindowPointCall>("SDL_SetWindowSize")?.Invoke(window, r.Width, r.Height);
    }

    /// <summary>Where the monitor the window is on lies on the desktop; none without SDL.</summary>
    public static (int X, int Y, int Width, int Height)? MonitorBounds(IntPtr window)
    {
        int display = window == IntPtr.Zero ? 0 : SdlLibrary.Function<DisplayIndexCall>("SDL_GetWindowDisplayIndex")?.Invoke(window) ?? 0;
        var bounds = SdlLibrary.Function<DisplayBoundsCall>("SDL_GetDisplayBounds");
        if (bounds is null || bounds(Math.Max(display, 0), out var r) != 0 || r.Width <= 0 || r.Height <= 0) return null;
        return (r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>The part of the first monitor a window may use (without panels and docks); none without SDL.</summary>
    public static (int Width, int Height)? UsableSize()
    {
        var bounds = SdlLibrary.Function<DisplayBoundsCall>("SDL_GetDisplayUsableBounds");
        if (bounds is null || bounds(0, out var r) != 0 || r.Width <= 0 || r.Height <= 0) return null;
        return (r.Width, r.Height);
    }

    /// <summary>Brings the window to the front, out of the task bar if it was minimised.</summary>
    public static void Raise(IntPtr window)
    {
        if (window == IntPtr.Zero) return;
        SdlLibrary.Function<WindowCall>("SDL_RestoreWindow")?.Invoke(window);
        SdlLibrary.Function<WindowCall>("SDL_RaiseWindow")?.Invoke(window);
    }

    /// <summary>Takes the keyboard (system keys such as Super and Alt+Tab included, where the system allows).</summary>
    public static void GrabKeyboard(IntPtr window, bool on)
    {
        if (window == IntPtr.Zero) return;
        var grab = SdlLibrary.Function<WindowFlagCall>("SDL_SetWindowKeyboardGrab");
        if (grab is not null)
        {
            grab(window, on ? 1 : 0);
            return;
        }
        // Older libraries grab the keyboard together with the mouse when asked by this hint.
        SdlLibrary.Function<HintCall>("SDL_SetHint")?.Invoke("SDL_GRAB_KEYBOARD", "1");
        SdlLibrary.Function<WindowFlagCall>("SDL_SetWindowGrab")?.Invoke(window, on ? 1 : 0);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void VersionCall(byte[] version);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int WindowInfoCall(IntPtr window, byte[] info);

    /// <summary>SDL's own X connection and the window's X id; none when the window does not run on X.
    /// Calls on that connection belong to the main thread, as SDL's own do.</summary>
    public static (IntPtr Display, ulong Window)? X11Handles(IntPtr window)
    {
        var version = SdlLibrary.Function<VersionCall>("SDL_GetVersion");
        var info = SdlLibrary.Function<WindowInfoCall>("SDL_GetWindowWMInfo");
        // The layouts read here and by the X calls of the lock are those of 64-bit systems.
        if (window == IntPtr.Zero || version is null || info is null || IntPtr.Size != 8) return null;
        // SDL_SysWMinfo: the version (three bytes), the kind of system (an int at 4), then its handles (at 8).
        const int X11Kind = 2;
        var buffer = new byte[256];
        version(buffer);
        if (info(window, buffer) == 0 || BitConverter.ToInt32(buffer, 4) != X11Kind) return null;
        var display = (IntPtr)BitConverter.ToInt64(buffer, 8);
        var xid = BitConverter.ToUInt64(buffer, 16);
        return display == IntPtr.Zero || xid == 0 ? null : (display, xid);
    }

    /// <summary>Holds the screen saver off (false) or lets it run (true).</summary>
    public static void AllowScreenSaver(bool allow) =>
        SdlLibrary.Function<PlainCall>(allow ? "SDL_EnableScreenSaver" : "SDL_DisableScreenSaver")?.Invoke();

    /// <summary>Sets an SDL hint; hints read at start must be set before the window opens.</summary>
    public static void Hint(string name, string value) => SdlLibrary.Function<HintCall>("SDL_SetHint")?.Invoke(name, value);
}
