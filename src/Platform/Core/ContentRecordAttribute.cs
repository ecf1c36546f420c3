namespace LevelCrossing.Platform;

/// <summary>Marks a small class of plain fields that data files fill in and copies take over as a whole copy.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentRecordAttribute : Attribute;
