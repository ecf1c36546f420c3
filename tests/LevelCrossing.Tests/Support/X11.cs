/*
 * Sends one hand-built client message to a window, so a test can see how a program answers a
 * polite close request. The single call opens its own connection to the named display, fills in
 * the event bytes, sends them and closes the connection again.
 */
using System.Runtime.InteropServices;

namespace LevelCrossing.Tests.Support;

/// <summary>Asks an X11 window to close the way a window manager does (WM_DELETE_WINDOW), without needing one.</summary>
public static class X11
{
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
