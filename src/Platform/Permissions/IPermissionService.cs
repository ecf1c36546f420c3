namespace LevelCrossing.Platform;

/// <summary>The system's runtime permissions, by name: whether one is granted, and asking for it.</summary>
public interface IPermissionService
{
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks for <paramref name="permission"/>; exactly one of the handlers of <paramref name="callbacks"/>
    /// runs, later, on the main thread, with the permission's name.</summary>
    void RequestUserPermission(string permission, PermissionCallbacks callbacks);
}
