namespace LevelCrossing.Platform;

/// <summary>A machine without a camera: the headless default.</summary>
public sealed class NoCameras : CameraService
{
    public override IReadOnlyList<CameraDevice> Devices => [];

    protected internal override void Open(CameraFeed feed) => feed.Fail("there is no camera");

    protected internal override void Close(CameraFeed feed) { }
}
