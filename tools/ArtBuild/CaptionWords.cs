using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// Puts a language's words into a composed English picture. A caption (every text of the picture saying the same)
/// gets the catalogue's words in the same place, font and colours, drawn smaller where they would run out of the
/// picture; letters placed one by one (the logo) are laid out again, spaced by their own widths as the English
/// ones are, each taking the height, tilt and colours of the English letter in its place. Sizes and places come
/// from the English picture itself, so a change there carries over to every language.
/// </summary>
public sealed class CaptionWords(Fonts fonts)
{
    /// <summary>The smallest words a caption shrinks to: the art's size for secondary labels, and at most this
    /// share off the design's size.</summary>
    public const double MinSize = 22, MinShare = 0.6;
    /// <summary>Room kept free at the picture's edges, in units.</summary>
    public const double Margin = 1;

    public void Apply(XDocument doc, SpriteSource source, List<string> problems)
    {
        if (source.Translation is not { } words || source.WordsContext is not { } context) return;
        var letterRows = doc.Descendants(Svg.Ns + "g")
            .Where(g => g.Elements().Any() && g.Elements().All(c => c.Name == Svg.Ns + "text" && c.Value.Length == 1)).ToList();
        if (letterRows.Count > 0)
        {
            var letters = string.Concat(letterRows[0].Elements().Select(e => e.Value));
            if (words.Of(context) is { } word && word.Replace(" ", "") != letters)
                foreach (var row in letterRows) LayOut(row, word, source, problems);
            return;
        }
        var texts = doc.Descendants(Svg.Ns + "text").Where(t => t.Value.Length > 0).ToList();
        if (texts.Count == 0) return;
        var english = texts[0].Value;
        if (texts.Any(t => t.Value != english))
        {
            problems.Add($"{source.DisplayPath}: error ART17: a picture in several languages has one caption, said by all its texts");
            return;
        }
        if (words.Of(context) is not { } caption || caption == english) return;
        var root = doc.Root!;
        var (minX, width) = Horizontal(root);
        foreach (var t in texts)
        {
            t.Value = caption;
            var size = Number(t, "font-size", 16);
            var stroke = Number(t, "stroke-width", 0);
            var x = Number(t, "x", 0);
            var room = Inherited(t, "text-anchor") switch
            {
                "middle" => 2 * Math.Min(x - minX, minX + width - x),
                "end" => x - minX,
                _ => minX + width - x,
            } - stroke - 2 * Margin;
            var wide = Measure(t, caption, size);
            if (wide <= room) continue;
            var scale = room / wide;
            if (size * scale < Math.Max(MinSize, size * MinShare))
            {
                problems.Add($"{source.DisplayPath}: error ART18: \"{caption}\" does not fit the picture even at {Math.Max(MinSize, size * MinShare):0.#} units; a shorter word is needed");
                return;
            }
            Scale(t, size, stroke, scale);
        }
    }

    void LayOut(XElement row, string word, SpriteSource source, List<string> problems)
    {
        var english = row.Elements().ToList();
        var size = Number(english[0], "font-size", 16);
        using var font = Font(english[0], size);
        var space = font.MeasureText(" ");
        float Advance(char c) => font.MeasureText(c.ToString());
        // The English spacing: the room between centres beyond half of each letter's width (and the word gaps).
        var englishWord = string.Concat(english.Select(e => e.Value));
        var centres = english.Select(e => Number(e, "x", 0)).ToArray();
        double packed = 0;
        for (int i = 1; i < english.Count; i++) packed += (Advance(englishWord[i - 1]) + Advance(englishWord[i])) / 2;
        var gaps = Enumerable.Range(1, english.Count - 1).Count(i => centres[i] - centres[i - 1] > (Advance(englishWord[i - 1]) + Advance(englishWord[i])) / 2 + space / 2);
        var track = english.Count > 1 ? (centres[^1] - centres[0] - packed - gaps * space) / (english.Count - 1) : 0;
        var englishWidth = centres[^1] - centres[0] + (Advance(englishWord[0]) + Advance(englishWord[^1])) / 2;
        var middle = (centres[0] - Advance(englishWord[0]) / 2 + centres[^1] + Advance(englishWord[^1]) / 2) / 2;

        var placed = new List<(char Letter, double Centre)>();
        double cursor = 0;
        foreach (var c in word)
        {
            if (c == ' ') { cursor += space; continue; }
            placed.Add((c, cursor + Advance(c) / 2));
            cursor += Advance(c) + track;
        }
        var total = cursor - track;
        var scale = Math.Min(1, englishWidth / total);
        if (scale < MinShare)
        {
            problems.Add($"{source.DisplayPath}: error ART18: \"{word}\" does not fit the picture even at {size * MinShare:0.#} units; a shorter word is needed");
            return;
        }
        row.RemoveNodes();
        for (int k = 0; k < placed.Count; k++)
        {
            var like = english[k % english.Count];
            var letter = new XElement(like) { Value = placed[k].Letter.ToString() };
            var x = middle + (placed[k].Centre - total / 2) * scale;
            var y = Number(like, "y", 0) - Lift(size, scale);
            letter.SetAttributeValue("x", Format(x));
            letter.SetAttributeValue("y", Format(y));
            if (Rotation(like) is var (angle, dx, dy))
                letter.SetAttributeValue("transform", $"rotate({Format(angle)} {Format(x + dx)} {Format(y + dy)})");
            row.Add(letter);
        }
        if (scale < 1)
        {
            row.SetAttributeValue("font-size", Format(size * scale));
            if (row.Attribute("stroke-width") is { } w) w.Value = Format(double.Parse(w.Value, CultureInfo.InvariantCulture) * scale);
            foreach (var letter in row.Elements())
                if (letter.Attribute("stroke-width") is { } lw) lw.Value = Format(double.Parse(lw.Value, CultureInfo.InvariantCulture) * scale);
        }
    }

    /// <summary>Smaller words keep their middle where the English ones had it: the baseline moves up by the share
    /// of the lost height that lies below the middle of a small letter.</summary>
    static double Lift(double size, double scale) => 0.35 * size * (1 - scale);

    static void Scale(XElement t, double size, double stroke, double scale)
    {
        t.SetAttributeValue("font-size", Format(size * scale));
        if (stroke > 0) t.SetAttributeValue("stroke-width", Format(stroke * scale));
        t.SetAttributeValue("y", Format(Number(t, "y", 0) - Lift(size, scale)));
    }

    /// <summary>"rotate(a cx cy)" as the angle and the centre's place from the letter.</summary>
    static (double, double, double)? Rotation(XElement e)
    {
        var text = (string?)e.Attribute("transform");
        if (text is null || !text.StartsWith("rotate(", StringComparison.Ordinal)) return null;
        var parts = text[7..].TrimEnd(')').Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return parts.Length == 3 ? (parts[0], parts[1] - Number(e, "x", 0), parts[2] - Number(e, "y", 0)) : (parts[0], 0, 0);
    }

    double Measure(XElement t, string text, double size)
    {
        using var font = Font(t, size);
        return font.MeasureText(text);
    }

    SKFont Font(XElement t, double size)
    {
        var family = Inherited(t, "font-family") ?? "sans-serif";
        var weight = int.TryParse(Inherited(t, "font-weight"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? (SKFontStyleWeight)w
            : Inherited(t, "font-weight") == "bold" ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal;
        var face = family.Split(',').Select(f => fonts.FromFamilyName(f, weight, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)).FirstOrDefault(f => f is not null);
        return new SKFont(face ?? SKTypeface.Default, (float)size);
    }

    static (double MinX, double Width) Horizontal(XElement root)
    {
        var box = ((string?)root.Attribute("viewBox"))?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        return box is { Length: 4 }
            ? (double.Parse(box[0], CultureInfo.InvariantCulture), double.Parse(box[2], CultureInfo.InvariantCulture))
            : (0, double.Parse((string)root.Attribute("width")!, CultureInfo.InvariantCulture));
    }

    static string? Inherited(XElement e, string attribute)
    {
        for (var at = e; at is not null; at = at.Parent)
            if ((string?)at.Attribute(attribute) is { } v) return v;
        return null;
    }

    static double Number(XElement e, string attribute, double fallback) =>
        double.TryParse(Inherited(e, attribute), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static string Format(double v) => Math.Round(v, 2).ToString(CultureInfo.InvariantCulture);
}
