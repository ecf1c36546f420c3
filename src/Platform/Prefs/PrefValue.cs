/*
 * Holds one value with a tag for its type; the factories leave the other fields at zero or null,
 * so equality can compare them all, which Preferences relies on to skip unchanged writes.
 */
namespace LevelCrossing.Platform;

/// <summary>One stored preference: an integer, a floating-point number or a text.</summary>
internal readonly struct PrefValue : IEquatable<PrefValue>
{
    public enum Kinds : byte { Int, Float, Text }

    public readonly Kinds Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    PrefValue(Kinds kind, int i, float f, string? t) { Kind = kind; Int = i; Float = f; Text = t; }

    public static PrefValue Of(int v) => new(Kinds.Int, v, 0, null);
    public static PrefValue Of(float v) => new(Kinds.Float, 0, v, null);
    public static PrefValue Of(string v) => new(Kinds.Text, 0, 0, v);

    /// <summary>
    /// The kind counts too: 1 and 1f differ, so storing one over the other is a change.
    /// </summary>
    public bool Equals(PrefValue o) => Kind == o.Kind && Int == o.Int && Float.Equals(o.Float) && Text == o.Text;
    public override bool Equals(object? obj) => obj is PrefValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, Float, Text);
}
