namespace LevelCrossing.Platform;

/// <summary>The current state of one layer of an animator: none while the animator is not running.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>There is a current state (the animator runs and has a controller).</summary>
    public bool IsValid { get; }
    public string Name { get; }
    /// <summary>The state's tag; "" for a state without one.</summary>
    public string Tag { get; }
    /// <summary>Time in the state divided by its clip's length: 1 at the end of the first pass, growing on with loops.</summary>
    public float NormalizedTime { get; }
    /// <summary>Length of the state's clip in seconds (0 without a clip).</summary>
    public float Length { get; }

    internal AnimatorStateInfo(string name, string tag, float normalizedTime, float length)
    {
        IsValid = true; Name = name; Tag = tag; NormalizedTime = normalizedTime; Length = length;
    }

    public bool IsTag(string tag) => IsValid && string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => IsValid ? $"{Name} [{Tag}] {NormalizedTime:0.###}" : "(no state)";
}
