/*
 * Turns one SVG file into a checked, in-memory picture source whose size and pivot come from
 * attributes on its root element. Load parses the file, then hands the root to the three checkers,
 * which report by adding to a shared problem list instead of throwing. It runs them all before
 * deciding, so one pass can report several faults of the same file. A loaded source can then be
 * turned into language variants by InLanguage, which keeps the drawing and geometry and attaches
 * the words.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>One picture's source file with the facts its root element declares.</summary>
public sealed class SpriteSource
{
    public required string Atlas { get; init; }
    /// <summary>
    /// Load takes it from the file name without its extension. InLanguage cuts it at the last
    /// underscore, so it must contain one there: "Sign_En" gives the context "Sign".
    /// </summary>
    public required string Name { get; init; }
    /// <summary>The file as it is named in messages.</summary>
    public required string DisplayPath { get; init; }
    /// <summary>
    /// InLanguage passes on this same instance, so a change to the tree shows in every variant.
    /// </summary>
    public required XDocument Document { get; init; }
    /// <summary>Natural size in reference units.</summary>
    public required double Width { get; init; }
    public required double Height { get; init; }
    /// <summary>Pivot as fractions, y from the bottom.</summary>
    public required (double X, double Y) Pivot { get; init; }
    /// <summary>For a picture drawn with a catalogue's words: the words of its language.</summary>
    public Translation? Translation { get; init; }
    /// <summary>The picture's name without its language ("_En", "_Jp"): the context of its words in the catalogues.</summary>
    public string? WordsContext { get; init; }

    /// <summary>This picture as <paramref name="name"/>, its words in <paramref name="translation"/>'s language.</summary>
    public SpriteSource InLanguage(string name, Translation translation) => new()
    {
        Atlas = Atlas,
        Name = name,
        DisplayPath = name == Name ? DisplayPath : $"{DisplayPath} ({translation.Language})",
        Document = Document,
        Width = Width,
        Height = Height,
        Pivot = Pivot,
        Translation = translation,
        WordsContext = Name[..Name.LastIndexOf('_')],
    };

    /// <summary>Reads a source, or answers the problems that keep it from being one.</summary>
    public static SpriteSource? Load(string atlas, string file, string displayPath, List<string> problems)
    {
        // The list may already hold problems of other files; only growth beyond this count rejects
        // this one.
        var before = problems.Count;
        XDocument doc;
        try
        {
            doc = XDocument.Load(file, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            problems.Add($"{displayPath}: error ART01: not readable as SVG: {e.Message}");
            return null;
        }
        var root = doc.Root!;
        if (root.Name != Svg.Ns + "svg")
            problems.Add($"{displayPath}: error ART02: the root element must be <svg> in the SVG namespace");
        var width = Dimension(root, "width", displayPath, problems);
        var height = Dimension(root, "height", displayPath, problems);
        CheckViewBox(root, width, height, displayPath, problems);
        var pivot = ParsePivot(root, displayPath, problems);
        // Past this point the fallback values returned by the checkers cannot reach a source,
        // since each fallback comes with a problem.
        if (problems.Count > before) return null;
        return new SpriteSource
        {
            Atlas = atlas,
            Name = Path.GetFileNameWithoutExtension(file),
            DisplayPath = displayPath,
            Document = doc,
            Width = width,
            Height = height,
            Pivot = pivot,
        };
    }

    static double Dimension(XElement root, string attr, string file, List<string> problems)
    {
        var text = (string?)root.Attribute(attr);
        // Written as !(v > 0) so that NaN is refused along with zero and negatives. A unit suffix
        // such as "100px" fails the parse.
        if (text is null || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) || double.IsInfinity(v))
        {
            problems.Add($"{file}: error ART03: the root needs {attr} as a plain positive number (reference units), found \"{text}\"");
            // Zero tells CheckViewBox to skip its comparison, so a bad size is not reported a
            // second time as a mismatch.
            return 0;
        }
        return v;
    }

    static void CheckViewBox(XElement root, double width, double height, string file, List<string> problems)
    {
        var text = (string?)root.Attribute("viewBox");
        var parts = text?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts is not { Length: 4 } || !parts.All(p => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            problems.Add($"{file}: error ART04: the root needs a viewBox of four numbers, found \"{text}\"");
            return;
        }
        // Cannot throw, as all four parts parsed above. The first two, the origin, need only be
        // numbers.
        var w = double.Parse(parts[2], CultureInfo.InvariantCulture);
        var h = double.Parse(parts[3], CultureInfo.InvariantCulture);
        // Only proportions must agree, within a thousandth of the ratio: for 200 x 100, a viewBox
        // of 400 x 200 passes, while 400 x 201 gives 1.990 against 2 and exceeds the allowed
        // 0.002.
        if (width > 0 && height > 0 && (w <= 0 || h <= 0 || Math.Abs(w / h - width / height) > 1e-3 * (width / height)))
            problems.Add($"{file}: error ART04: the viewBox {w} x {h} does not match width and height {width} x {height}");
    }

    static (double, double) ParsePivot(XElement root, string file, List<string> problems)
    {
        var text = (string?)root.Attribute("data-pivot");
        // The attribute is optional, and without it the pivot is the centre. Given values must be
        // finite but may lie outside 0 to 1.
        if (text is null) return (0.5, 0.5);
        var parts = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && double.IsFinite(x)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && double.IsFinite(y))
            return (x, y);
        problems.Add($"{file}: error ART05: data-pivot must be two numbers \"px py\", found \"{text}\"");
        return (0.5, 0.5);
    }
}
