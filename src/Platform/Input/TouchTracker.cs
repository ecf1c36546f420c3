using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// Turns pointer events (mouse, fingers, scripts) into the per-frame touch list: a new touch is listed
/// as began, then moved or stationary each frame, then once as ended (or cancelled) before it goes.
/// Events may arrive from any thread; <see cref="BuildFrame"/> runs on the main thread once per frame.
/// </summary>
public sealed class TouchTracker
{
    enum Kind { Down, Move, Up, Cancel }

    readonly record struct PointerEvent(Kind Kind, int Finger, Vector2 Position);

    sealed class Active
    {
        public int Finger;
        public Vector2 Position, LastFramePosition;
        public TouchPhase Phase;
        public bool Ending, Canceling, New;
    }

    readonly object _gate = new();
    readonly List<PointerEvent> _events = new();
    readonly List<PointerEvent> _batch = new();
    readonly List<PointerEvent> _deferred = new();
    readonly HashSet<int> _deferredFingers = new();
    readonly List<Active> _active = new();
    readonly List<Touch> _frame = new();
    readonly Stack<Active> _pool = new();

    public void Down(int finger, Vector2 position) => Add(new(Kind.Down, finger, position));
    public void Move(int finger, Vector2 position) => Add(new(Kind.Move, finger, position));
    public void Up(int finger, Vector2 position) => Add(new(Kind.Up, finger, position));
    public void Cancel(int finger) => Add(new(Kind.Cancel, finger, default));

    void Add(PointerEvent e) { lock (_gate) _events.Add(e); }

    /// <summary>The touches of the next frame, in the order they came down.</summary>
    public IReadOnlyList<Touch> BuildFrame()
    {
        // Touches that ended last frame are gone now.
        for (int i = _active.Count - 1; i >= 0; i--)
            if (_active[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) { _pool.Push(_active[i]); _active.RemoveAt(i); }

        foreach (var a in _active) { a.LastFramePosition = a.Position; a.New = false; }

        // Presses that had to wait come first, then what arrived since the last frame.
        _batch.AddRange(_deferred);
        _deferred.Clear();
        _deferredFingers.Clear();
        lock (_gate) { _batch.AddRange(_events); _events.Clear(); }
        foreach (var e in _batch)
        {
            if (_deferredFingers.Contains(e.Finger)) { _deferred.Add(e); continue; }
            var a = Find(e.Finger);
            switch (e.Kind)
            {
                case Kind.Down:
                    if (a is not null && !a.Ending && !a.Canceling) { a.Position = e.Position; break; }
                    if (a is not null)
                    {
                        // Lifted and pressed again before the lift was seen: the new press (and what follows it)
                        // waits until the lifted touch has been listed as ended and is gone.
                        _deferred.Add(e);
                        _deferredFingers.Add(e.Finger);
                        break;
                    }
                    a = _pool.Count > 0 ? _pool.Pop() : new Active();
                    a.Finger = e.Finger; a.Position = a.LastFramePosition = e.Position;
                    a.Ending = a.Canceling = false; a.New = true; a.Phase = TouchPhase.Began;
                    _active.Add(a);
                    break;
                case Kind.Move:
                    if (a is not null && !a.Ending) a.Position = e.Position;
                    break;
                case Kind.Up:
                    if (a is not null) { a.Position = e.Position; a.Ending = true; }
                    break;
                case Kind.Cancel:
                    if (a is not null) a.Canceling = true;
                    break;
            }
        }
        _batch.Clear();

        _frame.Clear();
        foreach (var a in _active)
        {
            if (a.New) a.Phase = TouchPhase.Began;
            else if (a.Canceling) a.Phase = TouchPhase.Canceled;
            else if (a.Ending) a.Phase = TouchPhase.Ended;
            else a.Phase = a.Position != a.LastFramePosition ? TouchPhase.Moved : TouchPhase.Stationary;
            _frame.Add(new Touch(a.Finger, a.Position, a.Position - a.LastFramePosition, a.Phase));
        }
        return _frame;
    }

    Active? Find(int finger)
    {
        foreach (var a in _active) if (a.Finger == finger) return a;
        return null;
    }
}
