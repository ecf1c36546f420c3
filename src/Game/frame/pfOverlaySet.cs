namespace LevelCrossing.Frame;

/// <summary>
/// The scene-change cover on the global canvas: an animated picture that covers the screen, stays while the
/// next scene loads and uncovers it; it also carries the train-parts atlas. Each state change of the cover
/// leaves a "cover" line in the trace.
/// </summary>
public sealed class pfOverlaySet : Component
{
    public enum FADE_T { none = 0, normal = 1 }

    public SceneObject? obj_fade;
    public SpriteAtlas? _atlas_trainparts;
    libSprite? _spr_trainparts;
    public bool fade_now;
    public FADE_T now_type;

    protected override void Awake()
    {
        if (obj_fade != null) obj_fade.SetActive(false);
        _spr_trainparts = new libSprite(_atlas_trainparts, false);
    }

    /// <summary>Starts covering; <paramref name="wait_cb"/> runs once the screen is fully covered.
    /// A request while a cover sequence runs is dropped and its callback never runs.</summary>
    public void fadeStart(FADE_T _type, Action wait_cb)
    {
        if (fade_now)
        {
            Trace("busy: request dropped");
            return;
        }
        now_type = _type;
        fade_now = true;
        Trace("covering");
        libGame.onAnimAction(obj_fade, ListAnimTag.DISPLAY_FADE_GROUP_WAIT, () =>
        {
            Trace("covered");
            wait_cb();
        });
    }

    /// <summary>Uncovers; <paramref name="end_cb"/> runs once the cover has gone. Only while a sequence runs.</summary>
    public void fadeEnd(Action end_cb)
    {
        if (!fade_now) return;
        Trace("uncovering");
        libGame.endAnimAction(obj_fade, ListAnimParam.DISPLAY_FADE_GROUP_T_END, ListAnimTag.DISPLAY_FADE_GROUP_EXIT, () =>
        {
            fade_now = false;
            if (obj_fade != null) obj_fade.SetActive(false);
            Trace("idle");
            end_cb();
        });
    }

    public bool nowFade() => fade_now;

    public libSprite trainParts() => _spr_trainparts ??= new libSprite(_atlas_trainparts, false);

    static void Trace(string state) => Engine.Current.Trace.Write("cover", state);
}
