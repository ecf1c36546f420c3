using Microsoft.Xna.Framework.Input;

namespace LevelCrossing.Desktop;

/// <summary>
/// What the keys do, fed with key events so that a press shorter than a frame still counts: Escape is the back
/// key, F11 switches full screen, the parents' chord quits; every other key does nothing. In the parents' lock
/// only the chord is left. While a question is open, in every mode, Return answers it yes and Escape no.
/// A repeat of a held key is not a new press.
/// </summary>
internal sealed class KeyRules(bool kiosk)
{
    /// <summary>Whether the parents' lock is on; it can be turned on while the game runs.</summary>
    public bool Kiosk { get; set; } = kiosk;

    readonly HashSet<Keys> _down = new();
    readonly ParentsChord _chord = new();
    bool _escape, _accept, _fullScreen;

    public void KeyDown(Keys key, TimeSpan now)
    {
        if (!_down.Add(key)) return;
        _chord.KeyDown(key, now);
        if (key == Keys.Escape) _escape = true;
        if (key == Keys.Enter) _accept = true;
        if (!Kiosk && key == Keys.F11) _fullScreen = true;
    }

    public void KeyUp(Keys key)
    {
        _down.Remove(key);
        _chord.KeyUp(key);
    }

    /// <summary>The window lost the keyboard: every key counts as let go.</summary>
    public void Release()
    {
        _down.Clear();
        _chord.Release();
    }

    /// <summary>Whether the back key went down since the last call: Escape, outside the lock or while a question is open.</summary>
    public bool TakeBack(bool questionOpen) => Take(ref _escape) && (!Kiosk || questionOpen);

    /// <summary>Whether Return went down since the last call while a question is open (otherwise it does nothing).</summary>
    public bool TakeAccept(bool questionOpen) => Take(ref _accept) && questionOpen;

    /// <summary>Whether full screen was asked for since the last call.</summary>
    public bool TakeFullScreen() => Take(ref _fullScreen);

    public bool QuitDue(TimeSpan now) => _chord.Done(now);

    static bool Take(ref bool flag)
    {
        var was = flag;
        flag = false;
        return was;
    }
}
