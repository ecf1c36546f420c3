using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// Resolves the font families named in the sources. The art names its font by the family the design
/// uses; the installed font registers itself under other names, so known families are mapped here.
/// </summary>
public sealed partial class Fonts : ITypefaceProvider
{
    /// <summary>A family the art may name: the names it is installed under, and the package that installs it.</summary>
    sealed record Known(string[] InstalledAs, string Package);

    static readonly Dictionary<string, Known> KnownFamilies = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Motoya L Maruberi"] = new(["MotoyaLMaru", "モトヤLマルベリ3等幅"], "fonts-motoya-l-maruberi"),
        ["Quicksand"] = new(["Quicksand"], "fonts-quicksand"),
    };

    static readonly HashSet<string> Generic = new(StringComparer.OrdinalIgnoreCase)
    {
        "serif", "sans-serif", "monospace", "cursive", "fantasy", "system-ui",
    };

    readonly SKFontManager _manager = SKFontManager.Default;
    readonly ConcurrentDictionary<(string, SKFontStyleWeight, SKFontStyleWidth, SKFontStyleSlant), SKTypeface?> _cache = new();

    public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight weight, SKFontStyleWidth width, SKFontStyleSlant slant)
    {
        var family = Clean(fontFamily);
        return _cache.GetOrAdd((family, weight, width, slant), key => Match(key.Item1, new SKFontStyle(key.Item2, key.Item3, key.Item4)));
    }

    SKTypeface? Match(string family, SKFontStyle style)
    {
        var names = KnownFamilies.TryGetValue(family, out var known) ? known.InstalledAs : [family];
        foreach (var name in names)
        {
            var face = _manager.MatchFamily(name, style);
            if (face is not null) return face;
        }
        return null;
    }

    /// <summary>Every family list in the picture must name at least one family that is installed.</summary>
    public void Check(XDocument doc, string file, List<string> problems)
    {
        foreach (var list in FamilyLists(doc).Distinct(StringComparer.Ordinal))
        {
            var families = list.Split(',').Select(Clean).Where(f => f.Length > 0).ToArray();
            if (families.Any(f => Generic.Contains(f) || FromFamilyName(f, SKFontStyleWeight.Normal, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright) is not null))
                continue;
            var hint = families.Select(f => KnownFamilies.TryGetValue(f, out var k) ? k.Package : null).FirstOrDefault(p => p is not null);
            problems.Add(hint is null
                ? $"{file}: error ART09: font family \"{list}\" is not installed on this machine"
                : $"{file}: error ART09: font family \"{list}\" is not installed on this machine; install it with: apt-get install {hint}");
        }
    }

    static IEnumerable<string> FamilyLists(XDocument doc)
    {
        foreach (var e in doc.Descendants())
        {
            if ((string?)e.Attribute("font-family") is { } attr) yield return attr;
            if ((string?)e.Attribute("style") is { } style)
                foreach (Match m in StyleFamily().Matches(style)) yield return m.Groups[1].Value;
            if (e.Name == Svg.Ns + "style")
                foreach (Match m in StyleFamily().Matches(e.Value)) yield return m.Groups[1].Value;
        }
    }

    static string Clean(string family) => family.Trim().Trim('\'', '"').Trim();

    [GeneratedRegex(@"font-family\s*:\s*([^;}]+)")]
    private static partial Regex StyleFamily();
}
