using System.Collections;

namespace LevelCrossing.Platform;

/// <summary>Wait until the end of this frame, after the late updates.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait for seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for seconds of real time (ignores the time scale).</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A routine running on the main thread; it resumes when its current wait is over.</summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, EndOfFrame, GameTime, RealTime, Other }

    internal readonly Component? Owner;
    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal double Until;
    internal Routine? WaitingFor;
    internal long LastStepFrame = -1;

    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component? owner, IEnumerator body) { Owner = owner; Body = body; }
}

/// <summary>Steps routines: after the updates for frame and time waits, at the end of the frame for end-of-frame waits.
/// A routine stops when its owner is destroyed or its object leaves the active tree.</summary>
public sealed class RoutineScheduler
{
    readonly Engine _engine;
    readonly List<Routine> _running = new();
    readonly List<Routine> _batch = new();

    internal RoutineScheduler(Engine engine) { _engine = engine; }

    public int Count => _running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void StepFrame() => Run(endOfFrame: false);

    internal void StepEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        if (_running.Count == 0) return;
        _batch.AddRange(_running);
        var clock = _engine.Clock;
        foreach (var r in _batch)
        {
            if (!r.IsRunning) continue;
            if (r.Owner is { } o && (o._destroyed || o._removing || !o._object.ActiveInHierarchy)) { r.IsRunning = false; continue; }
            if (r.LastStepFrame == clock.FrameCount && r.Kind != Routine.WaitKind.EndOfFrame) continue;
            bool due = r.Kind switch
            {
                Routine.WaitKind.EndOfFrame => endOfFrame,
                Routine.WaitKind.NextFrame => !endOfFrame,
                Routine.WaitKind.GameTime => !endOfFrame && clock.Time >= r.Until - 1e-9,
                Routine.WaitKind.RealTime => !endOfFrame && clock.RealTime >= r.Until - 1e-9,
                _ => !endOfFrame && (r.WaitingFor is null || !r.WaitingFor.IsRunning),
            };
            if (due) Advance(r);
        }
        _batch.Clear();
        _running.RemoveAll(static r => !r.IsRunning);
    }

    void Advance(Routine r)
    {
        var clock = _engine.Clock;
        r.LastStepFrame = clock.FrameCount;
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _engine.ReportFault(r.Owner, "routine", e);
            more = false;
        }
        if (!more) { r.IsRunning = false; return; }
        switch (r.Body.Current)
        {
            case null: r.Kind = Routine.WaitKind.NextFrame; break;
            case WaitForEndOfFrame: r.Kind = Routine.WaitKind.EndOfFrame; break;
            case WaitForSeconds s: r.Kind = Routine.WaitKind.GameTime; r.Until = clock.Time + s.Seconds; break;
            case WaitForRealSeconds s: r.Kind = Routine.WaitKind.RealTime; r.Until = clock.RealTime + s.Seconds; break;
            case Routine other: r.Kind = Routine.WaitKind.Other; r.WaitingFor = other; break;
            case IEnumerator nested: r.Kind = Routine.WaitKind.Other; r.WaitingFor = Start(r.Owner, nested); break;
            default: r.Kind = Routine.WaitKind.NextFrame; break;
        }
    }
}
