namespace LevelCrossing.Platform;

/// <summary>Marks a static method without arguments that puts an assembly's process-wide state back to its
/// first values. A new <see cref="Engine"/> runs those of the assemblies it is made for, so nothing left by
/// an earlier world (in tests, benchmarks or a second window) leaks into the next one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WorldStartAttribute : Attribute;
