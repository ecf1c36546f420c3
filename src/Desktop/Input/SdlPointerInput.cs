using System.Numerics;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// The mouse and the fingers of a touch screen, read from the event stream of the SDL2 that MonoGame
/// bundles through an event watch, turned into touches: the left button is touch 0, every finger a touch
/// of its own. SDL also sends mouse events made up from fingers (and, if asked, fingers made up from the
/// mouse); those are dropped so that one finger is one touch.
/// </summary>
internal sealed class SdlPointerInput : IDisposable
{
    public const int MouseFinger = 0;

    const uint WindowEvent = 0x200, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    /// <summary>The mouse id SDL gives mouse events it made from touches.</summary>
    const uint TouchMouseId = uint.MaxValue;
    /// <summary>The touch id SDL gives touch events it made from the mouse.</summary>
    const long MouseTouchId = -1;
    const byte LeftButton = 1;
    const byte WindowShown = 1, WindowExposed = 3, WindowRestored = 9, WindowFocusLost = 13;

    /// <summary>The size of SDL_Event; tests build events of this size.</summary>
    public const int EventSize = 56;

    readonly TouchTracker _touches;
    readonly Display _display;
    readonly Func<long, bool> _isScreen;
    readonly Dictionary<(long Device, long Finger), (int Id, Vector2 Position)> _fingers = new();
    readonly object _gate = new();
    int _nextFinger = MouseFinger + 1;
    bool _mouseDown;
    Vector2 _mouseAt;
    SdlEventWatch? _watch;

    /// <summary>A finger came down on a touch screen.</summary>
    public event Action? FingerTouched;

    /// <summary>The real mouse moved or was pressed (not the mouse SDL makes up from fingers).</summary>
    public event Action? MouseUsed;

    /// <summary>The window's picture was lost, wholly or in part (shown again, uncovered, restored): it must be drawn again.</summary>
    public event Action? PictureLost;

    /// <param name="isScreen">Whether a touch device is a screen; touchpads only move the mouse.</param>
    public SdlPointerInput(TouchTracker touches, Display display, Func<long, bool> isScreen)
    {
        _touches = touches;
        _display = display;
        _isScreen = isScreen;
    }

    /// <summary>Starts reading the event stream; none (with a log line) when the SDL library cannot be reached.</summary>
    public static SdlPointerInput? Install(TouchTracker touches, Display display)
    {
        var watch = SdlEventWatch.TryCreate();
        if (watch is null) return null;
        var input = new SdlPointerInput(touches, display, watch.IsTouchScreen);
        input._watch = watch;
        watch.Start(input.HandleEvent);
        return input;
    }

    /// <summary>One SDL event, as the event watch hands it over. Always answers 1 (the watch's answer is ignored).</summary>
    public int HandleEvent(IntPtr ev)
    {
        uint type = (uint)Marshal.ReadInt32(ev, 0);
        lock (_gate)
        {
            switch (type)
            {
                case MouseButtonDown or MouseButtonUp:
                    if ((uint)Marshal.ReadInt32(ev, 12) == TouchMouseId) break;
                    MouseUsed?.Invoke();
                    if (Marshal.ReadByte(ev, 16) != LeftButton) break;
                    var at = MousePoint(ev, 20);
                    if (type == MouseButtonDown && !_mouseDown) { _mouseDown = true; _touches.Down(MouseFinger, at); }
                    else if (type == MouseButtonUp && _mouseDown) { _mouseDown = false; _touches.Up(MouseFinger, at); }
                    _mouseAt = at;
                    break;
                case MouseMotion:
                    if ((uint)Marshal.ReadInt32(ev, 12) == TouchMouseId) break;
                    MouseUsed?.Invoke();
                    if (!_mouseDown) break;
                    _mouseAt = MousePoint(ev, 20);
                    _touches.Move(MouseFinger, _mouseAt);
                    break;
                case FingerDown or FingerUp or FingerMotion:
                    Finger(type, ev);
                    break;
                case WindowEvent:
                    byte what = Marshal.ReadByte(ev, 12);
                    if (what == WindowFocusLost) CancelAll();
                    else if (what is WindowShown or WindowExposed or WindowRestored) PictureLost?.Invoke();
                    break;
            }
        }
        return 1;
    }

    void Finger(uint type, IntPtr ev)
    {
        long device = Marshal.ReadInt64(ev, 8);
        long finger = Marshal.ReadInt64(ev, 16);
        if (device == MouseTouchId) return;
        var key = (device, finger);
        if (type == FingerDown)
        {
            if (_fingers.ContainsKey(key) || !_isScreen(device)) return;
            var p = FingerPoint(ev);
            var id = _nextFinger++;
            _fingers[key] = (id, p);
            _touches.Down(id, p);
            FingerTouched?.Invoke();
            return;
        }
        if (!_fingers.TryGetValue(key, out var known)) return;
        var q = FingerPoint(ev);
        if (type == FingerMotion)
        {
            _fingers[key] = (known.Id, q);
            _touches.Move(known.Id, q);
        }
        else
        {
            _fingers.Remove(key);
            _touches.Up(known.Id, q);
        }
    }

    /// <summary>A lost window ends every press without counting it as a release.</summary>
    void CancelAll()
    {
        if (_mouseDown) { _mouseDown = false; _touches.Cancel(MouseFinger); }
        foreach (var f in _fingers.Values) _touches.Cancel(f.Id);
        _fingers.Clear();
    }

    Vector2 MousePoint(IntPtr ev, int offset) =>
        _display.DeviceToLogical(new Vector2(Marshal.ReadInt32(ev, offset), Marshal.ReadInt32(ev, offset + 4)));

    /// <summary>Finger positions come as fractions of the window.</summary>
    Vector2 FingerPoint(IntPtr ev)
    {
        float x = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(ev, 24));
        float y = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(ev, 28));
        return _display.DeviceToLogical(new Vector2(x * _display.DeviceWidth, y * _display.DeviceHeight));
    }

    public void Dispose() => _watch?.Dispose();
}
