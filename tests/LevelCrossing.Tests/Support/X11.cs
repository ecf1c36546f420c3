using System.Runtime.InteropServices;

namespace LevelCrossing.Tests.Support;

/// <summary>What window tests ask of an X display directly: a close the way a window manager asks for it
/// (WM_DELETE_WINDOW), whether the keyboard can be grabbed, a window's properties and whether it is shown.</summary>
public static class X11
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XGrabKeyboard(IntPtr display, ulong window, bool ownerEvents, int pointerMode, int keyboardMode, ulong time);
    [DllImport("libX11.so.6")] static extern int XUngrabKeyboard(IntPtr display, ulong time);
    [DllImport("libX11.so.6")] static extern int XGetWindowAttributes(IntPtr display, ulong window, byte[] attributes);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    static T With<T>(string displayName, Func<IntPtr, T> work)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {displayName}");
        try { return work(d); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Whether another client could take the keyboard now (it is let go again at once).</summary>
    public static bool KeyboardFree(string displayName) => With(displayName, d =>
    {
        const int GrabModeAsync = 1, GrabSuccess = 0;
        if (XGrabKeyboard(d, XDefaultRootWindow(d), false, GrabModeAsync, GrabModeAsync, 0) != GrabSuccess) return false;
        XUngrabKeyboard(d, 0);
        XFlush(d);
        return true;
    });

    /// <summary>Whether the window and all its parents are mapped.</summary>
    public static bool Viewable(string displayName, ulong window) => With(displayName, d =>
    {
        var attributes = new byte[136]; // XWindowAttributes; map_state at 92
        return XGetWindowAttributes(d, window, attributes) != 0 && BitConverter.ToInt32(attributes, 92) == 2;
    });

    /// <summary>A 32-bit property of a window (0: the root window) as numbers; empty when it is not set.</summary>
    public static ulong[] Property(string displayName, ulong window, string name) => With(displayName, d =>
    {
        var w = window == 0 ? XDefaultRootWindow(d) : window;
        if (XGetWindowProperty(d, w, XInternAtom(d, name, false), 0, 1024, false, 0, out _, out int format, out var items, out _, out var data) != 0
            || data == IntPtr.Zero) return Array.Empty<ulong>();
        try
        {
            var values = new long[items];
            if (format == 32) Marshal.Copy(data, values, 0, (int)items);
            return format == 32 ? values.Select(v => (ulong)v & 0xFFFFFFFF).ToArray() : Array.Empty<ulong>();
        }
        finally { XFree(data); }
    });

    public static void RequestClose(string displayName, ulong window)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {displayName}");
        try
        {
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = new byte[192];
            // Numbers land at their C offsets: the 4-byte type is padded to 8, so the window, the
            // fifth field, starts at 4 x 8 = 32.
            BitConverter.GetBytes(33).CopyTo(ev, 0);                                   // ClientMessage
            BitConverter.GetBytes(window).CopyTo(ev, 32);
            BitConverter.GetBytes(XInternAtom(d, "WM_PROTOCOLS", false)).CopyTo(ev, 40);
            BitConverter.GetBytes(32).CopyTo(ev, 48);
            BitConverter.GetBytes(XInternAtom(d, "WM_DELETE_WINDOW", false)).CopyTo(ev, 56);
            XSendEvent(d, window, false, 0, ev);
            // XSendEvent only queues the request; the flush pushes it out to the server.
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
