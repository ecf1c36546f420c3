namespace LevelCrossing.Desktop;

/// <summary>
/// Keeps one line that comes over and over (a fault repeated every frame) from filling the log file and pushing
/// its history out. Of the same line, the first <see cref="Burst"/> copies within a <see cref="Window"/> are
/// written; the further ones are only counted, and when the window is over one line says how many there were.
/// While the line keeps coming, that count is all that is written of it, once a window.
/// </summary>
internal sealed class LogFlood
{
    public const int Burst = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    sealed class Seen
    {
        public DateTimeOffset Since;
        public int Written, Counted;
    }

    readonly Dictionary<string, Seen> _seen = new(StringComparer.Ordinal);
    readonly List<string> _due = new();

    /// <summary>Whether <paramref name="line"/>, coming at <paramref name="now"/>, is to be written.</summary>
    public bool Admit(string line, DateTimeOffset now)
    {
        if (!_seen.TryGetValue(line, out var seen)) _seen.Add(line, seen = new Seen { Since = now });
        if (seen.Written < Burst)
        {
            seen.Written++;
            return true;
        }
        seen.Counted++;
        return false;
    }

    /// <summary>The count lines of the windows over by <paramref name="now"/> (all of them when
    /// <paramref name="now"/> is null, at the end); the lines that stopped coming are forgotten.</summary>
    public IReadOnlyList<string> Due(DateTimeOffset? now)
    {
        _due.Clear();
        foreach (var (line, seen) in _seen)
        {
            if (now is { } t && t - seen.Since < Window) continue;
            if (seen.Counted == 0)
            {
                _seen.Remove(line);
                continue;
            }
            _due.Add($"… repeated {seen.Counted} more times: {line}");
            // Still coming: the next window starts with its burst spent.
            seen.Since = now ?? seen.Since;
            seen.Counted = 0;
        }
        return _due;
    }
}
