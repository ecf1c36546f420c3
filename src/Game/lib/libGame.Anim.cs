namespace LevelCrossing.Lib;

public static partial class libGame
{
    /// <summary>The opening hand-shake: shows <paramref name="obj"/> (its controller starts from its entry state)
    /// and calls <paramref name="wait_cb"/> once its current state bears <paramref name="wait_tag"/>.</summary>
    public static void onAnimAction(SceneObject? obj, string wait_tag, Action wait_cb)
    {
        if (obj == null) return;
        obj!.SetActive(true);
        obj.AddComponent<Obj_endact>().pushAct(wait_cb, false, wait_tag);
    }

    /// <summary>The closing hand-shake: sets <paramref name="end_trg"/> (if any, and only on an object that is
    /// active itself) and calls <paramref name="close_cb"/> once the state bears <paramref name="end_tag"/>.
    /// The object stays active; the callback hides it where it wants to.</summary>
    public static void endAnimAction(SceneObject? obj, string? end_trg, string end_tag, Action close_cb)
    {
        if (obj == null) return;
        if (end_trg is not null) libAnim.setTrigger(obj, end_trg);
        obj!.AddComponent<Obj_endact>().pushAct(close_cb, false, end_tag);
    }

    /// <summary>Calls <paramref name="cb"/> once after <paramref name="delay"/> seconds of real time.</summary>
    public static Tween waitAction(float delay, Action cb) => Tween.DelayedCall(delay, cb, realTime: true);
}
