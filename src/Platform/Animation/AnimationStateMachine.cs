namespace LevelCrossing.Platform;

internal enum ConditionOp { IsSet, IsClear, Equal, NotEqual, Greater, Less, GreaterOrEqual, LessOrEqual }

/// <summary>One test of a transition on one parameter.</summary>
internal readonly struct AnimatorCondition
{
    public readonly int Parameter;
    public readonly ConditionOp Op;
    public readonly int Value;

    public AnimatorCondition(int parameter, ConditionOp op, int value) { Parameter = parameter; Op = op; Value = value; }

    public bool Holds(int v) => Op switch
    {
        ConditionOp.IsSet => v != 0,
        ConditionOp.IsClear => v == 0,
        ConditionOp.Equal => v == Value,
        ConditionOp.NotEqual => v != Value,
        ConditionOp.Greater => v > Value,
        ConditionOp.Less => v < Value,
        ConditionOp.GreaterOrEqual => v >= Value,
        _ => v <= Value,
    };
}

/// <summary>A way from one state to another: all conditions hold and, with an exit time, the clip has played that far.</summary>
internal sealed class AnimatorTransition
{
    public int To;
    public AnimatorCondition[] Conditions = Array.Empty<AnimatorCondition>();
    public bool HasExitTime;
    /// <summary>In clip lengths: 1 is the end of the clip's first pass.</summary>
    public float ExitTime;
}

internal sealed class AnimatorStateDef
{
    public string Name = "";
    public string Tag = "";
    public AnimationClip? Clip;
    public AnimatorTransition[] Transitions = Array.Empty<AnimatorTransition>();
}

/// <summary>A layer: its states, the one it starts in, and transitions taken from whichever state is current.</summary>
internal sealed class AnimatorLayerDef
{
    public string Name = "";
    public AnimatorStateDef[] States = Array.Empty<AnimatorStateDef>();
    public int Entry;
    public AnimatorTransition[] AnyState = Array.Empty<AnimatorTransition>();
}
