namespace LevelCrossing.Lib;

/// <summary>
/// Starting and watching the animations of a picture (a barrier, a lamp, a button): parameters and state tags of
/// an object's animation controller, layer 0 only. The setters act only on an
/// object whose own active flag is on (its parents are not asked); on any other the value is lost.
/// A missing object or controller answers none or false.
/// </summary>
public static class libAnim
{
    static Animator? anim(SceneObject? obj) => obj == null ? null : obj!.GetComponent<Animator>();

    /// <summary>The current state of layer 0; none without an object, a controller or while it does not run.</summary>
    public static AnimatorStateInfo getAnimatorStateInfo(SceneObject? obj) => anim(obj)?.GetCurrentState(0) ?? default;

    public static bool chkTag(SceneObject? obj, string tag) => getAnimatorStateInfo(obj).IsTag(tag);

    /// <summary>The object has a controller to play (its file may have been missing or unusable).</summary>
    public static bool canAnimate(SceneObject? obj) => anim(obj)?.Controller is not null;

    /// <summary>Sets the trigger only when the current state bears one of <paramref name="c_tag"/>.</summary>
    public static bool chgTrigger(SceneObject? obj, string[] c_tag, string trg)
    {
        var info = getAnimatorStateInfo(obj);
        foreach (var t in c_tag)
        {
            if (!info.IsTag(t)) continue;
            anim(obj)!.SetTrigger(trg);
            return true;
        }
        return false;
    }

    public static void setTrigger(SceneObject? obj, string trg)
    {
        if (activeSelf(obj)) anim(obj)?.SetTrigger(trg);
    }

    public static void setInt(SceneObject? obj, string pname, int num)
    {
        if (activeSelf(obj)) anim(obj)?.SetInteger(pname, num);
    }

    public static void setBool(SceneObject? obj, string pname, bool flg)
    {
        if (activeSelf(obj)) anim(obj)?.SetBool(pname, flg);
    }

    static bool activeSelf(SceneObject? obj) => obj != null && obj!.ActiveSelf;
}
