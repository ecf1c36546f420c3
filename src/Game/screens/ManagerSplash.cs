using System.Numerics;

namespace LevelCrossing.Screens;

/// <summary>
/// The splash: the picture makes a half turn, holds two seconds, makes another half turn and hands over to
/// the title. A touch before or during the hold cuts the hold short; the title is asked for exactly once.
/// </summary>
public sealed class ManagerSplash : gmManager
{
    const float FIRST_WAIT = 0.2f, HOLD = 2.0f;
    static readonly Vector3 HalfTurn = new(0, 0, 180);

    public SceneObject? obj_splash;
    public float spd = 0.2f;
    Tween now_seq;
    bool now_wait;
    bool now_skip;

    protected override void startEx()
    {
        now_seq = Tween.Sequence()
            .AppendInterval(FIRST_WAIT)
            .Append(Turn())
            .AppendCallback(() => now_wait = true)
            .AppendInterval(HOLD)
            .AppendCallback(() => now_wait = false)
            .Append(Turn())
            .OnComplete(ToTitle)
            .SetLink(SceneObject);
    }

    protected override void updateEx()
    {
        if (libTouch.touchDown(0)) now_skip = true;
        if (!now_wait || !now_skip) return;
        wait_time = -1;
        now_seq.Kill(complete: false);
        var skip = Turn();
        if (skip.IsActive) skip.OnComplete(ToTitle).SetLink(SceneObject);
        else ToTitle(); // no picture to turn: straight on
    }

    Tween Turn() => Tween.Rotate(obj_splash, HalfTurn, spd).SetRelative();

    static void ToTitle() => canvasField.Instance?.chgScene(canvasField.GSTATE.TITLE, null);
}
