using System.Numerics;

namespace LevelCrossing.Platform;

internal enum TweenKind { Move, Rotate, Scale, ImageAlpha, GroupAlpha, Float, Delay, Sequence }

/// <summary>One entry of a sequence: a nested tween, or a callback, at a time of the sequence's timeline.</summary>
internal struct SequenceItem
{
    public double Start;
    public TweenCore? Tween;
    public Action? Callback;
}

/// <summary>
/// The pooled body of a tween. A timeline of <see cref="Loops"/> loops of <see cref="Duration"/> seconds, moved
/// with <see cref="GoTo"/>; values are captured from the target when the timeline first moves, so relative
/// tweens start from where the target stands at that moment. Handles carry the <see cref="Version"/> they were
/// made with; releasing or killing bumps it, so an old handle never reaches a recycled body.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Slack for comparing accumulated frame times with loop ends and callback times.</summary>
    internal const double Eps = 1e-5;

    internal int Version;
    internal TweenKind Kind;
    internal SceneObject? Target;
    internal Image? Image;
    internal CanvasGroup? Group;
    /// <summary>When this one is destroyed the tween stops without calling back.</summary>
    internal RuntimeObject? Link;
    internal Action<float>? Setter;
    internal Vector3 EndValue;
    internal float From;
    internal double Duration;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool Relative;
    internal bool RealTime;
    /// <summary>The call of a delayed call, made at the end of every loop.</summary>
    internal Action? Call;
    internal Action? OnStep;
    internal Action? OnDone;
    internal readonly List<SequenceItem> Items = new();
    internal double LastGroupStart;
    internal TweenCore? Parent;

    internal bool Captured;
    internal bool Killed;
    internal bool Done;
    internal double Elapsed;
    internal int LoopsDone;
    Vector3 _start;
    Vector3 _change;
    int _pass;
    double _seqLocal;

    internal TweenCore() => Reset();

    internal void Reset()
    {
        Kind = TweenKind.Delay;
        Target = null; Image = null; Group = null; Link = null; Setter = null;
        Call = null; OnStep = null; OnDone = null; Parent = null;
        Items.Clear();
        EndValue = default; From = 0; _start = default; _change = default;
        Duration = 0; Loops = 1; LoopType = LoopType.Restart; Ease = Ease.OutQuad;
        Relative = false; RealTime = false; LastGroupStart = 0;
        Captured = false; Killed = false; Done = false; Elapsed = 0; LoopsDone = 0;
        _pass = 0; _seqLocal = -1;
    }

    internal double Total => Loops < 0 ? double.PositiveInfinity : Duration * Loops;

    internal bool Untouched => !Captured && Elapsed == 0;

    /// <summary>A tween that stands on its own: advances by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Step(double dt)
    {
        if (LinkBroken()) { Killed = true; return; }
        Elapsed += dt;
        GoTo(Elapsed, forward: true);
    }

    internal bool LinkBroken()
    {
        if (Link is not null && Link._destroyed) return true;
        if (Kind != TweenKind.Sequence) return false;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Tween is { } t && t.LinkBroken()) return true;
        return false;
    }

    /// <summary>Killed itself or through a sequence it belongs to.</summary>
    bool Stopped()
    {
        for (var c = this; c is not null; c = c.Parent)
            if (c.Killed) return true;
        return false;
    }

    /// <summary>Moves to <paramref name="to"/> seconds of the own timeline. Forward moves run the loop and
    /// completion callbacks they pass; backward moves (inside a sequence running back) only set values.</summary>
    internal void GoTo(double to, bool forward)
    {
        if (!Captured) { Capture(); Captured = true; }
        if (to < 0) to = 0;
        if (to > Total) to = Total;
        if (!forward)
        {
            int loop = Duration <= Eps ? Math.Max(0, Loops - 1) : (int)Math.Min(Math.Floor(to / Duration), Loops - 1);
            LoopsDone = loop;
            Done = false;
            Apply(loop, to - loop * Duration);
            return;
        }
        bool zeroLength = Duration <= Eps;
        int passes = 0;
        while (!Done)
        {
            if (!zeroLength && to + Eps < (LoopsDone + 1) * Duration) break;
            if (zeroLength && Loops < 0 && passes++ > 0) return; // an endless empty timeline loops once a step
            Apply(LoopsDone, Duration);
            if (Stopped()) return;
            LoopsDone++;
            Fire(Call);
            Fire(OnStep);
            if (Stopped()) return;
            if (Loops >= 0 && LoopsDone >= Loops)
            {
                Done = true;
                Fire(OnDone);
                return;
            }
        }
        if (!Done && !zeroLength) Apply(LoopsDone, to - LoopsDone * Duration);
    }

    /// <summary>Jumps to the end of the last loop (of the current loop when endless) and calls the completion.</summary>
    internal void Complete()
    {
        if (!Captured) { Capture(); Captured = true; }
        int last = Loops < 0 ? LoopsDone : Loops - 1;
        Apply(last, Duration);
        if (Stopped()) return;
        Done = true;
        Fire(OnDone);
    }

    void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Move: SetChange(Target!.LocalPosition, shortestTurn: false); break;
            case TweenKind.Rotate: SetChange(Target!.LocalEulerAngles, shortestTurn: !Relative); break;
            case TweenKind.Scale: SetChange(Target!.LocalScale, shortestTurn: false); break;
            case TweenKind.ImageAlpha: SetChange(new Vector3(Image!.Color.A, 0, 0), shortestTurn: false); break;
            case TweenKind.GroupAlpha: SetChange(new Vector3(Group!.Alpha, 0, 0), shortestTurn: false); break;
            case TweenKind.Float: SetChange(new Vector3(From, 0, 0), shortestTurn: false); break;
        }
    }

    void SetChange(Vector3 start, bool shortestTurn)
    {
        _start = start;
        if (Relative) { _change = EndValue; return; }
        _change = EndValue - start;
        if (shortestTurn) _change = new Vector3(Shortest(_change.X), Shortest(_change.Y), Shortest(_change.Z));
    }

    /// <summary>The same turn taken the short way round: −180 to 180 degrees.</summary>
    static float Shortest(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }

    /// <summary>Sets the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    void Apply(int loop, double local)
    {
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (Kind == TweenKind.Sequence) { ApplySequence(loop, backward ? Duration - local : local); return; }
        if (Kind == TweenKind.Delay) return;
        float p = Duration <= Eps ? 1f : (float)Math.Clamp(local / Duration, 0, 1);
        if (backward) p = 1f - p;
        float e = Easing.Evaluate(Ease, p);
        // An absolute turn ends on the angles asked for, not on an equal angle a turn away.
        var v = e == 1f && Kind == TweenKind.Rotate && !Relative ? EndValue : _start + _change * e;
        switch (Kind)
        {
            case TweenKind.Move: Target!.LocalPosition = v; break;
            case TweenKind.Rotate: Target!.LocalEulerAngles = v; break;
            case TweenKind.Scale: Target!.LocalScale = v; break;
            case TweenKind.ImageAlpha: Image!.Color = Image.Color.WithAlpha(Math.Clamp(v.X, 0f, 1f)); break;
            case TweenKind.GroupAlpha: Group!.Alpha = v.X; break;
            case TweenKind.Float: Fire(Setter, v.X); break;
        }
    }

    // ---- sequences ---------------------------------------------------------------------------------

    void ApplySequence(int pass, double t)
    {
        if (pass != _pass)
        {
            _pass = pass;
            bool backward = LoopType == LoopType.Yoyo && (pass & 1) == 1;
            if (backward) _seqLocal = Duration;
            else
            {
                if (LoopType == LoopType.Restart) RewindChildren();
                _seqLocal = -1;
            }
        }
        UpdateChildren(_seqLocal, t);
        _seqLocal = t;
    }

    void UpdateChildren(double from, double to)
    {
        if (to >= from)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                var it = Items[i];
                if (it.Tween is not { } c)
                {
                    if (it.Start > from + Eps && it.Start <= to + Eps)
                    {
                        Fire(it.Callback);
                        if (Stopped()) return;
                    }
                    continue;
                }
                double s = it.Start;
                if (c.Done || to + Eps < s) continue;
                c.GoTo(to - s, forward: true);
                if (Stopped()) return;
            }
            return;
        }
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            if (Items[i].Tween is not { } c) continue;
            double s = Items[i].Start;
            if (from + Eps < s || (c.Done && to - s >= c.Total)) continue;
            c.GoTo(to - s, forward: false);
        }
    }

    void RewindChildren()
    {
        for (int i = Items.Count - 1; i >= 0; i--)
            if (Items[i].Tween is { Captured: true } c) c.Rewind();
    }

    void Rewind()
    {
        if (Kind == TweenKind.Sequence)
        {
            RewindChildren();
            _pass = 0;
            _seqLocal = -1;
        }
        else Apply(0, 0);
        LoopsDone = 0;
        Done = false;
    }

    // ---- callbacks -----------------------------------------------------------------------------------

    static void Fire(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Engine.Current.ReportFault(null, "tween callback", e); }
    }

    static void Fire(Action<float>? a, float v)
    {
        if (a is null) return;
        try { a(v); }
        catch (Exception e) { Engine.Current.ReportFault(null, "tween setter", e); }
    }
}
