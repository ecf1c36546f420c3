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
    volatile bool _raiseAsked, _lockAsked, _fingerTouched, _mouseUsed;
    bool _noteShown, _windowGoneSeen;
    SceneObject? _note;
    long _noteUntilFrame;
    LockWatch? _lockWatch;

    bool Kiosk { get; set; }

    /// <summary>A second start of the game asks this window to come to the front, or to turn the parents' lock on.</summary>
    public void AnswerSecondStarts(SingleInstance instance)
    {
        instance.RaiseAsked += () => _raiseAsked = true;
        instance.LockAsked += () => _lockAsked = true;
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
        WindowLoss.Watch(Window.Handle);
        if (Kiosk) EnterLock();
    }

    /// <summary>The parents' lock, at start or when a second start asks for it: no close, no cursor, the keyboard
    /// held and the window kept on the screen; the game starts no other program.</summary>
    void EnterLock()
    {
        Kiosk = true;
        _keys.Kiosk = true;
        _engine.Locked = true;
        IsMouseVisible = false;
        Window.AllowAltF4 = false;
        if (!_fullScreen) ToggleFullScreen();
        // Otherwise the library answers Alt+Tab under the grab by taking the window out of full screen.
        SdlWindow.Hint("SDL_ALLOW_ALT_TAB_WHILE_GRABBED", "0");
        SdlWindow.GrabKeyboard(Window.Handle, true);
        // SDL's grab holds only while the window has the keyboard, so it is asked again each time it gets it;
        // on X the watch takes it from the first frame and whenever it is lost.
        Activated += (_, _) => SdlWindow.GrabKeyboard(Window.Handle, true);
        _lockWatch = LockWatch.Start(Window.Handle);
        _engine.Scenes.SceneLoaded += ShowParentsNote;
        ShowParentsNote(_engine.Scenes.ActiveSceneName);
        // The way out, for the parent who reads the log, in the language the game speaks.
        Log.Info($"parents' lock is on: {ParentsNote.Text()}");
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
        if (_lockAsked)
        {
            _lockAsked = false;
            if (!Kiosk)
            {
                Log.Info("a second start of the game turned the parents' lock on");
                EnterLock();
            }
        }
        _lockWatch?.Check();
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
        _note = ParentsNote.Show();
        _noteUntilFrame = _engine.Clock.FrameCount + (long)(ParentsNote.Shown.TotalSeconds * 60);
    }

    /// <summary>Once, when another program destroyed the window: the game then quits through its own path.</summary>
    bool WindowGone()
    {
        if (_windowGoneSeen || !WindowLoss.Gone) return false;
        _windowGoneSeen = true;
        Log.Info("the window was destroyed by another program: the game saves and ends");
        return true;
    }

    /// <summary>In the parents' lock a close request (the window's close button, Alt+F4) is refused; the game's own quit is not.</summary>
    bool RefuseClose(ExitingEventArgs e)
    {
        if (!Kiosk || _engine.QuitRequested) return false;
        e.Cancel = true;
        Log.Info($"window close refused: the parents' lock is on ({ParentsNote.Text()})");
        return true;
    }
}
