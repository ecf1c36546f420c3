namespace LevelCrossing.Platform;

/// <summary>
/// The game's own advertising service: no network, no links, no tracking. Its advertisements are cards
/// of the game's art from two templates: a banner at the bottom of the screen, and a full-screen card
/// that closes by its "Ad_Close" button, by the back key or by itself after <see cref="InterSeconds"/>.
/// Both are drawn on a canvas of their own above every scene and below the scene-change cover; while
/// the full-screen card shows, the game sees no input. Every event is written to the trace as "ad …".
/// Only the unit <see cref="Unit"/> is served; loads of any other unit fail, as they do when
/// <see cref="FailLoads"/> is set.
/// </summary>
public sealed class HouseAdService : Component, IAdService, IInputOverlay
{
    public const string Unit = "house";
    public const string ObjectName = "HouseAds";
    public const string BannerTemplate = "Prefabs/HouseAd/Ad_Banner";
    public const string InterTemplate = "Prefabs/HouseAd/Ad_Inter";
    /// <summary>The child of a card template that holds the cards, one shown at a time.</summary>
    public const string CardsName = "Cards";
    public const string CloseName = "Ad_Close";
    /// <summary>Above the scenes, below the black fade (999) and the scene-change cover (1000).</summary>
    public const int SortingOrder = 900;
    public const float InterSeconds = 5f;

    /// <summary>Real seconds until initialisation completes, and until a load answers.</summary>
    public float InitSeconds { get; set; } = 0.5f;
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>Every load fails with a network error while set: the retries can be tried without a network.</summary>
    public bool FailLoads
    {
        get => _failLoads;
        set
        {
            if (_failLoads == value) return;
            _failLoads = value;
            Trace(value ? "loads fail" : "loads ok");
        }
    }

    bool _failLoads;

    int _bannerCards, _interCards;
    HouseInterstitial? _showing;

    /// <summary>The service of <paramref name="world"/>: made on a canvas kept across scenes, and set as its
    /// <see cref="IAdService"/> and input overlay.</summary>
    public static HouseAdService Install(Engine world)
    {
        var o = SceneObject.Create(ObjectName);
        SceneObject.DontDestroyOnLoad(o);
        o.Rect = new RectBox();
        o.AddComponent<Canvas>().SortingOrder = SortingOrder;
        o.AddComponent<CanvasScaler>();
        var service = o.AddComponent<HouseAdService>();
        world.SetService<IAdService>(service);
        world.Input.AddOverlay(service, SortingOrder);
        return service;
    }

    /// <summary>The house service of <paramref name="world"/>, installed now if it has none.</summary>
    public static HouseAdService Of(Engine world) =>
        world.GetService<IAdService>() as HouseAdService ?? Install(world);

    public void Initialize(Action completed)
    {
        Trace("init");
        After(InitSeconds, () =>
        {
            Trace("ready");
            completed();
        });
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBanner(this, unitId, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);

    /// <summary>The full-screen card on screen, if any.</summary>
    public bool ShowsInterstitial => _showing is not null;

    public bool Take(IReadOnlyList<Touch> touches, bool backKeyDown, bool acceptKeyDown)
    {
        var ad = _showing;
        if (ad is null) return false;
        string? how = backKeyDown ? "back" : null;
        for (int i = 0; i < touches.Count && how is null; i++)
            if (touches[i].Phase == TouchPhase.Began && ad.CloseHit(touches[i].Position)) how = "button";
        if (how is not null) Post(() => ad.Close(how));
        return true;
    }

    internal void Trace(string text) => (SceneObject.World ?? Engine.Current).Trace.Write("ad", text);

    internal void Post(Action a) => (SceneObject.World ?? Engine.Current).Post(a);

    /// <summary>A call after real seconds, unaffected by the game's time scale.</summary>
    internal static Tween After(float seconds, Action a) => Tween.DelayedCall(seconds, a, realTime: true);

    /// <summary>Why a load of <paramref name="unitId"/> fails now, or none.</summary>
    internal AdError? LoadProblem(string unitId)
    {
        if (FailLoads) return new AdError(AdError.NetworkError, "loads are set to fail");
        if (unitId != Unit) return new AdError(AdError.InvalidRequest, $"unit '{unitId}' is not served by the house service");
        return null;
    }

    internal void Showing(HouseInterstitial? ad) => _showing = ad;

    internal HouseInterstitial? NowShowing => _showing;

    /// <summary>A copy of a card template under the service's canvas, hidden, with the next of its cards and
    /// the pictures of the device language, its pages read ahead; none (and an error line) when the template is missing.</summary>
    internal SceneObject? MakeView(string template, bool banner)
    {
        var t = Assets.LoadTemplate(template);
        if (t is null)
        {
            Log.Error($"house advertisement template '{template}' does not exist");
            return null;
        }
        var view = SceneObject.Instantiate(t, SceneObject);
        view.SetActive(false);
        if (view.FindChild(CardsName) is { ChildCount: > 0 } cards)
        {
            int pick = (banner ? _bannerCards++ : _interCards++) % cards.ChildCount;
            for (int i = 0; i < cards.ChildCount; i++) cards.GetChild(i).SetActive(i == pick);
        }
        bool jp = Device.IsJapanese;
        var texts = Catalogue.Current;
        foreach (var o in view.DepthFirst().ToList())
        {
            if (o.Name == "Jp") o.SetActive(jp);
            if (o.Name != "En") continue;
            o.SetActive(!jp);
            // Both children's words come from the catalogue, by the English child's words.
            var kept = jp && o.Parent != null ? o.Parent.FindChild("Jp") : o;
            if (kept != null) texts.Translate(kept, o);
        }
        // Made at load and shown later: its pages are read meanwhile, not in the frame that shows it.
        (SceneObject.World ?? Engine.Current).ReadAhead.AskShown(view);
        return view;
    }
}
