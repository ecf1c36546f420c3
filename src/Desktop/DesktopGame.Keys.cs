using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace LevelCrossing.Desktop;

/// <summary>
/// The keyboard and the parents' lock. Keys are read as events, so a press shorter than a frame still counts.
/// Only Escape (the back key), F11 (full screen) and the parents' chord do anything; in the parents' lock
/// (--kiosk) Escape and F11 do nothing, a close request is refused, the keyboard is grabbed and the cursor
/// hidden, and the chord is the only way out.
/// </summary>
internal sealed partial class DesktopGame
{
    readonly HashSet<Keys> _keysDown = new();
    readonly ParentsChord _chord = new();
    readonly Stopwatch _realTime = Stopwatch.StartNew();
    ScreenSaverGuard? _screenSaver;
    bool _backPressed, _fullScreenAsked;
    volatile bool _raiseAsked, _fingerTouched, _mouseUsed;
    bool _noteShown;
    SceneObject? _note;
    long _noteUntilFrame;

    bool Kiosk => _options.Kiosk;

    /// <summary>A second start of the game asks this window to come to the front.</summary>
    public void AnswerSecondStarts(SingleInstance instance)
    {
        instance.RaiseAsked += () => _raiseAsked = true;
    }

    void StartDesktopInput()
    {
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => OnKeyUp(e.Key);
        Deactivated += (_, _) => { _keysDown.Clear(); _chord.Release(); };
        if (_pointer is not null)
        {
            _pointer.FingerTouched += () => _fingerTouched = true;
            _pointer.MouseUsed += () => _mouseUsed = true;
        }
        _screenSaver = new ScreenSaverGuard(SdlWindow.AllowScreenSaver, _options.AllowScreenSaver, _realTime.Elapsed);
        if (Kiosk)
        {
            // The grab holds only while the window is shown and has the keyboard, so it is asked again each time it gets it.
            Activated += (_, _) => SdlWindow.GrabKeyboard(Window.Handle, true);
            _engine.Scenes.SceneLoaded += ShowParentsNote;
            Log.Info($"parents' lock is on: hold {ParentsChord.Text} for 2 seconds to quit");
        }
    }

    void OnKeyDown(Keys key)
    {
        if (!_keysDown.Add(key)) return; // the system's key repeat
        _chord.KeyDown(key, _realTime.Elapsed);
        if (Kiosk) return;
        if (key == Keys.Escape) _backPressed = true;
        if (key == Keys.F11) _fullScreenAsked = true;
    }

    void OnKeyUp(Keys key)
    {
        _keysDown.Remove(key);
        _chord.KeyUp(key);
    }

    /// <summary>What the keys, pointer and other programs asked for since the last frame; answers whether the back key went down.</summary>
    bool TakeDesktopRequests()
    {
        var now = _realTime.Elapsed;
        if (_chord.Done(now) && !_engine.QuitRequested)
        {
            Log.Info($"{ParentsChord.Text} held: the game quits");
            _engine.RequestQuit();
        }
        if (_raiseAsked)
        {
            _raiseAsked = false;
            SdlWindow.Raise(Window.Handle);
            Log.Info("a second start of the game brought this window to the front");
        }
        if (_fullScreenAsked)
        {
            _fullScreenAsked = false;
            ToggleFullScreen();
        }
        if (_fingerTouched || _mouseUsed) _screenSaver?.Touched(now);
        else _screenSaver?.Update(now);
        if (!Kiosk)
        {
            // A finger on the screen hides the cursor; the mouse brings it back.
            if (_fingerTouched) IsMouseVisible = false;
            else if (_mouseUsed) IsMouseVisible = true;
        }
        _fingerTouched = _mouseUsed = false;
        if (_note is not null && _engine.Clock.FrameCount >= _noteUntilFrame)
        {
            SceneObject.Destroy(_note);
            _note = null;
        }
        var back = _backPressed;
        _backPressed = false;
        return back;
    }

    void ShowParentsNote(string scene)
    {
        if (_noteShown || scene != ParentsNote.TitleScene) return;
        _noteShown = true;
        _note = ParentsNote.Show(Device.IsJapanese);
        _noteUntilFrame = _engine.Clock.FrameCount + (long)(ParentsNote.Shown.TotalSeconds * 60);
    }

    /// <summary>In the parents' lock a close request (the window's close button, Alt+F4) is refused; the game's own quit is not.</summary>
    bool RefuseClose(ExitingEventArgs e)
    {
        if (!Kiosk || _engine.QuitRequested) return false;
        e.Cancel = true;
        Log.Info($"window close refused: the parents' lock is on (hold {ParentsChord.Text} for 2 seconds to quit)");
        return true;
    }
}
