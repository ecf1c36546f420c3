namespace LevelCrossing.Frame;

/// <summary>
/// The conductor of one screen (splash, title, play scene, option panel): the base of every scene manager, with a
/// fixed order of overridable steps each frame, a frame-counting wait, and a full stop while the fade scene changer runs.
/// </summary>
public abstract class gmManager : Component
{
    /// <summary>0: frame work runs; above 0: frames still to wait; below 0: held until set back to 0.</summary>
    protected internal int wait_time;
    bool _first_load;

    protected virtual void backAct(bool back) { }
    protected virtual void resume() { }
    protected virtual void pause() { }
    protected virtual void startEx() { }
    protected virtual void updateEx() { }
    protected virtual void firstEx() { }

    public void init() { }
    public void wait(int t) => wait_time = t;
    public void waitStop() => wait_time = -1;
    public void waitEnd() => wait_time = 0;
    public bool waitFlg() => wait_time != 0;

    /// <summary>The phone's back key (Escape on the desktop) went down this frame.</summary>
    public static bool backPush() => Device.HasBackKey && Input.BackKeyDown;

    protected override void Awake()
    {
        wait_time = 0;
        startEx();
        Engine.Current.Paused += OnPaused;
    }

    protected override void OnDestroy() => Engine.Current.Paused -= OnPaused;

    void OnPaused(bool paused)
    {
        if (paused) pause(); else resume();
    }

    protected override void Update()
    {
        var fade = libSceneFade.Instance;
        if (fade != null && fade.IsFading) return;
        backAct(backPush());
        if (wait_time == 0)
        {
            if (!_first_load)
            {
                _first_load = true;
                firstEx();
            }
            updateEx();
        }
        else if (wait_time > 0)
        {
            wait_time--;
        }
    }
}
