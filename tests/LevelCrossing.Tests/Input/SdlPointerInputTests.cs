/*
 * Checks how raw SDL mouse, finger and window events become touches in logical pixels. Mouse,
 * Finger and FocusLost write one event into a shared unmanaged buffer and pass it to
 * SdlPointerInput, which feeds the TouchTracker; Frame then builds the next frame's touch list
 * from that tracker. xUnit makes a new instance of the class for each test, so buffer, tracker and
 * display are not shared between tests. Within a test the order matters: events sent before one
 * Frame call belong to the same frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LevelCrossing.Desktop;

namespace LevelCrossing.Tests.Input;

/// <summary>SDL events fed through the function that the event watch calls, as raw SDL_Event memory.</summary>
public sealed class SdlPointerInputTests : IDisposable
{
    /// <summary>
    /// Event type numbers as SDL 2 defines them; they go into the first four bytes of the event.
    /// </summary>
    const uint MouseMotion = 0x400, MouseDown = 0x401, MouseUp = 0x402, FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702, WindowEvent = 0x200;
    /// <summary>
    /// The mouse id SDL puts on mouse events that it makes up from a touch.
    /// </summary>
    const uint TouchMouseId = uint.MaxValue;
    /// <summary>
    /// Device ids chosen for the tests. The function given to SdlPointerInput accepts only Screen
    /// as a touch screen, so any other id must yield no touch.
    /// </summary>
    const long Screen = 11, Touchpad = 12;

    /// <summary>
    /// Unmanaged memory that the garbage collector does not free, so Dispose has to release it.
    /// </summary>
    readonly IntPtr _ev = Marshal.AllocHGlobal(SdlPointerInput.EventSize);
    readonly TouchTracker _touches = new();
    readonly Display _display = new();
    readonly SdlPointerInput _input;

    public SdlPointerInputTests()
    {
        // A 1920 × 1080 window showing the 960 × 640 screen: 1.6875 pixels per logical pixel, bars of 150 at the sides.
        _display.SetDeviceSize(1920, 1080);
        _input = new SdlPointerInput(_touches, _display, device => device == Screen);
    }

    public void Dispose() => Marshal.FreeHGlobal(_ev);

    /// <summary>
    /// The buffer is reused, so bytes of the last event would otherwise show up in fields the next
    /// one does not set.
    /// </summary>
    void Clear()
    {
        for (int i = 0; i < SdlPointerInput.EventSize; i++) Marshal.WriteByte(_ev, i, 0);
    }

    /// <summary>
    /// Offsets follow SDL 2's mouse events: the mouse id at 12, x at 20, y at 24. At offset 16 a
    /// motion event holds a 32-bit mask of held buttons, while a press or lift holds one byte with
    /// the button's number. The default of 1 means the left button in both. The handler must return
    /// 1 even for events it drops.
    /// </summary>
    void Mouse(uint type, int x, int y, byte button = 1, uint which = 0)
    {
        Clear();
        Marshal.WriteInt32(_ev, 0, (int)type);
        Marshal.WriteInt32(_ev, 12, (int)which);
        if (type == MouseMotion) Marshal.WriteInt32(_ev, 16, button);
        else Marshal.WriteByte(_ev, 16, button);
        Marshal.WriteInt32(_ev, 20, x);
        Marshal.WriteInt32(_ev, 24, y);
        Assert.Equal(1, _input.HandleEvent(_ev));
    }

    /// <summary>
    /// Device id at 8 and finger id at 16 are 64 bits wide. x and y are fractions of the window
    /// from 0 to 1, written as the bits of a float because Marshal has no float writer.
    /// </summary>
    void Finger(uint type, long finger, float x, float y, long device = Screen)
    {
        Clear();
        Marshal.WriteInt32(_ev, 0, (int)type);
        Marshal.WriteInt64(_ev, 8, device);
        Marshal.WriteInt64(_ev, 16, finger);
        Marshal.WriteInt32(_ev, 24, BitConverter.SingleToInt32Bits(x));
        Marshal.WriteInt32(_ev, 28, BitConverter.SingleToInt32Bits(y));
        _input.HandleEvent(_ev);
    }

    void FocusLost()
    {
        Clear();
        Marshal.WriteInt32(_ev, 0, (int)WindowEvent);
        // A window event keeps its kind in the byte at offset 12, and 13 is SDL's number for lost
        // keyboard focus.
        Marshal.WriteByte(_ev, 12, 13);
        _input.HandleEvent(_ev);
    }

    /// <summary>
    /// Building a frame moves the tracker on, so a second call without new events gives Stationary
    /// where the first gave Began. Some tests call it just to get past Began.
    /// </summary>
    List<(TouchPhase Phase, Vector2 At)> Frame() => _touches.BuildFrame().Select(t => (t.Phase, t.Position)).ToList();

    /// <summary>What hides and shows the cursor: a finger on the screen, and the real mouse (not the one SDL makes up from fingers,
    /// nor a touchpad's fingers, which only move the mouse).</summary>
    [Fact]
    public void A_finger_on_the_screen_and_the_real_mouse_are_told_apart_for_the_cursor()
    {
        var seen = new List<string>();
        _input.FingerTouched += () => seen.Add("finger");
        _input.MouseUsed += () => seen.Add("mouse");
        // This press is the only event up to the first check that may report anything. Its motion
        // and lift add no second "finger", and the made-up mouse events and the touchpad stay
        // silent.
        Finger(FingerDown, 1, 0.5f, 0.5f);
        Mouse(MouseDown, 960, 540, which: TouchMouseId);
        Mouse(MouseMotion, 970, 540, which: TouchMouseId);
        Finger(FingerMotion, 1, 0.6f, 0.5f);
        Finger(FingerUp, 1, 0.6f, 0.5f);
        Finger(FingerDown, 2, 0.5f, 0.5f, device: Touchpad);
        Assert.Equal(["finger"], seen);
        // Moving without a button and pressing the right button count as use of the mouse,
        // although neither makes a touch.
        Mouse(MouseMotion, 100, 100, button: 0);
        Mouse(MouseDown, 100, 100, button: 3);
        Assert.Equal(["finger", "mouse", "mouse"], seen);
    }

    /// <summary>
    /// Window y runs down and logical y runs up: (960, 540) gives ((960 - 150) / 1.6875, (1080 -
    /// 540) / 1.6875) = (480, 320). The corners of the picture, (150, 1080) and (1770, 0), give (0,
    /// 0) and (960, 640).
    /// </summary>
    [Fact]
    public void The_left_button_is_touch_0_in_logical_pixels()
    {
        Mouse(MouseDown, 960, 540);
        Assert.Equal(new[] { (TouchPhase.Began, new Vector2(480, 320)) }, Frame());
        Mouse(MouseMotion, 150, 1080);
        Assert.Equal(new[] { (TouchPhase.Moved, new Vector2(0, 0)) }, Frame());
        Assert.Equal(new[] { (TouchPhase.Stationary, new Vector2(0, 0)) }, Frame());
        Mouse(MouseUp, 1770, 0);
        Assert.Equal(new[] { (TouchPhase.Ended, new Vector2(960, 640)) }, Frame());
        Assert.Empty(Frame());
        Assert.Equal(SdlPointerInput.MouseFinger, 0);
    }

    [Fact]
    public void Other_buttons_moves_without_a_button_and_mouse_events_made_from_fingers_are_dropped()
    {
        Mouse(MouseMotion, 500, 500, button: 0);
        Mouse(MouseDown, 500, 500, button: 3);
        Mouse(MouseDown, 500, 500, which: TouchMouseId);
        Assert.Empty(Frame());
        Mouse(MouseDown, 960, 540);
        // Takes the Began, so that the next frame would show Moved or Ended if one of the events
        // below got through.
        Frame();
        Mouse(MouseMotion, 100, 100, which: TouchMouseId);
        Mouse(MouseUp, 100, 100, which: TouchMouseId);
        Mouse(MouseUp, 960, 540, button: 3);
        Assert.Equal(new[] { (TouchPhase.Stationary, new Vector2(480, 320)) }, Frame());
    }

    [Fact]
    public void Every_finger_of_a_touch_screen_is_a_touch_of_its_own()
    {
        Finger(FingerDown, 100, 0.5f, 0.5f);
        // 150 of 1920 pixels is the edge of the left bar, and y = 1 is the bottom of the window,
        // so this finger lands on (0, 0).
        Finger(FingerDown, 200, 150f / 1920, 1f);
        var first = _touches.BuildFrame().ToList();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, first.Select(t => t.Phase));
        Assert.Equal(new[] { new Vector2(480, 320), new Vector2(0, 0) }, first.Select(t => t.Position));
        Assert.NotEqual(first[0].FingerId, first[1].FingerId);
        Assert.DoesNotContain(SdlPointerInput.MouseFinger, first.Select(t => t.FingerId));

        // The same finger while a mouse press is held: two touches, nothing mixed up.
        Mouse(MouseDown, 960, 540);
        Finger(FingerMotion, 200, 0.5f, 0f);
        // Touches are listed in the order they began: finger 100, finger 200, then the mouse.
        Assert.Equal(new[] { (TouchPhase.Stationary, new Vector2(480, 320)), (TouchPhase.Moved, new Vector2(480, 640)), (TouchPhase.Began, new Vector2(480, 320)) }, Frame());

        // 555 pixels from the left is (555 - 150) / 1.6875 = 240. The lift carries its own
        // position, and Ended reports that one.
        Finger(FingerUp, 100, 555f / 1920, 0.5f);
        Assert.Equal((TouchPhase.Ended, new Vector2(240, 320)), Frame()[0]);
        Assert.Equal(2, _touches.BuildFrame().Count);

        // A finger id that comes back later is a new touch with a new number.
        Finger(FingerDown, 100, 0.5f, 0.5f);
        var later = _touches.BuildFrame();
        Assert.Equal(3, later.Count);
        Assert.DoesNotContain(later[2].FingerId, first.Select(t => t.FingerId));
    }

    [Fact]
    public void Fingers_made_from_the_mouse_and_touchpad_fingers_are_not_touches()
    {
        // Device -1 is the id SDL gives to fingers it makes up from the mouse. Taking them as
        // touches would count a click twice.
        Finger(FingerDown, 1, 0.5f, 0.5f, device: -1);
        Finger(FingerDown, 2, 0.5f, 0.5f, device: Touchpad);
        Finger(FingerMotion, 2, 0.6f, 0.5f, device: Touchpad);
        // A lift on the real screen by a finger that never went down must not create a touch.
        Finger(FingerUp, 3, 0.5f, 0.5f);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_repeated_finger_down_does_not_start_a_second_touch()
    {
        Finger(FingerDown, 5, 0.5f, 0.5f);
        Finger(FingerDown, 5, 0.5f, 0.5f);
        Assert.Single(Frame());
    }

    [Fact]
    public void Losing_the_window_cancels_every_press()
    {
        Mouse(MouseDown, 960, 540);
        Finger(FingerDown, 1, 0.5f, 0.5f);
        Frame();
        FocusLost();
        Assert.Equal(new[] { TouchPhase.Canceled, TouchPhase.Canceled }, Frame().Select(t => t.Phase));
        // The real lifts may still arrive after the cancel; with no press left to end, they must
        // add nothing.
        Mouse(MouseUp, 960, 540);
        Finger(FingerUp, 1, 0.5f, 0.5f);
        Assert.Empty(Frame());
    }

    [Fact]
    public void Unknown_events_change_nothing()
    {
        Clear();
        Marshal.WriteInt32(_ev, 0, 0x300);  // a key
        _input.HandleEvent(_ev);
        Assert.Empty(Frame());
    }
}
