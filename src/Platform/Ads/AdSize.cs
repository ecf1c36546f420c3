namespace LevelCrossing.Platform;

/// <summary>Where a banner sits.</summary>
public enum AdPosition { Bottom, Top }

/// <summary>A banner's size in units of the 960 × 640 master layout.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The service's standard banner.</summary>
    public static readonly AdSize Banner = new(640, 100);
}
