using Microsoft.Xna.Framework.Input;

namespace LevelCrossing.Desktop;

/// <summary>
/// The parents' way out: Ctrl, Shift and Q held together, and nothing else, for two seconds. Fed with key events
/// (a repeat of a held key changes nothing); letting go of any of them, another key going down (a palm on the
/// keyboard), or the window losing the keyboard, starts over.
/// </summary>
internal sealed class ParentsChord
{
    public static readonly TimeSpan Hold = TimeSpan.FromSeconds(2);

    /// <summary>How the chord reads in messages and on the screen.</summary>
    public const string Text = "Ctrl+Shift+Q";

    readonly HashSet<Keys> _held = new();
    TimeSpan? _since;
    bool _countFromNextLook;

    public void KeyDown(Keys key, TimeSpan now)
    {
        if (!_held.Add(key)) return;
        _countFromNextLook = false;
        _since = Complete ? _since ?? now : null;
    }

    public void KeyUp(Keys key)
    {
        if (!_held.Remove(key)) return;
        _since = null;
        // Letting go of an extra key leaves the chord alone: its count starts when next looked at.
        _countFromNextLook = Complete;
    }

    /// <summary>Every key counts as let go (the window lost the keyboard and will not see the releases).</summary>
    public void Release()
    {
        _held.Clear();
        _since = null;
        _countFromNextLook = false;
    }

    /// <summary>Whether the chord has been held for the whole <see cref="Hold"/> by <paramref name="now"/>.</summary>
    public bool Done(TimeSpan now)
    {
        if (_countFromNextLook)
        {
            _countFromNextLook = false;
            _since = now;
        }
        return _since is { } s && now - s >= Hold;
    }

    bool Complete =>
        (_held.Contains(Keys.LeftControl) || _held.Contains(Keys.RightControl))
        && (_held.Contains(Keys.LeftShift) || _held.Contains(Keys.RightShift))
        && _held.Contains(Keys.Q)
        && _held.All(k => k is Keys.LeftControl or Keys.RightControl or Keys.LeftShift or Keys.RightShift or Keys.Q);
}
