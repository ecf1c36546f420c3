namespace LevelCrossing.Platform;

/// <summary>Marks a component field that a copy of the object does not take over (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
