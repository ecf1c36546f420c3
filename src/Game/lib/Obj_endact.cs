namespace LevelCrossing.Lib;

/// <summary>
/// "When this animation has played out, do that" (a button press, then its action): waits until its object's current state (layer 0) bears <see cref="tag_name"/>, then runs <see cref="cb_act"/>
/// once and removes itself, or destroys the whole object with <see cref="end_del"/>. Arming skips one step, so a
/// state that bore the tag when a parameter was set has one frame in which to be left before it counts.
/// An object without a controller to play ends its action on the first step that counts.
/// The fields are set by <see cref="pushAct"/> or one by one by the code that adds the component.
/// </summary>
public sealed class Obj_endact : Component
{
    internal Action? cb_act;
    internal bool end_del;
    internal string tag_name = "end";
    internal bool wait_frame;

    public void pushAct(Action? push_cb, bool del_flg, string tagn)
    {
        cb_act = push_cb;
        end_del = del_flg;
        tag_name = tagn;
        wait_frame = true;
    }

    protected override void Update()
    {
        if (wait_frame)
        {
            wait_frame = false;
            return;
        }
        // Without a controller no state will ever bear the tag: the action ends at once rather than never.
        if (!libAnim.chkTag(SceneObject, tag_name) && libAnim.canAnimate(SceneObject)) return;
        cb_act?.Invoke();
        if (end_del) SceneObject.Destroy(SceneObject);
        else SceneObject.Destroy(this);
    }
}
