namespace LevelCrossing.Platform;

/// <summary>Steps every running animator once per frame, after the components' updates, without allocating.
/// An animator that starts running during the step (a clip switched its object on) first moves next frame.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    readonly List<Animator?> _running = new();
    bool _holes;

    public static AnimatorSystem Of(Engine engine) => engine.System<AnimatorSystem>();

    /// <summary>Animators running now.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var a in _running) if (a is not null) n++;
            return n;
        }
    }

    internal void Add(Animator a)
    {
        if (a._systemSlot >= 0) return;
        a._systemSlot = _running.Count;
        _running.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a._systemSlot < 0) return;
        _running[a._systemSlot] = null;
        a._systemSlot = -1;
        _holes = true;
    }

    public void Step(Engine engine)
    {
        double dt = engine.Clock.DeltaTime, real = engine.Clock.UnscaledDeltaTime;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _running[i];
            if (a is null) continue;
            try { a.Tick(dt, real); }
            catch (Exception e) { engine.ReportFault(a, "animation", e); }
        }
        if (_holes) Compact();
    }

    void Compact()
    {
        _holes = false;
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var a = _running[i];
            if (a is null) continue;
            a._systemSlot = w;
            _running[w++] = a;
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
