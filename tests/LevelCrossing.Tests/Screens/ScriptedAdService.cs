/*
 * Takes the place of the advertising service in tests: it records what the game creates and asks
 * for, and it answers only when the test calls CompleteInit, Answer or Close. Those answers, and a
 * failed show, are queued through the engine's Post, so a test must step frames before it can see
 * their effect. The lists keep the ads in the order they were made, so a replacement for Inters[0]
 * is found at Inters[1].
 */
namespace LevelCrossing.Tests.Screens;

/// <summary>An advertising service whose every answer the test gives by hand: initialisation, each load's
/// success or failure, a failure to show, a close. Answers arrive on the next frame, as a service's do.</summary>
internal sealed class ScriptedAdService : IAdService
{
    readonly Engine _world;
    public readonly List<Action> Inits = new();
    public readonly List<Banner> Banners = new();
    public readonly List<Inter> Inters = new();

    public ScriptedAdService(Engine world) => _world = world;

    public void Initialize(Action completed) => Inits.Add(completed);

    /// <summary>
    /// The list is walked when the posted action runs, so an Initialize made in between is answered
    /// too. A callback must not call Initialize itself: List.ForEach throws if the list changes
    /// under it.
    /// </summary>
    public void CompleteInit() => _world.Post(() => Inits.ForEach(a => a()));

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new Banner(_world);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new Inter(_world);
        Inters.Add(i);
        return i;
    }

    internal sealed class Banner(Engine world) : IBannerAd
    {
        public int Loads;
        public bool Visible = true;
        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public void Load(AdRequest request) => Loads++;
        public void Show() => Visible = true;
        public void Hide() => Visible = false;
        public void Destroy() { }

        /// <summary>A load answers; a loaded banner shows itself, as a service's banner does.</summary>
        public void Answer(bool ok) => world.Post(() =>
        {
            if (!ok) { FailedToLoad?.Invoke(new AdError(AdError.NetworkError, "offline")); return; }
            // Set before Loaded is raised, so that a handler which hides the banner has the last
            // word.
            Visible = true;
            Loaded?.Invoke();
        });
    }

    internal sealed class Inter(Engine world) : IInterstitialAd
    {
        public int Loads, Shows;
        public bool HasLoaded, Destroyed, FailShow;
        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Closed;
        public event Action<AdError>? FailedToShow;
        /// <summary>
        /// One use only: the first Show ends it, even a show that fails, while HasLoaded stays
        /// true.
        /// </summary>
        public bool IsLoaded => HasLoaded && Shows == 0 && !Destroyed;
        public void Load(AdRequest request) => Loads++;
        public void Destroy() => Destroyed = true;

        public void Show()
        {
            Shows++;
            // A show that works raises nothing here; its end comes from Close. FailShow is read at
            // this moment, so set it before the show.
            if (FailShow) world.Post(() => FailedToShow?.Invoke(new AdError(AdError.InternalError, "cannot show")));
        }

        public void Answer(bool ok) => world.Post(() =>
        {
            if (!ok) { FailedToLoad?.Invoke(new AdError(AdError.NoFill, "no fill")); return; }
            HasLoaded = true;
            Loaded?.Invoke();
        });

        public void Close() => world.Post(() => Closed?.Invoke());
    }
}
