namespace LevelCrossing.Platform;

/// <summary>
/// An advertising service as a mobile advertising network offers it: initialisation, a banner and an
/// interstitial made from unit identifiers. Every callback and event of the service and of its
/// advertisements reaches the game on the main thread (an adapter of a network that reports on other
/// threads hands its reports over with <see cref="Engine.Post"/>), never inside the call that caused it.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs once, later, when it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>A banner of the given size at the given edge of the screen; nothing loads until <see cref="IBannerAd.Load"/>.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>A full-screen advertisement; nothing loads until <see cref="IInterstitialAd.Load"/>.</summary>
    IInterstitialAd CreateInterstitial(string unitId);
}
