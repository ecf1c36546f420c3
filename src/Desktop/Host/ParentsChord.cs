using Microsoft.Xna.Framework.Input;

namespace LevelCrossing.Desktop;

/// <summary>
/// The parents' way out: Ctrl, Shift and Q held together for two seconds. Fed with key events (a repeat of a
/// held key changes nothing); letting go of any of them, or the window losing the keyboard, starts over.
/// </summary>
internal sealed class ParentsChord
{
    public static readonly TimeSpan Hold = TimeSpan.FromSeconds(2);

    /// <summary>How the chord reads in messages and on the screen.</summary>
    public const string Text = "Ctrl+Shift+Q";

    readonly HashSet<Keys> _held = new();
    TimeSpan? _since;

    public void KeyDown(Keys key, TimeSpan now)
    {
        _held.Add(key);
        if (_since is null && Complete) _since = now;
    }

    public void KeyUp(Keys key)
    {
        _held.Remove(key);
        if (!Complete) _since = null;
    }

    /// <summary>Every key counts as let go (the window lost the keyboard and will not see the releases).</summary>
    public void Release()
    {
        _held.Clear();
        _since = null;
    }

    /// <summary>Whether the chord has been held for the whole <see cref="Hold"/> by <paramref name="now"/>.</summary>
    public bool Done(TimeSpan now) => _since is { } s && now - s >= Hold;

    bool Complete =>
        (_held.Contains(Keys.LeftControl) || _held.Contains(Keys.RightControl))
        && (_held.Contains(Keys.LeftShift) || _held.Contains(Keys.RightShift))
        && _held.Contains(Keys.Q);
}
