using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace LevelCrossing.Desktop;

/// <summary>
/// The keyboard (<see cref="KeyRules"/>), the cursor, the screen saver, second starts and the parents' lock:
/// in the lock (--kiosk) a close request is refused, the keyboard is grabbed, the cursor hidden, and the
/// parents' chord is the only way out.
/// </summary>
internal sealed partial class DesktopGame
{
    KeyRules _keys = null!;
    readonly Stopwatch _realTime = Stopwatch.StartNew();
    ScreenSaverGuard? _screenSaver;
    volatile bool _raiseAsked, _fingerTouched, _mouseUsed;
    bool _noteShown, _grabAsked;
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
        _keys = new KeyRules(Kiosk);
        Window.KeyDown += (_, e) => _keys.KeyDown(e.Key, _realTime.Elapsed);
        Window.KeyUp += (_, e) => _keys.KeyUp(e.Key);
        Deactivated += (_, _) => _keys.Release();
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

    /// <summary>What the keys, pointer and other programs asked for since the last frame; answers whether the back key
    /// and the accept key went down (the accept key only answers an open question).</summary>
    (bool back, bool accept) TakeDesktopRequests()
    {
        var now = _realTime.Elapsed;
        if (_keys.QuitDue(now) && !_engine.QuitRequested)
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
        if (Kiosk && !_grabAsked && _firstFrameShown)
        {
            // The window starts out counted as active, so its first focus raises no Activated: the grab is asked
            // once the first picture is on the screen (earlier, it would keep the window manager from laying it out).
            _grabAsked = true;
            // Otherwise the library answers Alt+Tab under the grab by taking the window out of full screen.
            SdlWindow.Hint("SDL_ALLOW_ALT_TAB_WHILE_GRABBED", "0");
            SdlWindow.GrabKeyboard(Window.Handle, true);
        }
        if (_keys.TakeFullScreen()) ToggleFullScreen();
        if (_fingerTouched || _mouseUsed) _screenSaver?.Touched(now);
        else _screenSaver?.Update(now);
        if (!Kiosk)
        {
            // A finger on the screen hides the cursor; the mouse brings it back.
            if (_fingerTouched) IsMouseVisible = false;
            else if (_mouseUsed) IsMouseVisible = true;
        }
        _fingerTouched = _mouseUsed = false;
        if (_note != null && _engine.Clock.FrameCount >= _noteUntilFrame)
        {
            SceneObject.Destroy(_note);
            _note = null;
        }
        bool questionOpen = _engine.Service<IDialogService>().IsOpen;
        return (_keys.TakeBack(questionOpen), _keys.TakeAccept(questionOpen));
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
