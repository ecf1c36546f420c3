using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// When another program destroys the game's window (an X client may destroy any window), the next call on it
/// fails with an X error, and the X library's own handler for errors ends the process with status 1. The handler
/// set here takes the errors about the game's window instead and says the window is gone, so that the game quits
/// through its own path (the final save) on the next frame; every other error goes to the handler before it.
/// </summary>
internal static class WindowLoss
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int ErrorHandler(IntPtr display, IntPtr error);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetHandlerCall(ErrorHandler handler);

    // Native code holds the handler for the rest of the run.
    static ErrorHandler? _handler;
    static IntPtr _previous;
    static ulong _window;
    static volatile bool _gone;

    /// <summary>Whether the game's window was destroyed by someone else.</summary>
    public static bool Gone => _gone;

    /// <summary>Watches the SDL window <paramref name="sdlWindow"/>; only where it runs on X.</summary>
    public static void Watch(IntPtr sdlWindow)
    {
        if (SdlLibrary.VideoDriver() != "x11" || SdlWindow.X11Handles(sdlWindow) is not { } x) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set))
        {
            Log.Info("the X library cannot be reached: a destroyed window ends the game without its last save");
            return;
        }
        _window = x.Window;
        _handler = OnError;
        _previous = Marshal.GetDelegateForFunctionPointer<SetHandlerCall>(set)(_handler);
    }

    static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent on 64-bit: type, display, resourceid (16), serial, error_code (32), request_code, minor_code.
        // Only "no such window" about the game's own window means it is gone.
        // Once the window is gone, the calls still under way on it (drawing, the last events) fail too.
        const byte BadWindow = 3, BadDrawable = 9;
        byte code = Marshal.ReadByte(error, 32);
        if (_gone || (code is BadWindow or BadDrawable && (ulong)Marshal.ReadInt64(error, 16) == _window))
        {
            _gone = true;
            return 0;
        }
        return _previous == IntPtr.Zero ? 0 : Marshal.GetDelegateForFunctionPointer<ErrorHandler>(_previous)(display, error);
    }
}
