namespace LevelCrossing.Platform;

/// <summary>
/// A full-screen advertisement of an <see cref="IAdService"/>, shown once: load it, ask whether it has
/// loaded, show it above the game (which sees no input meanwhile), and destroy it when spent.
/// </summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    /// <summary>The advertisement was on screen and is gone; the game has the screen back.</summary>
    event Action? Closed;
    /// <summary>A loaded advertisement could not be put on screen.</summary>
    event Action<AdError>? FailedToShow;

    bool IsLoaded { get; }
    void Load(AdRequest request);
    void Show();
    void Destroy();
}
