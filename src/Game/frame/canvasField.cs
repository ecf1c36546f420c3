using System.Collections;

namespace LevelCrossing.Frame;

/// <summary>
/// The global canvas over every scene, kept for the whole run: it changes scenes under the animated cover
/// (covered, the next scene loads in the background, held at least 1 s, uncovered over the new scene) and
/// hands out the pictures of the train-parts atlas that the cover carries.
/// </summary>
public sealed class canvasField : libSingle<canvasField>
{
    public enum GSTATE { TITLE = 0, FUMIKIRI_A = 1, FUMIKIRI_B = 2 }

    public const string PREFAB_OVERLAY = "Prefabs/pfOverlaySet";
    const int SORTING_ORDER = 1000;
    const float LOAD_READY = 0.9f;
    const float HOLD_SECONDS = 1f;
    // The longest the cover waits for the new scene's pictures; a slow disk then costs frames, not a cover for good.
    const float READ_WAIT_SECONDS = 0.5f;

    public SceneObject? nowCanvas;
    public pfOverlaySet? pfOverlay;
    public GSTATE now_state;
    public GSTATE next_state;

    protected override void Awake()
    {
        if (Instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Builds the overlay canvas and places the cover on it; once, at start-up.</summary>
    public void PushStart()
    {
        SceneObject.Name = "display_fade_set";
        nowCanvas = SceneObject.Create("display_canvas", SceneObject);
        nowCanvas.Rect = new RectBox();
        var canvas = nowCanvas.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = nowCanvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new System.Numerics.Vector2(gmInfo.GM_MUSTER_WIDTH, gmInfo.GM_MUSTER_HEIGHT);
        scaler.MatchMode = ScreenMatchMode.Expand;
        nowCanvas.AddComponent<GraphicRaycaster>();

        var overlay = libSprite.loadPrefab(PREFAB_OVERLAY, nowCanvas, "df_overlay_group");
        pfOverlay = overlay?.GetComponent<pfOverlaySet>();
        if (overlay != null && pfOverlay == null) Log.Error($"template '{PREFAB_OVERLAY}' has no pfOverlaySet: scenes change without a cover");
    }

    /// <summary>Changes to the scene of <paramref name="n_st"/> under the cover; <paramref name="dark_cb"/> runs
    /// when the screen is covered. While a change runs only the target is taken over.</summary>
    public void chgScene(GSTATE n_st, Action? dark_cb)
    {
        next_state = n_st;
        if (pfOverlay == null)
        {
            // Without a cover the change still happens, at once.
            Scenes.Load(libSceneAct.getSceneName(getScene(next_state)));
            chgEnd_act();
            dark_cb?.Invoke();
            return;
        }
        pfOverlay.fadeStart(pfOverlaySet.FADE_T.normal, () =>
        {
            StartRoutine(LoadScene());
            dark_cb?.Invoke();
        });
    }

    IEnumerator LoadScene()
    {
        var op = Scenes.LoadAsync(libSceneAct.getSceneName(getScene(next_state)));
        op.AllowSceneActivation = false;
        while (op.Progress < LOAD_READY && !op.Failed) yield return WaitForEndOfFrame.Instance;
        if (op.Failed)
        {
            // The reason is in the log already; the cover lifts over the scene that is still there.
            pfOverlay!.fadeEnd(() => { });
            yield break;
        }
        yield return new WaitForSeconds(HOLD_SECONDS);
        op.AllowSceneActivation = true;
        // The new scene's pictures are read under the cover, not in the first frames that uncover it.
        while (!op.IsDone) yield return null;
        for (double since = Time.RealTime; Engine.Current.ReadAhead.Reading && Time.RealTime - since < READ_WAIT_SECONDS;)
            yield return null;
        pfOverlay!.fadeEnd(chgEnd_act);
    }

    public string getScene(GSTATE st) => st switch
    {
        GSTATE.FUMIKIRI_A => "SceneCamera",
        GSTATE.FUMIKIRI_B => "SceneBook",
        _ => "SceneTitle",
    };

    public void chgEnd_act()
    {
        now_state = next_state;
        libGame.log("scene state: " + now_state);
    }

    public bool nowCoverAct() => pfOverlay != null && pfOverlay.fade_now;

    public void tparts_chgImg(SceneObject obj, int sp_no)
    {
        if (pfOverlay != null) pfOverlay.trainParts().chgImg(obj, sp_no);
    }

    public Sprite? tparts_getSprite(int sp_no) => pfOverlay != null ? pfOverlay.trainParts().Atlas_GetSprite(sp_no) : null;
}
