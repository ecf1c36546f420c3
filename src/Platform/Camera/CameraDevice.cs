namespace LevelCrossing.Platform;

/// <summary>A camera of the machine, numbered in its back end's order (0 is the first, the default one).
/// <see cref="Handle"/> is the back end's own way to find the device again.</summary>
public sealed record CameraDevice(int Number, string Name)
{
    public object? Handle { get; init; }
}
