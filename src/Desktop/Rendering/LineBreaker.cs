namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Breaks a text into lines no wider than a width: Latin text at spaces, Japanese between any two characters
/// except before closing or after opening punctuation. A word wider than the whole width is broken where it must.
/// </summary>
internal static class LineBreaker
{
    const string NoLineStart = "、。，．・：；？！ー」』）】〉》ぁぃぅぇぉっゃゅょァィゥェォッャュョ…,.!?:;)]}";
    const string NoLineEnd = "「『（【〈《([{";

    public static string[] Break(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n')) BreakParagraph(paragraph, maxWidth, measure, lines);
        return lines.ToArray();
    }

    static void BreakParagraph(string p, float maxWidth, Func<string, float> measure, List<string> into)
    {
        int start = 0;
        while (start < p.Length)
        {
            int end = start, lastBreak = -1;
            while (end < p.Length)
            {
                if (end > start && CanBreakBefore(p, end)) lastBreak = end;
                if (measure(p[start..(end + 1)]) > maxWidth && end > start) break;
                end++;
            }
            if (end < p.Length && lastBreak > start) end = lastBreak;
            into.Add(p[start..end].TrimEnd());
            start = end;
            while (start < p.Length && p[start] == ' ') start++;
        }
        if (p.Length == 0) into.Add("");
    }

    static bool CanBreakBefore(string p, int i)
    {
        char c = p[i], before = p[i - 1];
        if (before == ' ') return c != ' ';
        if (NoLineStart.Contains(c) || NoLineEnd.Contains(before)) return false;
        return IsWide(c) || IsWide(before) && c != ' ';
    }

    static bool IsWide(char c) => c >= '\u3000';
}
