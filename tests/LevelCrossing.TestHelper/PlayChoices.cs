using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>The options a play picture is taken with, where it is not the picture's usual: the crossing type, the
/// direction the trains run, style A's train and the background, each named by its option value (japan2, left, sl,
/// bg3, …).</summary>
public sealed record PlayChoices(SHADANKI_SET? Crossing, ARROW_PAT? Arrow, TRAIN_PAT? Train, BG_SET? Bg)
{
    /// <summary>The choices among the job's words; false when a word is none of them.</summary>
    public static bool TryRead(IEnumerable<string> words, out PlayChoices choices)
    {
        choices = new PlayChoices(null, null, null, null);
        foreach (var w in words)
        {
            if (Named<SHADANKI_SET>(w, SHADANKI_SET.max) is { } c) choices = choices with { Crossing = c };
            else if (Named<ARROW_PAT>(w, ARROW_PAT.max) is { } a) choices = choices with { Arrow = a };
            else if (Named<TRAIN_PAT>(w, TRAIN_PAT.none) is { } t) choices = choices with { Train = t };
            else if (Named<BG_SET>(w, BG_SET.max) is { } b) choices = choices with { Bg = b };
            else return false;
        }
        return true;
    }

    /// <summary>The value named <paramref name="word"/>, below <paramref name="end"/> (which, like numbers, is no choice).</summary>
    static T? Named<T>(string word, T end) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
            if (v.ToString() == word && Comparer<T>.Default.Compare(v, end) < 0) return v;
        return null;
    }
}
