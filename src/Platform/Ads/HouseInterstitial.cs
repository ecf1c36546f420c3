/*
 * Runs one full-screen card from load to close. Load waits on a timer, then Answer builds the
 * hidden view and raises Loaded. Show puts the view on screen and registers this object with the
 * service, which from then on sends it the player's closing input. Button, back key and timeout
 * all end in Close, and TakeDown does the removal for both Close and Destroy.
 */
namespace LevelCrossing.Platform;

/// <summary>A full-screen card of the house service, shown once.</summary>
internal sealed class HouseInterstitial : IInterstitialAd
{
    readonly HouseAdService _service;
    readonly string _unit;
    SceneObject? _view;
    BoxHitArea? _close;
    Tween _loading, _timeout;
    bool _loaded, _shown, _destroyed;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;

    public HouseInterstitial(HouseAdService service, string unitId)
    {
        _service = service;
        _unit = unitId;
        _service.Trace($"inter create {unitId}");
    }

    /// <summary>
    /// Turns false for good once the card is shown, so another showing needs a new object.
    /// </summary>
    public bool IsLoaded => _loaded && !_shown && !_destroyed;

    public void Load(AdRequest request)
    {
        if (_destroyed || _shown) return;
        _service.Trace("inter load");
        _loading.Kill();
        _loading = HouseAdService.After(_service.LoadSeconds, Answer);
    }

    void Answer()
    {
        if (_destroyed) return;
        if (_service.LoadProblem(_unit) is { } problem)
        {
            _service.Trace($"inter failed {problem}");
            FailedToLoad?.Invoke(problem);
            return;
        }
        _loaded = true;
        // Made at load, hidden, as a banner is, so that its pictures are ready when it is shown.
        if (_view == null) _view = _service.MakeView(HouseAdService.InterTemplate, banner: false);
        _service.Trace("inter loaded");
        Loaded?.Invoke();
    }

    public void Show()
    {
        // The first reason that applies is reported, so a destroyed card says so even if it was
        // also shown.
        AdError? problem = _destroyed ? new AdError(AdError.InternalError, "destroyed")
            : !_loaded ? new AdError(AdError.NotReady, "not loaded")
            : _shown ? new AdError(AdError.NotReady, "already shown")
            : _service.NowShowing is not null ? new AdError(AdError.NotReady, "another advertisement is on screen")
            : null;
        if (problem is null && _view == null) problem = new AdError(AdError.InternalError, "no card to show");
        if (problem is { } p)
        {
            _service.Trace($"inter show failed {p}");
            // Posted so that the event arrives after Show has returned. The flag is read when the
            // post runs, so a card destroyed before then, or before Show, raises nothing.
            _service.Post(() => { if (!_destroyed) FailedToShow?.Invoke(p); });
            return;
        }
        _shown = true;
        _close = _view!.FindChild(HouseAdService.CloseName)?.GetComponent<BoxHitArea>();
        // Last among the siblings, the card is drawn over a banner, which puts itself first.
        _view.SetAsLastSibling();
        _view.SetActive(true);
        _service.Showing(this);
        _service.Trace("inter shown");
        _timeout = HouseAdService.After(HouseAdService.InterSeconds, () => Close("timeout"));
        // The ring round the close button runs down the seconds left.
        if (_view.FindChild(HouseAdService.CloseName + "/Ring")?.GetComponent<Image>() is { } ring)
            Tween.Float(1f, 0f, HouseAdService.InterSeconds, v => ring.FillAmount = v).SetEase(Ease.Linear).SetRealTime().SetLink(ring);
    }

    /// <summary>
    /// Without a usable close button no touch hits, and the card still ends by back key or timeout.
    /// </summary>
    internal bool CloseHit(System.Numerics.Vector2 screen) => _close != null && _close.IsActiveAndEnabled && _close.Contains(screen);

    /// <summary>Takes the card off the screen and gives the game its screen back.</summary>
    internal void Close(string how)
    {
        // Only the call that really removes the card goes on, so Closed is raised once even if a
        // posted button press and the timeout both arrive.
        if (!TakeDown()) return;
        _service.Trace($"inter closed {how}");
        Closed?.Invoke();
    }

    bool TakeDown()
    {
        // False for a card that was never shown or is already down, which makes repeated calls
        // harmless.
        if (_service.NowShowing != this) return false;
        // The service's slot is freed before Closed is raised, so a handler can show another card
        // at once.
        _service.Showing(null);
        _timeout.Kill();
        SceneObject.Destroy(_view);
        _view = null;
        _close = null;
        return true;
    }

    public void Destroy()
    {
        if (_destroyed) return;
        // Destroying a card on screen removes it without raising Closed, as that event comes from
        // Close alone.
        TakeDown();
        // A card loaded and never shown goes with it.
        if (_view != null) SceneObject.Destroy(_view);
        _view = null;
        _destroyed = true;
        _loading.Kill();
        _service.Trace("inter destroyed");
    }
}
