using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// A handle of a running tween: a move, turn, scale or fade of a target over seconds, a delayed call, or a
/// sequence of those with waits and callbacks. Made by the static starters, set up with the fluent setters
/// in the same frame, stepped after the components' updates in game time (or real time), eased out-quadratic
/// unless told otherwise. A handle whose tween has ended (completed, killed, target destroyed) is inactive and
/// ignores every call; the default handle is none.
/// </summary>
public readonly struct Tween
{
    readonly TweenCore? _core;
    readonly int _version;

    Tween(TweenCore core) { _core = core; _version = core.Version; }

    TweenCore? Live => _core is { } c && c.Version == _version && !c.Killed ? c : null;

    /// <summary>Still running: not completed, killed or stopped by a destroyed target.</summary>
    public bool IsActive => Live is { Done: false };

    // ---- starters --------------------------------------------------------------------------------

    /// <summary>Local position to <paramref name="to"/> (by it, with <see cref="SetRelative"/>).</summary>
    public static Tween Move(SceneObject? obj, Vector3 to, float seconds) => OnObject(TweenKind.Move, obj, to, seconds);

    /// <summary>Local rotation angles (degrees) to <paramref name="to"/> the shortest way round; with
    /// <see cref="SetRelative"/> by exactly <paramref name="to"/>, whole turns included.</summary>
    public static Tween Rotate(SceneObject? obj, Vector3 to, float seconds) => OnObject(TweenKind.Rotate, obj, to, seconds);

    public static Tween Scale(SceneObject? obj, Vector3 to, float seconds) => OnObject(TweenKind.Scale, obj, to, seconds);

    /// <summary>The opacity of the image's colour, the colour itself unchanged.</summary>
    public static Tween Fade(Image? image, float alpha, float seconds) => Opacity(TweenKind.ImageAlpha, image, alpha, seconds);

    /// <summary>The opacity of a group.</summary>
    public static Tween Fade(CanvasGroup? group, float alpha, float seconds) => Opacity(TweenKind.GroupAlpha, group, alpha, seconds);

    /// <summary>Any float: <paramref name="set"/> gets the value from <paramref name="from"/> to <paramref name="to"/> each frame.</summary>
    public static Tween Float(float from, float to, float seconds, Action<float> set)
    {
        var c = Make(TweenKind.Float, seconds, null);
        c.From = from;
        c.EndValue = new Vector3(to, 0, 0);
        c.Setter = set;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="call"/> after <paramref name="seconds"/>; with <see cref="SetLoops"/> it
    /// calls again every <paramref name="seconds"/>, endlessly with −1.</summary>
    public static Tween DelayedCall(float seconds, Action call, bool realTime = false)
    {
        var c = Make(TweenKind.Delay, seconds, null);
        c.Call = call;
        c.RealTime = realTime;
        return new Tween(c);
    }

    /// <summary>An empty sequence: fill it with <see cref="Append"/>, <see cref="Join"/>,
    /// <see cref="AppendInterval"/> and <see cref="AppendCallback"/> in the frame it is made.</summary>
    public static Tween Sequence() => new(Make(TweenKind.Sequence, 0, null));

    static Tween OnObject(TweenKind kind, SceneObject? obj, Vector3 to, float seconds)
    {
        if (!Known(obj, kind)) return default;
        var c = Make(kind, seconds, obj);
        c.Target = obj;
        c.EndValue = to;
        return new Tween(c);
    }

    static Tween Opacity(TweenKind kind, Component? target, float alpha, float seconds)
    {
        if (!Known(target, kind)) return default;
        var c = Make(kind, seconds, target);
        c.Image = target as Image;
        c.Group = target as CanvasGroup;
        c.EndValue = new Vector3(alpha, 0, 0);
        return new Tween(c);
    }

    static bool Known(RuntimeObject? target, TweenKind kind)
    {
        if (RuntimeObject.Alive(target)) return true;
        Log.Error($"a {kind} tween was asked for a missing target: nothing moves");
        return false;
    }

    static TweenCore Make(TweenKind kind, float seconds, RuntimeObject? link)
    {
        var c = TweenSystem.Current.Rent(kind);
        c.Duration = Math.Max(0f, seconds);
        c.Link = link;
        return c;
    }

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="loops"/> times (−1: endlessly), restarting or there and back.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>The target value is an amount added to the value the target has when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>Counts real time, which the time scale does not slow or stop.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } c) c.RealTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to an object: once that is destroyed the tween stops without calling back.
    /// Tweens of an object or component are tied to it already.</summary>
    public Tween SetLink(RuntimeObject? owner)
    {
        if (Live is { } c) c.Link = owner;
        return this;
    }

    /// <summary>Called at the end of every loop, the last included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        if (Live is { } c) c.OnStep = callback;
        return this;
    }

    /// <summary>Called once when the last loop ends (never for endless loops, unless killed with completion).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.OnDone = callback;
        return this;
    }

    // ---- sequences -------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="tween"/> after everything already in this sequence.</summary>
    public Tween Append(Tween tween)
    {
        if (Open() is { } s && Adoptable(s, tween) is { } t)
        {
            s.LastGroupStart = s.Duration;
            Place(s, t, s.Duration);
        }
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last appended one.</summary>
    public Tween Join(Tween tween)
    {
        if (Open() is { } s && Adoptable(s, tween) is { } t) Place(s, t, s.LastGroupStart);
        return this;
    }

    public Tween AppendInterval(float seconds)
    {
        if (Open() is { } s) s.Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its present end.</summary>
    public Tween AppendCallback(Action callback)
    {
        if (Open() is { } s) s.Items.Add(new SequenceItem { Start = s.Duration, Callback = callback });
        return this;
    }

    TweenCore? Open()
    {
        if (Live is not { } s) return null;
        if (s.Kind != TweenKind.Sequence) throw new InvalidOperationException("only a sequence takes appended steps");
        if (!s.Untouched) throw new InvalidOperationException("a sequence takes steps only before it starts running");
        return s;
    }

    static TweenCore? Adoptable(TweenCore seq, Tween tween)
    {
        if (tween.Live is not { } t) return null;
        if (ReferenceEquals(t, seq) || t.Parent is not null || !t.Untouched)
            throw new ArgumentException("a sequence takes only a new tween of its own, not yet running");
        if (t.Loops < 0) throw new ArgumentException("an endless tween cannot be part of a sequence");
        return t;
    }

    static void Place(TweenCore seq, TweenCore t, double start)
    {
        t.Parent = seq;
        seq.Items.Add(new SequenceItem { Start = start, Tween = t });
        seq.Duration = Math.Max(seq.Duration, start + t.Total);
    }

    // ---- ending ----------------------------------------------------------------------------------

    /// <summary>Stops the tween where it stands and calls nothing; with <paramref name="complete"/> it first jumps to
    /// its end and calls its completion. A tween inside a sequence is stopped through its sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c || c.Parent is not null || c.Done) return;
        if (complete && !c.LinkBroken()) c.Complete();
        c.Killed = true;
    }
}
