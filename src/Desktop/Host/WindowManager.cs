using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// Whether a window manager runs on the X display. Full screen is a request to the window manager; with none
/// (a bare kiosk session) the game covers the monitor with a borderless window of its size instead.
/// </summary>
internal static class WindowManager
{
    const string Library = "libX11.so.6";

    [DllImport(Library)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Library)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Library)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Library)] static extern int XFree(IntPtr data);
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Library)]
    static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    /// <summary>False only when the X display is reachable and no window manager announces itself on it
    /// (the _NET_SUPPORTING_WM_CHECK of every current window manager); elsewhere (Wayland, Windows, macOS) true.</summary>
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        if (display == IntPtr.Zero) return true;
        try
        {
            var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", true);
            if (check == 0) return false;
            const ulong AnyType = 0;
            if (XGetWindowProperty(display, XDefaultRootWindow(display), check, 0, 1, false, AnyType,
                    out _, out _, out var items, out _, out var data) != 0) return false;
            if (data != IntPtr.Zero) XFree(data);
            return items > 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
