namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>White noise from a seeded xorshift generator, so every build renders the same bytes.</summary>
public sealed class NoiseSource
{
    ulong _state;

    public NoiseSource(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (_state >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>A stable seed from a text and a number (FNV-1a), independent of the runtime's string hashing.</summary>
    public static ulong Seed(string text, int number)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
            hash = (hash ^ c) * 1099511628211UL;
        return (hash ^ (ulong)number) * 1099511628211UL;
    }
}
