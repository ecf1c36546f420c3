using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// Keeps the locked game on the screen whatever the window manager or another program does: on every desktop,
/// above other windows, full screen and holding the keyboard. Four times a second it looks at the window (mapped,
/// iconified, its desktop, its states, the top of the stacking order) and puts back what is wrong. It works on
/// SDL's own X connection, on the main thread: a keyboard grab made there keeps the key events going to SDL, and
/// SDL lets its own grab go whenever the window loses the focus, so the grab is taken again on every look.
/// </summary>
internal sealed class LockWatch
{
    const string Library = "libX11.so.6";
    static readonly TimeSpan Every = TimeSpan.FromMilliseconds(250);
    const long AllDesktops = 0xFFFFFFFF;
    const int IsViewable = 2, GrabModeAsync = 1, GrabSuccess = 0, NormalState = 1;
    const int ClientMessage = 33;
    const long SubstructureRedirectMask = 1 << 20, SubstructureNotifyMask = 1 << 19;
    const ulong AtomType = 4, CardinalType = 6, WindowType = 33;
    const int PropModeReplace = 0;
    const long StateAdd = 1, SourcePager = 2;

    [DllImport(Library)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Library)] static extern int XGetWindowAttributes(IntPtr display, ulong window, byte[] attributes);
    [DllImport(Library)]
    static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Library)] static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);
    [DllImport(Library)] static extern int XFree(IntPtr data);
    [DllImport(Library)] static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);
    [DllImport(Library)] static extern int XMapRaised(IntPtr display, ulong window);
    [DllImport(Library)] static extern int XGrabKeyboard(IntPtr display, ulong window, bool ownerEvents, int pointerMode, int keyboardMode, ulong time);
    [DllImport(Library)] static extern int XFlush(IntPtr display);

    readonly IntPtr _display;
    readonly ulong _window, _root;
    readonly ulong _state, _fullScreen, _above, _sticky, _hidden, _desktop, _active, _stacking, _wmState;
    readonly long[] _wanted;
    readonly bool _managed;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    TimeSpan _next;
    bool _grabbed;

    LockWatch(IntPtr display, ulong window, bool managed)
    {
        _display = display;
        _managed = managed;
        _window = window;
        _root = XDefaultRootWindow(display);
        _state = XInternAtom(display, "_NET_WM_STATE", false);
        _fullScreen = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", false);
        _above = XInternAtom(display, "_NET_WM_STATE_ABOVE", false);
        _sticky = XInternAtom(display, "_NET_WM_STATE_STICKY", false);
        _hidden = XInternAtom(display, "_NET_WM_STATE_HIDDEN", false);
        _desktop = XInternAtom(display, "_NET_WM_DESKTOP", false);
        _active = XInternAtom(display, "_NET_ACTIVE_WINDOW", false);
        _stacking = XInternAtom(display, "_NET_CLIENT_LIST_STACKING", false);
        _wmState = XInternAtom(display, "WM_STATE", false);
        // Some window managers keep a window on every desktop only through its desktop number, not as a state.
        var supported = Longs(_root, XInternAtom(display, "_NET_SUPPORTED", false), AtomType);
        _wanted = Array.IndexOf(supported, (long)_sticky) >= 0 ? [(long)_fullScreen, (long)_above, (long)_sticky] : [(long)_fullScreen, (long)_above];
    }

    /// <summary>The watch over the SDL window <paramref name="sdlWindow"/>; none where it does not run on X
    /// (there the lock holds what the system and SDL's own grab allow).</summary>
    public static LockWatch? Start(IntPtr sdlWindow)
    {
        if (SdlLibrary.VideoDriver() != "x11" || SdlWindow.X11Handles(sdlWindow) is not { } x) return null;
        try
        {
            return new LockWatch(x.Display, x.Window, WindowManager.Present());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"the X library cannot be reached: the window manager can hide the locked game ({e.Message})");
            return null;
        }
    }

    /// <summary>Called every frame; looks at the window four times a second.</summary>
    public void Check()
    {
        var now = _clock.Elapsed;
        if (now < _next) return;
        _next = now + Every;
        if (!_managed)
        {
            // Nobody else stacks or hides windows here; a program's unmap is all there is to undo.
            if (Viewable()) Grab();
            else Map();
            XFlush(_display);
            return;
        }
        bool shown = Viewable() && Managed();
        if (!shown) Map();
        var states = Longs(_window, _state, AtomType);
        foreach (var wanted in _wanted)
            if (Array.IndexOf(states, wanted) < 0) Tell(_state, StateAdd, wanted);
        if (Longs(_window, _desktop, CardinalType) is not [var desktop] || (desktop & AllDesktops) != AllDesktops) Tell(_desktop, AllDesktops);
        // Activating brings an iconified window back, leaves a shown desktop and raises the window.
        if (!shown || Array.IndexOf(states, (long)_hidden) >= 0 || !OnTop()) Tell(_active, SourcePager, 0);
        if (shown) Grab();
        XFlush(_display);
    }

    bool Viewable()
    {
        var attributes = new byte[136];
        // XWindowAttributes.map_state lies at 92 on 64-bit systems.
        return XGetWindowAttributes(_display, _window, attributes) != 0 && BitConverter.ToInt32(attributes, 92) == IsViewable;
    }

    /// <summary>Whether the window manager holds the window in the normal state (not withdrawn by an unmap, not iconic).</summary>
    bool Managed() => Longs(_window, _wmState, _wmState) is [NormalState, ..];

    bool OnTop() => Longs(_root, _stacking, WindowType) is [.., var top] && (ulong)top == _window;

    /// <summary>Maps the window again; one withdrawn by a program's unmap first gets the states the window manager
    /// reads when it takes a window on.</summary>
    void Map()
    {
        if (_managed && Longs(_window, _wmState, _wmState) is [] or [0, ..])
        {
            XChangeProperty(_display, _window, _state, AtomType, 32, PropModeReplace, _wanted, _wanted.Length);
            XChangeProperty(_display, _window, _desktop, CardinalType, 32, PropModeReplace, [AllDesktops], 1);
        }
        if (_grabbed) Log.Info("the locked game was hidden: it comes back");
        _grabbed = false;
        XMapRaised(_display, _window);
    }

    void Grab()
    {
        bool held = XGrabKeyboard(_display, _window, true, GrabModeAsync, GrabModeAsync, 0) == GrabSuccess;
        if (held != _grabbed) Log.Info(held ? "the keyboard is held for the game" : "the keyboard cannot be held for now");
        _grabbed = held;
    }

    /// <summary>A request to the window manager about the window (EWMH: a client message to the root window).</summary>
    void Tell(ulong what, params long[] data)
    {
        // XClientMessageEvent on 64-bit: type, serial, send_event, display, window (32), message_type (40), format (48), data.l (56).
        var ev = new byte[192];
        BitConverter.GetBytes(ClientMessage).CopyTo(ev, 0);
        BitConverter.GetBytes(_window).CopyTo(ev, 32);
        BitConverter.GetBytes(what).CopyTo(ev, 40);
        BitConverter.GetBytes(32).CopyTo(ev, 48);
        for (int i = 0; i < data.Length; i++) BitConverter.GetBytes(data[i]).CopyTo(ev, 56 + 8 * i);
        XSendEvent(_display, _root, false, SubstructureRedirectMask | SubstructureNotifyMask, ev);
    }

    /// <summary>A 32-bit property as numbers (the X library hands them over as longs); empty when it is missing.</summary>
    long[] Longs(ulong window, ulong property, ulong type)
    {
        if (XGetWindowProperty(_display, window, property, 0, 1024, false, type,
                out _, out int format, out var items, out _, out var data) != 0 || data == IntPtr.Zero) return [];
        try
        {
            if (format != 32) return [];
            var values = new long[items];
            Marshal.Copy(data, values, 0, (int)items);
            return values;
        }
        finally { XFree(data); }
    }
}
