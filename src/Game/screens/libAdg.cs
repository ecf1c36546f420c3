namespace LevelCrossing.Screens;

/// <summary>
/// The advertising controller: the banner at the bottom of the title and the full-screen advertisement
/// between the title and the play scene, with one interstitial loaded in advance and failed loads retried
/// on fixed real-time delays while the network is away. Lives for the run from the first title visit.
/// </summary>
public sealed class libAdg : libSingle<libAdg>
{
    public const float BANNER_RETRY_SEC = 15f;
    public const float INTER_RETRY_SEC = 60f;

    IBannerAd? admob_banner_view;
    bool admob_banner_load;
    bool admob_banner_pic = true;
    IInterstitialAd? admob_inter;
    bool is_close_interstitial;
    bool inter_pic;
    Action<bool>? inter_end_act;

    /// <summary>None while advertising is switched off.</summary>
    IAdService? _service;
    // At most one retry of each kind waits at a time.
    bool _banner_retry_wait;
    bool _inter_retry_wait;

    /// <summary>The controller when there is one, without the error line of <see cref="libSingle{T}.Instance"/>:
    /// a play scene started without the title has none.</summary>
    public static libAdg? find() => Engine.Current.FindObjectOfType<libAdg>();

    protected override void Awake()
    {
        if (Instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        SceneObject.Name = "libAdg";
        admobInit();
    }

    void admobInit()
    {
        if (!gmInfo.ads_on)
        {
            Engine.Current.Trace.Write("ad", "off");
            libGame.log("advertising is off");
            return;
        }
        _service = Engine.Current.GetService<IAdService>() ?? HouseAdService.Install(Engine.Current);
        if (gmInfo.ads_fail && _service is HouseAdService house) house.FailLoads = true;
        _service.Initialize(() =>
        {
            libGame.log("advertising initialised");
            if (Instance is { } adg) adg.admobBanner(adg.admob_banner_pic);
        });
        RequestInterstitial();
    }

    /// <summary>The banner is wanted on screen (<paramref name="pic"/>) or not.</summary>
    public void admobBanner(bool pic)
    {
        admob_banner_pic = pic;
        if (_service == null) return;
        if (admob_banner_view != null)
        {
            if (pic) admob_banner_view.Show();
            else admob_banner_view.Hide();
        }
        else if (pic)
        {
            RequestBanner();
        }
    }

    void RequestBanner()
    {
        libGame.log("RequestBanner");
        var banner = _service!.CreateBanner(gmInfo.admob_banner_id, AdSize.Banner, gmInfo.ADMOB_POS_U ? AdPosition.Top : AdPosition.Bottom);
        admob_banner_view = banner;
        banner.Loaded += HandleAdLoaded;
        banner.FailedToLoad += HandleAdFailedToLoad;
        banner.Opening += () => libGame.log("banner opening");
        banner.Closed += () => libGame.log("banner closed");
        banner.Load(nowAdreq());
    }

    void HandleAdLoaded()
    {
        libGame.log("banner loaded");
        admob_banner_load = true;
        // A banner shows itself when it has loaded; the play scene may have hidden it meanwhile.
        admobBanner(admob_banner_pic);
    }

    void HandleAdFailedToLoad(AdError error)
    {
        libGame.log("banner failed to load: " + error);
        bannerRetry();
    }

    void bannerRetry()
    {
        if (_banner_retry_wait) return;
        _banner_retry_wait = true;
        libGame.waitAction(BANNER_RETRY_SEC, () =>
        {
            _banner_retry_wait = false;
            if (!libGame.networkOk())
            {
                bannerRetry();
                return;
            }
            libGame.log("banner retry");
            admob_banner_view?.Load(nowAdreq());
        });
    }

    void RequestInterstitial()
    {
        if (is_close_interstitial) admob_inter?.Destroy();
        var inter = _service!.CreateInterstitial(gmInfo.admob_inter_id);
        admob_inter = inter;
        // Reports of an interstitial already replaced are dropped.
        inter.Loaded += () => { if (inter == admob_inter) libGame.log("interstitial loaded"); };
        inter.Closed += () => { if (inter == admob_inter) HandleInterstitialClosed(); };
        inter.FailedToLoad += e => { if (inter == admob_inter) HandleInterstitialFailedToLoad(e); };
        inter.FailedToShow += e => { if (inter == admob_inter) HandleInterstitialFailedToShow(e); };
        inter.Load(nowAdreq());
        is_close_interstitial = false;
    }

    /// <summary>Shows the interstitial when the network is reachable and one has loaded, and answers true;
    /// <paramref name="act"/> then runs once, with true, when it closes. Otherwise <paramref name="act"/> runs
    /// at once with false and the answer is false.</summary>
    public bool admobInter(Action<bool>? act)
    {
        bool online = libGame.networkOk();
        if (_service != null && !online) Log.Info("no network: the game starts without the full-screen advertisement");
        if (_service != null && !inter_pic && online)
        {
            inter_pic = false;
            if (admob_inter != null && admob_inter.IsLoaded)
            {
                inter_end_act = act;
                inter_pic = true;
                admob_inter.Show();
                return true;
            }
        }
        act?.Invoke(false);
        return false;
    }

    void HandleInterstitialClosed()
    {
        libGame.log("interstitial closed");
        endInter(true);
    }

    /// <summary>A loaded interstitial that cannot be shown counts as closed: the continuation runs, with false.</summary>
    void HandleInterstitialFailedToShow(AdError error)
    {
        libGame.log("interstitial failed to show: " + error);
        endInter(false);
    }

    void endInter(bool shown)
    {
        var act = inter_end_act;
        inter_end_act = null;
        act?.Invoke(shown);
        is_close_interstitial = true;
        inter_pic = false;
        RequestInterstitial();
    }

    void HandleInterstitialFailedToLoad(AdError error)
    {
        libGame.log("interstitial failed to load: " + error);
        is_close_interstitial = true;
        interRetry();
        inter_pic = false;
        var act = inter_end_act;
        inter_end_act = null;
        act?.Invoke(false);
    }

    void interRetry()
    {
        if (_inter_retry_wait) return;
        _inter_retry_wait = true;
        libGame.log("interstitial retry in " + libGame.Num(INTER_RETRY_SEC) + " s");
        libGame.waitAction(INTER_RETRY_SEC, () =>
        {
            _inter_retry_wait = false;
            if (libGame.networkOk()) RequestInterstitial();
            else interRetry();
        });
    }

    static AdRequest nowAdreq() => new();

    public bool admobLoadOk() => admob_banner_load;

    public bool picInter() => inter_pic;
}
