namespace LevelCrossing.Platform;

/// <summary>
/// Steps the running tweens once per frame, after the components' updates. Tweens come from a pool and go back
/// to it when they end, so steady play allocates nothing. A tween made during this step (in a callback) first
/// moves on the next frame.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    readonly List<TweenCore> _active = new();
    readonly Stack<TweenCore> _pool = new();

    /// <summary>The tweens of the running world.</summary>
    public static TweenSystem Current => Engine.Current.System<TweenSystem>();

    /// <summary>Tweens that stand on their own and have not ended (sequences count once).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active)
                if (c.Parent is null && !c.Killed && !c.Done) n++;
            return n;
        }
    }

    internal TweenCore Rent(TweenKind kind)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.Kind = kind;
        _active.Add(c);
        return c;
    }

    public void Step(Engine engine)
    {
        double dt = engine.Clock.DeltaTime, real = engine.Clock.UnscaledDeltaTime;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.Parent is not null || c.Killed || c.Done) continue;
            c.Step(c.RealTime ? real : dt);
        }
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Parent is not null) continue; // owned by its sequence now
            if (c.Killed || c.Done) { Release(c); continue; }
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    void Release(TweenCore c)
    {
        foreach (var it in c.Items)
            if (it.Tween is { } child) Release(child);
        c.Version++;
        c.Reset();
        _pool.Push(c);
    }
}
