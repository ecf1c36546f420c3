using System.Runtime.InteropServices;

namespace LevelCrossing.Tests.Support;

/// <summary>Asks an X11 window to close the way a window manager does (WM_DELETE_WINDOW), without needing one; and
/// tries the keyboard grab a second client would.</summary>
public static class X11
{
    public const int GrabSuccess = 0, AlreadyGrabbed = 1;
    const int GrabModeAsync = 1;

    [DllImport("libX11.so.6")] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XGrabKeyboard(IntPtr display, ulong window, bool ownerEvents, int pointerMode, int keyboardMode, ulong time);
    [DllImport("libX11.so.6")] static extern int XUngrabKeyboard(IntPtr display, ulong time);
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);

    public static void RequestClose(string displayName, ulong window)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {displayName}");
        try
        {
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = new byte[192];
            BitConverter.GetBytes(33).CopyTo(ev, 0);                                   // ClientMessage
            BitConverter.GetBytes(window).CopyTo(ev, 32);
            BitConverter.GetBytes(XInternAtom(d, "WM_PROTOCOLS", false)).CopyTo(ev, 40);
            BitConverter.GetBytes(32).CopyTo(ev, 48);
            BitConverter.GetBytes(XInternAtom(d, "WM_DELETE_WINDOW", false)).CopyTo(ev, 56);
            XSendEvent(d, window, false, 0, ev);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Grabs the keyboard on the root window as another program would, and lets it go again at once;
    /// answers the status (<see cref="AlreadyGrabbed"/> while another client holds the grab).</summary>
    public static int TryGrabKeyboard(string displayName)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {displayName}");
        try
        {
            int status = XGrabKeyboard(d, XDefaultRootWindow(d), false, GrabModeAsync, GrabModeAsync, 0);
            if (status == GrabSuccess) XUngrabKeyboard(d, 0);
            XFlush(d);
            return status;
        }
        finally { XCloseDisplay(d); }
    }
}
