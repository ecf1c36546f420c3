namespace LevelCrossing.Platform;

/// <summary>The permission names the game asks for, and the permission service of a world.</summary>
public static class Permissions
{
    /// <summary>The camera permission, under the name a phone's system knows it by.</summary>
    public const string Camera = "android.permission.CAMERA";

    /// <summary>The permissions of <paramref name="engine"/>: a desktop has no system prompt, so a world that
    /// was given none asks the parent itself (<see cref="AskingPermissions"/>).</summary>
    public static IPermissionService Of(Engine engine)
    {
        if (engine.GetService<IPermissionService>() is { } service) return service;
        var asking = new AskingPermissions(engine);
        engine.SetService<IPermissionService>(asking);
        return asking;
    }
}
