namespace LevelCrossing.Platform;

/// <summary>Marks a static method without arguments that runs once at start-up, before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeFirstSceneAttribute : Attribute;
