namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// How a text that may shrink is fitted to its rectangle: the largest share of its size (never below its smallest
/// size) at which its lines, broken to the width when it wraps, fit the width and the height. A wrapped text whose
/// lines would all fit unbroken a little smaller (down to <see cref="UnbrokenShare"/>) is drawn so, rather than
/// leave a word or two alone on a line of their own.
/// </summary>
internal static class TextFit
{
    /// <summary>Each try of a text that must shrink to fit is this much smaller than the last.</summary>
    const float FitStep = 0.95f;
    /// <summary>How much smaller a wrapped text that may shrink is drawn at most to keep its lines unbroken.</summary>
    const float UnbrokenShare = 0.8f;

    public readonly record struct Result(float Share, string[] Lines, bool Fits);

    /// <param name="least">The smallest share of the size the text may take (1: it may not shrink).</param>
    /// <param name="measure">The width of a line at a share of the size.</param>
    /// <param name="lineHeight">The distance of two lines at a share of the size.</param>
    public static Result Find(string text, float width, float height, float least, bool wrap,
        Func<string, float, float> measure, Func<float, float> lineHeight)
    {
        wrap = wrap && width > 0;
        least = Math.Clamp(least, 0, 1);
        int paragraphs = text.Count(c => c == '\n') + 1;
        string[] lines = [];
        bool Fits(float share, bool unbroken)
        {
            lines = wrap ? LineBreaker.Break(text, width, s => measure(s, share)) : text.Split('\n');
            return lines.Length * lineHeight(share) <= height && lines.All(l => measure(l, share) <= width)
                && (!unbroken || lines.Length == paragraphs);
        }
        float unbrokenLeast = MathF.Max(least, UnbrokenShare), fit = 1f;
        while (wrap && fit > unbrokenLeast && !Fits(fit, unbroken: true)) fit = MathF.Max(unbrokenLeast, fit * FitStep);
        if (wrap && Fits(fit, unbroken: true)) return new(fit, lines, true);
        fit = 1f;
        while (fit > least && !Fits(fit, unbroken: false)) fit = MathF.Max(least, fit * FitStep);
        bool fits = Fits(fit, unbroken: false); // the lines of the size chosen
        return new(fit, lines, fits);
    }
}
