namespace LevelCrossing.Desktop;

/// <summary>
/// Holds the screen saver off while the child plays: every touch holds it off, and ten minutes without one let
/// it run again. With <c>alwaysAllow</c> (the parents' switch) it is never held off. The switch itself is
/// handed in, so the rule runs without a display.
/// </summary>
internal sealed class ScreenSaverGuard
{
    public static readonly TimeSpan Idle = TimeSpan.FromMinutes(10);

    readonly Action<bool> _allow;
    readonly bool _alwaysAllow;
    TimeSpan _lastTouch;
    bool? _allowed;

    public ScreenSaverGuard(Action<bool> allow, bool alwaysAllow, TimeSpan now)
    {
        _allow = allow;
        _alwaysAllow = alwaysAllow;
        _lastTouch = now;
        Set(alwaysAllow);
    }

    public void Touched(TimeSpan now)
    {
        _lastTouch = now;
        if (!_alwaysAllow) Set(false);
    }

    public void Update(TimeSpan now)
    {
        if (!_alwaysAllow && now - _lastTouch >= Idle) Set(true);
    }

    void Set(bool allowed)
    {
        if (_allowed == allowed) return;
        _allowed = allowed;
        _allow(allowed);
    }
}
