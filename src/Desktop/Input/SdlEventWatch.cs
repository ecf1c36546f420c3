using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// An event watch on the SDL2 library that MonoGame has already loaded: SDL calls it with every event as
/// the event is queued, on the thread that pumps events (the game's main thread), before MonoGame reads it.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventFilter(IntPtr userdata, IntPtr ev);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void WatchCall(IntPtr filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int TouchDeviceTypeCall(long touchId);

    const int DirectTouchDevice = 1;

    readonly WatchCall _add, _remove;
    readonly TouchDeviceTypeCall? _deviceType;
    EventFilter? _filter;
    IntPtr _filterPtr;
    Func<IntPtr, int>? _handler;

    SdlEventWatch(WatchCall add, WatchCall remove, TouchDeviceTypeCall? deviceType)
    {
        _add = add; _remove = remove; _deviceType = deviceType;
    }

    /// <summary>The watch on the bundled library; none, with a log line, when it cannot be reached.</summary>
    public static SdlEventWatch? TryCreate()
    {
        if (SdlLibrary.Handle == IntPtr.Zero)
        {
            Log.Info($"touch screen input is off: {SdlLibrary.Name} cannot be loaded; the mouse is read instead");
            return null;
        }
        var add = SdlLibrary.Function<WatchCall>("SDL_AddEventWatch");
        var del = SdlLibrary.Function<WatchCall>("SDL_DelEventWatch");
        if (add is null || del is null)
        {
            Log.Info("touch screen input is off: the SDL library has no event watch; the mouse is read instead");
            return null;
        }
        return new SdlEventWatch(add, del, SdlLibrary.Function<TouchDeviceTypeCall>("SDL_GetTouchDeviceType"));
    }

    /// <summary>Whether a touch device is a screen (its points are window positions); older libraries that
    /// cannot tell are taken at their word that fingers are on the screen.</summary>
    public bool IsTouchScreen(long touchId) => _deviceType is null || _deviceType(touchId) == DirectTouchDevice;

    public void Start(Func<IntPtr, int> handler)
    {
        _handler = handler;
        _filter = OnEvent;
        _filterPtr = Marshal.GetFunctionPointerForDelegate(_filter);
        _add(_filterPtr, IntPtr.Zero);
    }

    int OnEvent(IntPtr userdata, IntPtr ev)
    {
        // Nothing may escape into native code.
        try { return _handler!(ev); }
        catch (Exception e)
        {
            Log.Error($"pointer event: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    public void Dispose()
    {
        if (_filterPtr == IntPtr.Zero) return;
        _remove(_filterPtr, IntPtr.Zero);
        _filterPtr = IntPtr.Zero;
        _filter = null;
    }
}
