namespace LevelCrossing.Platform;

/// <summary>
/// The texts of one language, from its catalogue <c>lang/&lt;code&gt;.po</c> in the content folder. Every text is
/// asked for by its English words (the entries with a context are the words of pictures, which the content build
/// draws); a text the catalogue lacks stays English. A catalogue that cannot be read is said in the log once, and the game speaks
/// English: nothing the player chose depends on it.
/// </summary>
public sealed class Catalogue
{
    /// <summary>A catalogue is a few hundred lines; anything far larger is not one.</summary>
    public const int SizeLimit = 1 << 20;

    /// <summary>The answers of the two-button questions.</summary>
    public const string Yes = "Yes", No = "No";

    static readonly object Gate = new();
    static Catalogue? _current;

    readonly Dictionary<(string Context, string Id), string> _texts;
    readonly string _root;
    readonly string _requested;

    /// <summary>The language these texts are in (English when the requested one could not be read).</summary>
    public string Code { get; }

    Catalogue(string root, string requested, string code, Dictionary<(string, string), string> texts)
    {
        _root = root;
        _requested = requested;
        Code = code;
        _texts = texts;
    }

    [WorldStart]
    internal static void ResetForWorld()
    {
        lock (Gate) _current = null;
    }

    /// <summary>The catalogue of the language in use, read again when the language or the content folder changes.</summary>
    public static Catalogue Current
    {
        get
        {
            lock (Gate)
            {
                var root = Assets.Root;
                var requested = Device.RequestedLanguage;
                if (_current is null || _current._root != root || _current._requested != requested)
                {
                    if (Device.LanguageOverride is null && Device.RefusedSetting(Languages.In(root)) is { } wish)
                        Log.Error($"{Languages.Refusal(Device.LanguageSetting, wish, Languages.In(root))}: the system's language is used");
                    _current = Load(root, requested);
                }
                return _current;
            }
        }
    }

    /// <summary>The text of <paramref name="english"/> in this language.</summary>
    public string Text(string english) => _texts.TryGetValue(("", english), out var s) ? s : english;

    /// <summary>Gives the texts under <paramref name="kept"/> (the child of a language pair that stays) their words in
    /// this language, taken from the texts at the same places under <paramref name="english"/> (its English sibling,
    /// or the same child). A text the catalogue lacks keeps the words the child has.</summary>
    public void Translate(SceneObject kept, SceneObject english)
    {
        foreach (var o in english.DepthFirst(includeInactive: true))
        {
            if (o.GetComponent<Text>() is not { } source) continue;
            var path = new Stack<string>();
            for (var p = o; p != english && p != null; p = p.Parent) path.Push(p.Name);
            var place = path.Count == 0 ? kept : kept.FindChild(string.Join('/', path));
            if (place != null && place.GetComponent<Text>() is { } target && _texts.TryGetValue(("", source.Value), out var words))
                target.Value = words;
        }
    }

    /// <summary>Reads the catalogue of <paramref name="code"/> under <paramref name="root"/>; English without one.</summary>
    public static Catalogue Load(string root, string code)
    {
        var english = new Catalogue(root, code, Languages.English, new());
        var file = Path.Combine(root, Languages.Folder, code + ".po");
        if (code == Languages.English && !File.Exists(file)) return english;
        try
        {
            var texts = PoReader.Read(OutsideFile.ReadText(file, SizeLimit), file);
            Log.Info($"language: {code} ({texts.Count} texts)");
            return new Catalogue(root, code, code, texts);
        }
        catch (PoFormatException e)
        {
            Log.Error($"{e.Message}: the catalogue is not used, the game speaks English");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the catalogue {file} cannot be read ({e.Message}): the game speaks English");
        }
        return english;
    }
}
