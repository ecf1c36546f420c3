namespace LevelCrossing.Platform;

/// <summary>The handlers of one permission request; each is called with the permission's name.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;
    public event Action<string>? PermissionDenied;
    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void Grant(string permission) => PermissionGranted?.Invoke(permission);
    internal void Deny(string permission) => PermissionDenied?.Invoke(permission);
    internal void DenyForGood(string permission) => PermissionDeniedAndDontAskAgain?.Invoke(permission);
}
