using System.Collections;

namespace LevelCrossing.Screens;

/// <summary>
/// A one-shot camera permission check: a frame after it starts it counts the cameras, asks for the permission
/// when it is not granted yet, and calls back exactly once: granted (the count is stored) or refused.
/// A machine without a camera is refused at once: camera mode would have nothing to show.
/// </summary>
public sealed class pCamChk : Component
{
    public const string PERMISSION_CAMERA = Permissions.Camera;

    public const string ERR_MSG_DENIED_EN = "If you want to use the camera, touch the camera button again and answer \"Yes\" to allow access to the camera.";
    public const string ERR_MSG_NOCAM_EN = "No camera was found. If you want to use the camera, connect one to this computer and touch the camera button again.";

    Action end_cb = static () => { };
    Action error_cb = static () => { };
    bool _answered;
    bool _no_camera;

    public void actionSet(Action _end_cb, Action _error_cb)
    {
        end_cb = _end_cb;
        error_cb = _error_cb;
    }

    protected override void Start() => StartRoutine(check());

    IEnumerator check()
    {
        yield return null;
        var world = Engine.Current;
        if (CameraService.Of(world).Devices.Count == 0)
        {
            _no_camera = true;
            Log.Info("camera check: no camera was found");
            answer(false);
            yield break;
        }
        var permissions = Permissions.Of(world);
        if (permissions.HasUserAuthorizedPermission(PERMISSION_CAMERA))
        {
            PermissionCallbacks_PermissionGranted(PERMISSION_CAMERA);
            yield break;
        }
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += PermissionCallbacks_PermissionGranted;
        callbacks.PermissionDenied += PermissionCallbacks_PermissionDenied;
        callbacks.PermissionDeniedAndDontAskAgain += PermissionCallbacks_PermissionDenied;
        permissions.RequestUserPermission(PERMISSION_CAMERA, callbacks);
    }

    public void PermissionCallbacks_PermissionGranted(string permissionName)
    {
        if (_answered) return;
        paramDat.cameraNum_Set(CameraService.Of(Engine.Current).Devices.Count);
        answer(true);
    }

    public void PermissionCallbacks_PermissionDenied(string permissionName) => answer(false);

    /// <summary>What the error panel says after a refusal, in the device language: no camera, or not allowed and how to allow it.</summary>
    public string errorMsg() => Catalogue.Current.Text(_no_camera ? ERR_MSG_NOCAM_EN : ERR_MSG_DENIED_EN);

    void answer(bool granted)
    {
        // An answer that comes after the title let the checker go has nobody left to tell.
        if (_answered || IsDestroyed) return;
        _answered = true;
        if (granted) end_cb(); else error_cb();
    }
}
