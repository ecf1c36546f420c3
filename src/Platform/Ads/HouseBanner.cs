/*
 * Turns a load request into a card on the service's canvas and keeps that card's active state in
 * step with a few flags. Load starts a timer; when it ends, Answer makes the view if there is
 * none, marks it loaded and wanted, and raises Loaded. Show and Hide set only the wish to be seen,
 * and Refresh alone decides from all the flags whether the view is on.
 */
namespace LevelCrossing.Platform;

/// <summary>A banner of the house service: one card, shown by itself whenever a load completes.</summary>
internal sealed class HouseBanner : IBannerAd
{
    readonly HouseAdService _service;
    readonly string _unit;
    readonly AdPosition _position;
    SceneObject? _view;
    Tween _loading;
    /// <summary>
    /// _wanted is the last wish and _visible is what Refresh last applied. _loaded is never
    /// cleared, so a later failed load leaves a shown banner up.
    /// </summary>
    bool _loaded, _wanted, _visible, _destroyed;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    // The house card opens nothing, so these two never fire.
    public event Action? Opening { add { } remove { } }
    public event Action? Closed { add { } remove { } }

    public HouseBanner(HouseAdService service, string unitId, AdSize size, AdPosition position)
    {
        _service = service;
        _unit = unitId;
        _position = position;
        _service.Trace($"banner create {unitId} {size.Width:0}x{size.Height:0} {position.ToString().ToLowerInvariant()}");
    }

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        _service.Trace("banner load");
        // A second Load during the wait restarts it, so the two calls get one answer.
        _loading.Kill();
        _loading = HouseAdService.After(_service.LoadSeconds, Answer);
    }

    void Answer()
    {
        if (_destroyed) return;
        if (_service.LoadProblem(_unit) is { } problem)
        {
            _service.Trace($"banner failed {problem}");
            FailedToLoad?.Invoke(problem);
            return;
        }
        if (_view == null)
        {
            _view = _service.MakeView(HouseAdService.BannerTemplate, banner: true);
            // Under a full-screen card that may be up already.
            if (_view != null) _view.SetSiblingIndex(0);
            Place();
        }
        _loaded = true;
        _wanted = true; // a fresh advertisement shows itself
        _service.Trace("banner loaded");
        // The banner is switched on before Loaded is raised, so a handler that calls Hide has the
        // last word.
        Refresh();
        Loaded?.Invoke();
    }

    public void Show()
    {
        if (_destroyed) return;
        _wanted = true;
        Refresh();
    }

    public void Hide()
    {
        if (_destroyed) return;
        _wanted = false;
        Refresh();
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _wanted = false;
        // Refresh needs the view still in place to switch it off and trace the change, so it runs
        // before the view is destroyed.
        Refresh();
        _destroyed = true;
        _loading.Kill();
        SceneObject.Destroy(_view);
        _view = null;
        _service.Trace("banner destroyed");
    }

    /// <summary>Canvas units between the screen's edge (or the safe area's) and the banner.</summary>
    const float Margin = 6f;

    /// <summary>At the chosen edge, inside the safe area.</summary>
    void Place()
    {
        if (_view == null || _view.Rect is not { } r) return;
        bool top = _position == AdPosition.Top;
        r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0.5f, top ? 1 : 0);
        r.Pivot = new System.Numerics.Vector2(0.5f, top ? 1 : 0);
        var world = _view.World ?? Engine.Current;
        var safe = world.Display.SafeArea;
        float scale = _service.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        // With a height of 1000 and a safe area at Y 40, 900 high, the top inset is -60 and the
        // bottom one 40. At scale 2 the banner sits at -36 or 26.
        float inset = top ? -(world.Display.Height - safe.Y - safe.Height) : safe.Y;
        _view.LocalPosition = new System.Numerics.Vector3(0, inset / scale + (top ? -Margin : Margin), 0);
    }

    void Refresh()
    {
        bool visible = _loaded && _wanted && !_destroyed && _view != null;
        if (visible == _visible) return;
        _visible = visible;
        // Placed again at each appearance, since the safe area or scale may have changed while it
        // was hidden.
        if (visible) Place();
        if (_view != null) _view.SetActive(visible);
        _service.Trace(visible ? "banner shown" : "banner hidden");
    }
}
