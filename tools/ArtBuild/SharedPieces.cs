/*
 * Makes pictures independent of the shared folder by copying the shared elements they refer to
 * into their own defs. Load runs first and indexes every shared element by id; Compose then works
 * on one picture at a time and only reads that index. Compose walks a queue of elements, rewriting
 * references as it goes, and Bring adds each copied element to the same queue, so chains of shared
 * pieces are followed to their end. Failures go to the caller's problem list instead of being
 * thrown.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace LevelCrossing.Tools.ArtBuild;

/// <summary>
/// The elements with ids in content/art/shared/*.svg, and the step that copies the ones a picture uses
/// into that picture's own defs, so that every picture is a self-contained SVG when it is rasterised.
/// </summary>
public sealed partial class SharedPieces
{
    public const string Scheme = "shared:";

    /// <summary>
    /// Ids are compared by case. The elements stay in the documents they were loaded from, and
    /// Bring copies them, so one piece can serve many pictures unchanged. File is kept for the
    /// duplicate message.
    /// </summary>
    readonly Dictionary<string, (XElement Element, string File)> _byId = new(StringComparer.Ordinal);

    public int Count => _byId.Count;

    public static SharedPieces Load(string folder, string displayFolder, List<string> problems)
    {
        var pieces = new SharedPieces();
        if (!Directory.Exists(folder)) return pieces;
        // The fixed order decides which file owns an id defined twice: the first one keeps it, and
        // the later one is reported.
        foreach (var file in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
        {
            var display = Path.Combine(displayFolder, Path.GetFileName(file));
            XDocument doc;
            try
            {
                doc = XDocument.Load(file);
            }
            catch (System.Xml.XmlException e)
            {
                problems.Add($"{display}: error ART01: not readable as SVG: {e.Message}");
                continue;
            }
            foreach (var e in doc.Descendants().Where(e => e.Attribute("id") is not null))
            {
                var id = (string)e.Attribute("id")!;
                if (pieces._byId.TryGetValue(id, out var first))
                    problems.Add($"{display}: error ART06: shared id \"{id}\" is already defined in {first.File}");
                else
                    pieces._byId[id] = (e, display);
            }
        }
        return pieces;
    }

    /// <summary>A copy of the picture's document in which every "shared:ID" reference (in an href or as url(shared:ID)) is resolved locally.</summary>
    public XDocument Compose(SpriteSource sprite, List<string> problems)
    {
        var doc = new XDocument(sprite.Document);
        var root = doc.Root!;
        // Ids the picture defined itself. This set stays as it is, while present also grows with
        // each copied id; Resolve needs the difference to tell a clash from a piece already
        // brought in.
        var own = new HashSet<string>(root.DescendantsAndSelf().Select(e => (string?)e.Attribute("id")).OfType<string>(), StringComparer.Ordinal);
        var present = new HashSet<string>(own, StringComparer.Ordinal);
        var defs = root.Element(Svg.Ns + "defs");
        if (defs is null)
        {
            defs = new XElement(Svg.Ns + "defs");
            root.AddFirst(defs);
        }

        // The queue takes its snapshot before anything is copied in; elements that arrive later
        // get in through Bring.
        var pending = new Queue<XElement>(root.Descendants());
        var ok = true;
        while (pending.Count > 0)
        {
            var e = pending.Dequeue();
            foreach (var href in Svg.HrefAttributes(e))
                if (href.Value.StartsWith(Scheme, StringComparison.Ordinal))
                {
                    var id = href.Value[Scheme.Length..];
                    if (Resolve(id, sprite, own, problems)) Bring(id, defs, present, pending);
                    else ok = false;
                    // Rewritten even when the id failed, which does no harm because the copy is
                    // then dropped. Example: "shared:wheel" becomes "#wheel".
                    href.Value = "#" + id;
                }
            foreach (var a in e.Attributes().Where(a => a.Value.Contains("url(" + Scheme, StringComparison.Ordinal)).ToArray())
                a.Value = SharedUrl().Replace(a.Value, m =>
                {
                    var id = m.Groups[1].Value;
                    if (Resolve(id, sprite, own, problems)) Bring(id, defs, present, pending);
                    else ok = false;
                    return $"url(#{id})";
                });
        }
        // After a failure the answer is the picture's own document, not a copy, with its "shared:"
        // references still in place; the added problems are the only sign of it.
        return ok ? doc : sprite.Document;
    }

    bool Resolve(string id, SpriteSource sprite, HashSet<string> own, List<string> problems)
    {
        if (!_byId.ContainsKey(id))
        {
            problems.Add($"{sprite.DisplayPath}: error ART07: unknown shared id \"{id}\" (no element with this id in shared/*.svg)");
            return false;
        }
        if (own.Contains(id))
        {
            problems.Add($"{sprite.DisplayPath}: error ART08: id \"{id}\" is defined in the picture and in shared/*.svg; rename one");
            return false;
        }
        return true;
    }

    /// <summary>Copies a shared element (once) and queues it so that the references inside it are followed too.</summary>
    void Bring(string id, XElement defs, HashSet<string> present, Queue<XElement> pending)
    {
        // Marking the id before following references ends cycles: if a uses b and b uses a, the
        // second request for a returns here.
        if (!present.Add(id)) return;
        var copy = new XElement(_byId[id].Element);
        defs.Add(copy);
        foreach (var inner in copy.DescendantsAndSelf())
        {
            // Ids nested in the copy have arrived with it, so a later reference to one must not
            // copy it again.
            if (inner != copy && inner.Attribute("id") is { } innerId) present.Add(innerId.Value);
            pending.Enqueue(inner);
        }
        // Shared pieces may also point at each other with a plain "#id". Such references already
        // have their final form and only need their target brought along.
        foreach (var local in LocalReferences(copy))
            if (_byId.ContainsKey(local)) Bring(local, defs, present, pending);
    }

    /// <summary>Ids that an element and its descendants point at with "#id" or "url(#id)".</summary>
    static IEnumerable<string> LocalReferences(XElement e)
    {
        foreach (var x in e.DescendantsAndSelf())
            foreach (var a in x.Attributes())
            {
                // A colour such as "#ffcc00" is answered here as well; Bring ignores whatever is
                // not a shared id.
                if (a.Value.StartsWith('#')) yield return a.Value[1..];
                foreach (Match m in UrlRef().Matches(a.Value)) yield return m.Groups[1].Value;
            }
    }

    [GeneratedRegex(@"url\(\s*['""]?#([^)'""\s]+)['""]?\s*\)")]
    private static partial Regex UrlRef();

    [GeneratedRegex(@"url\(\s*['""]?shared:([^)'""\s]+)['""]?\s*\)")]
    private static partial Regex SharedUrl();
}
