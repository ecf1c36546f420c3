namespace LevelCrossing.Platform;

/// <summary>
/// The desktop's stand-in for a phone's camera permission: the first request asks the parent in the two-button
/// dialog, in the device language. "Yes" is remembered in the preferences (a key of its own, beside the saved
/// game data) like a phone's grant, so later requests pass without a question; "No" refuses this request only.
/// <see cref="Withdraw"/> (the command line's --forget-camera-permission) forgets the grant.
/// Permissions other than the camera are never granted: nothing here could grant them.
/// </summary>
public sealed class AskingPermissions : IPermissionService
{
    /// <summary>The preferences key that holds the grant (1).</summary>
    public const string GrantKey = "camera_permission";

    // Each sentence starts a line of its own; the dialog wraps the longer ones to its board.
    public const string TitleEn = "Camera";
    public const string QuestionEn = "The camera picture will be shown behind the level crossing.\nIt is only shown on this computer's screen: it is never recorded or sent anywhere.\nMay the camera be used?";

    readonly Engine _engine;
    readonly List<PermissionCallbacks> _waiting = new();

    public AskingPermissions(Engine engine) { _engine = engine; }

    public bool HasUserAuthorizedPermission(string permission) =>
        permission == Permissions.Camera && Prefs.Current.GetInt(GrantKey) == 1;

    public void RequestUserPermission(string permission, PermissionCallbacks callbacks)
    {
        if (permission != Permissions.Camera)
        {
            Log.Info($"permission '{permission}' cannot be granted on this machine");
            _engine.Post(() => callbacks.Deny(permission));
            return;
        }
        if (HasUserAuthorizedPermission(permission))
        {
            _engine.Post(() => callbacks.Grant(permission));
            return;
        }
        _waiting.Add(callbacks);
        if (_waiting.Count > 1) return; // the question is open already; its answer serves every request
        var texts = Catalogue.Current;
        _engine.Service<IDialogService>().Show(texts.Text(TitleEn), texts.Text(QuestionEn),
            texts.Text(Catalogue.Yes), texts.Text(Catalogue.No), Answered);
    }

    void Answered(bool yes)
    {
        if (yes)
        {
            Prefs.Current.SetInt(GrantKey, 1);
            Prefs.Current.Save();
        }
        _engine.Trace.Write("camera", yes ? "permission granted" : "permission refused");
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var c in waiting)
            if (yes) c.Grant(Permissions.Camera); else c.Deny(Permissions.Camera);
    }

    /// <summary>Forgets a remembered grant in <paramref name="prefs"/>: the next camera check asks again.</summary>
    public static void Withdraw(Preferences prefs)
    {
        if (!prefs.HasKey(GrantKey)) return;
        prefs.DeleteKey(GrantKey);
        prefs.Save();
        Log.Info("the camera permission was withdrawn: the next camera check asks again");
    }
}
