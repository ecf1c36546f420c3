using System.Diagnostics.CodeAnalysis;

namespace LevelCrossing.Platform;

/// <summary>
/// Base of scene objects and components. A destroyed one compares equal to null, so game code can
/// keep asking "is it none?" the way the engine it was designed for answers. Use <c>== null</c>, not
/// <c>is null</c> or <c>?.</c>, where a destroyed object must count as none.
/// </summary>
public abstract class RuntimeObject
{
    internal bool _destroyed;

    /// <summary>True once the object was removed at the end of a frame.</summary>
    public bool IsDestroyed => _destroyed;

    public static bool Alive([NotNullWhen(true)] RuntimeObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(RuntimeObject? a, RuntimeObject? b)
    {
        bool aNone = a is null || a._destroyed;
        bool bNone = b is null || b._destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(RuntimeObject? a, RuntimeObject? b) => !(a == b);

    public static implicit operator bool(RuntimeObject? o) => Alive(o);

    public override bool Equals(object? obj) => obj is RuntimeObject r ? this == r : obj is null && _destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
