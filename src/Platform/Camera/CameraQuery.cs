namespace LevelCrossing.Platform;

/// <summary>The cameras found when the query was made and which one is current (the first to begin with);
/// the current one is none when the index lies beyond the list.</summary>
public sealed class CameraQuery
{
    public CameraQuery(IReadOnlyList<CameraDevice> devices) { Devices = devices; }

    public IReadOnlyList<CameraDevice> Devices { get; }
    public int Index { get; set; }
    public CameraDevice? Current => (uint)Index < (uint)Devices.Count ? Devices[Index] : null;
}
