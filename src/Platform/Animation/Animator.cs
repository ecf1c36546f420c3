namespace LevelCrossing.Platform;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its object. It runs only while the object is active in the
/// tree and the component enabled; each time it becomes active it starts again from the entry states, with
/// triggers cleared and booleans and integers as they were. Code sets parameters and reads the current state;
/// the animator system steps it once per frame after the components' updates.
/// </summary>
public sealed class Animator : Component
{
    public AnimationController? Controller;
    /// <summary>Counts real time, which the time scale does not slow or stop.</summary>
    public bool UnscaledTime;

    struct LayerRun
    {
        public int State;
        public double Time;
        public bool Fresh;
    }

    [NotCopied] AnimationController? _builtFor;
    [NotCopied] int[] _values = Array.Empty<int>();
    [NotCopied] LayerRun[] _layers = Array.Empty<LayerRun>();
    [NotCopied] AnimatorBindings? _bindings;
    [NotCopied] internal int _systemSlot = -1;
    [NotCopied] bool _reportedNoController;

    /// <summary>Makes the run-time state for the controller (again after it was swapped).</summary>
    bool Ready()
    {
        var c = Controller;
        if (c is null) return false;
        if (ReferenceEquals(c, _builtFor)) return true;
        _builtFor = c;
        _values = new int[c.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = c.Parameters[i].Default;
        _layers = new LayerRun[c.Layers.Length];
        for (int i = 0; i < _layers.Length; i++) _layers[i].State = -1;
        _bindings = new AnimatorBindings(SceneObject, c.Paths);
        if (_systemSlot >= 0) Restart();
        return true;
    }

    protected override void OnEnable()
    {
        if (Ready()) Restart();
        else if (!_reportedNoController && SceneObject.World!.ContentFaults.Files.Count == 0)
        {
            // Where a controller file was already reported as unusable, its animators are not reported again.
            _reportedNoController = true;
            Log.Error($"'{Name}' has an Animator without a controller: it does not animate");
        }
        AnimatorSystem.Of(SceneObject.World!).Add(this);
    }

    protected override void OnDisable()
    {
        AnimatorSystem.Of(SceneObject.World!).Remove(this);
        for (int i = 0; i < _layers.Length; i++) _layers[i].State = -1;
    }

    void Restart()
    {
        var c = _builtFor!;
        for (int i = 0; i < _values.Length; i++)
            if (c.Parameters[i].Kind == AnimatorParameterKind.Trigger) _values[i] = 0;
        for (int i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerRun { State = c.Layers[i].Entry, Time = 0, Fresh = true };
        _bindings!.Rebind();
    }

    // ---- parameters ------------------------------------------------------------------------------

    public void SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 1);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1 : 0);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterKind.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool) != 0;

    /// <summary>Whether a trigger is set and not yet taken by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterKind.Trigger) != 0;

    public int GetInteger(string name) => Get(name, AnimatorParameterKind.Int);

    void Set(string name, AnimatorParameterKind kind, int value)
    {
        int i = Index(name, kind);
        if (i >= 0) _values[i] = value;
    }

    int Get(string name, AnimatorParameterKind kind)
    {
        int i = Index(name, kind);
        return i >= 0 ? _values[i] : 0;
    }

    /// <summary>The parameter's slot; −1 (reported once) when the controller has no such parameter of that kind.</summary>
    int Index(string name, AnimatorParameterKind kind)
    {
        if (!Ready()) return -1;
        var c = _builtFor!;
        int i = c.ParameterIndex(name);
        if (i < 0)
        {
            c.ReportOnce(name, $"no parameter '{name}' (asked for on '{Name}')");
            return -1;
        }
        if (c.Parameters[i].Kind != kind)
        {
            c.ReportOnce(name + "/" + kind, $"'{name}' is a {c.Parameters[i].Kind}, not a {kind} (asked for on '{Name}')");
            return -1;
        }
        return i;
    }

    // ---- state -----------------------------------------------------------------------------------

    public int LayerCount => Controller?.Layers.Length ?? 0;

    /// <summary>The current state of <paramref name="layer"/>; none while the animator does not run.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (_builtFor is not { } c || layer < 0 || layer >= _layers.Length || _layers[layer].State < 0) return default;
        var run = _layers[layer];
        var st = c.Layers[layer].States[run.State];
        float length = st.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(st.Name, st.Tag, Normalized(st, run.Time), length);
    }

    static float Normalized(AnimatorStateDef st, double time) =>
        st.Clip is { Length: > 0f } clip ? (float)(time / clip.Length) : 1f;

    /// <summary>One frame: advance time, take at most one transition per layer, then pose the objects.</summary>
    internal void Tick(double gameDelta, double realDelta)
    {
        if (_builtFor is not { } c) return;
        double dt = UnscaledTime ? realDelta : gameDelta;
        for (int l = 0; l < _layers.Length; l++)
        {
            ref var run = ref _layers[l];
            if (run.State < 0) continue;
            if (run.Fresh) run.Fresh = false;
            else run.Time += dt;
            var layer = c.Layers[l];
            if (!TryTake(layer.AnyState, layer, ref run, fromAny: true))
                TryTake(layer.States[run.State].Transitions, layer, ref run, fromAny: false);
            layer.States[run.State].Clip?.Apply(run.Time, _bindings!);
        }
    }

    bool TryTake(AnimatorTransition[] transitions, AnimatorLayerDef layer, ref LayerRun run, bool fromAny)
    {
        var st = layer.States[run.State];
        float norm = Normalized(st, run.Time);
        foreach (var t in transitions)
        {
            if (fromAny && t.To == run.State) continue;
            if (t.HasExitTime && norm + 1e-4f < t.ExitTime) continue;
            if (!Holds(t.Conditions)) continue;
            foreach (var cond in t.Conditions)
                if (_builtFor!.Parameters[cond.Parameter].Kind == AnimatorParameterKind.Trigger) _values[cond.Parameter] = 0;
            double carry = t.HasExitTime && st.Clip is { Length: > 0f } clip ? Math.Max(0, run.Time - t.ExitTime * clip.Length) : 0;
            run.State = t.To;
            run.Time = carry;
            return true;
        }
        return false;
    }

    bool Holds(AnimatorCondition[] conditions)
    {
        foreach (var cond in conditions)
            if (!cond.Holds(_values[cond.Parameter])) return false;
        return true;
    }
}
