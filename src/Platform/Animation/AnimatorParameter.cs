namespace LevelCrossing.Platform;

public enum AnimatorParameterKind
{
    /// <summary>Set by code, cleared by the transition that takes it.</summary>
    Trigger,
    /// <summary>Keeps its value until it is changed.</summary>
    Bool,
    Int,
}

/// <summary>A parameter of a controller: its name, kind and the value it starts with.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterKind Kind { get; }
    /// <summary>The starting value; booleans and triggers as 0 or 1.</summary>
    public int Default { get; }

    internal AnimatorParameter(string name, AnimatorParameterKind kind, int defaultValue)
    {
        Name = name; Kind = kind; Default = defaultValue;
    }
}
