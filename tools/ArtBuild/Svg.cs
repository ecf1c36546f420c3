using System.Xml.Linq;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>Names of the SVG vocabulary the sources use.</summary>
static class Svg
{
    public static readonly XNamespace Ns = "http://www.w3.org/2000/svg";
    public static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";

    /// <summary>The attributes an element may use to point at another one.</summary>
    public static IEnumerable<XAttribute> HrefAttributes(XElement e)
    {
        if (e.Attribute("href") is { } plain) yield return plain;
        if (e.Attribute(XLink + "href") is { } xlink) yield return xlink;
    }
}
