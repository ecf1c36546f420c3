namespace LevelCrossing.Platform;

/// <summary>
/// The life of a component, in one place. A component is made on an object (dormant, or in a world).
/// In a world, the first time its object is active in the tree it is woken (Awake, once). Whenever it is
/// enabled on an active object it gets OnEnable and, until it has started, waits for the next frame's
/// start pass; Start runs there only if it is still active and enabled (else when it is next enabled).
/// It steps (Update, LateUpdate) while started, enabled, active and not being removed. Disabling or
/// deactivating calls OnDisable. Destroying marks it as being removed at once (it stops stepping and
/// finds no longer see it); at the end of the frame it gets OnDisable, OnDestroy (if it was woken) and
/// is destroyed, comparing equal to null from then on.
/// </summary>
public abstract partial class Component
{
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enableCalled;
    internal bool _removing;
    /// <summary>Cached "would step this frame": started, enabled, in an active tree, not being removed.</summary>
    internal bool _runnable;

    /// <summary>Whether the finds and the drawing still see it: not destroyed and not being removed.</summary>
    internal bool IsLive => !_destroyed && !_removing;

    /// <summary>Its object became active in the tree, or it was enabled there.</summary>
    internal void Activate(Engine world)
    {
        if (!IsLive || !_object._activeInHierarchy) return;
        if (!_awoken)
        {
            _awoken = true;
            try { RunAwake(); } catch (Exception e) { world.ReportFault(this, "Awake", e); }
        }
        if (_enabled && !_enableCalled && _object._activeInHierarchy && !_removing)
        {
            _enableCalled = true;
            try { RunOnEnable(); } catch (Exception e) { world.ReportFault(this, "OnEnable", e); }
            if (!_started) world.QueueStart(this);
        }
        UpdateRunnable();
    }

    /// <summary>Its object left the active tree, or it was disabled.</summary>
    internal void Deactivate(Engine world)
    {
        if (_enableCalled)
        {
            _enableCalled = false;
            try { RunOnDisable(); } catch (Exception e) { world.ReportFault(this, "OnDisable", e); }
        }
        UpdateRunnable();
    }

    /// <summary>The start pass: runs Start once if it is still active and enabled.</summary>
    internal void TryStart(Engine world)
    {
        if (_started || !IsLive || !IsActiveAndEnabled) return;
        _started = true;
        try { RunStart(); } catch (Exception e) { world.ReportFault(this, "Start", e); }
        UpdateRunnable();
    }

    /// <summary>Destroy was asked for: it stops stepping now and is removed at the end of the frame.</summary>
    internal void MarkRemoving()
    {
        _removing = true;
        _runnable = false;
    }

    /// <summary>The end-of-frame removal.</summary>
    internal void Remove(Engine world)
    {
        if (_destroyed) return;
        _removing = true;
        Deactivate(world);
        if (_awoken) try { RunOnDestroy(); } catch (Exception e) { world.ReportFault(this, "OnDestroy", e); }
        _destroyed = true;
        _runnable = false;
    }

    void UpdateRunnable() =>
        _runnable = _started && _enabled && _enableCalled && IsLive && _object._activeInHierarchy;
}
