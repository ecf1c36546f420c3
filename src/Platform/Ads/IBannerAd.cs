namespace LevelCrossing.Platform;

/// <summary>
/// A banner of an <see cref="IAdService"/>. It becomes visible by itself each time an advertisement has
/// loaded into it, whatever <see cref="Hide"/> said before; <see cref="Show"/> and <see cref="Hide"/>
/// change what is on screen now. Load again after a failure to try once more.
/// </summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    /// <summary>The user opened the advertisement (the house banner never opens anything).</summary>
    event Action? Opening;
    /// <summary>The user came back from an opened advertisement.</summary>
    event Action? Closed;

    void Load(AdRequest request);
    void Show();
    void Hide();
    /// <summary>Takes the banner off the screen for good; it answers nothing afterwards.</summary>
    void Destroy();
}
