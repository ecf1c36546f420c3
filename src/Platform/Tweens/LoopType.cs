namespace LevelCrossing.Platform;

/// <summary>What a tween does at the end of one loop when it has more to run.</summary>
public enum LoopType
{
    /// <summary>Starts again from the start value.</summary>
    Restart,
    /// <summary>Runs back to the start value, then out again: there and back.</summary>
    Yoyo,
}
