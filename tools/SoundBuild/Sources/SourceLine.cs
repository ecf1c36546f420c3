/*
 * Breaks source text into statements and gives checked access to their words and settings, so a
 * malformed value becomes a fault that names its file and line. Split makes one statement per line
 * that holds words; the reader then fetches words by index and settings by key, and calls Done
 * last. Lookups by key record the key as read, and Done compares that record with the keys given,
 * so a lookup made after Done would come too late.
 */
using System.Globalization;

namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>One statement of a source file: its words, split into plain words and <c>key=value</c> settings.</summary>
public sealed class SourceLine
{
    readonly Dictionary<string, string> _settings = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the keys asked for, present or not; Done treats a given key missing from here as
    /// unknown.
    /// </summary>
    readonly HashSet<string> _read = new(StringComparer.Ordinal);

    SourceLine(string path, int number, List<string> words, Dictionary<string, string> settings)
    {
        Path = path;
        LineNumber = number;
        Words = words;
        _settings = settings;
    }

    public string Path { get; }
    public int LineNumber { get; }
    public IReadOnlyList<string> Words { get; }
    /// <summary>
    /// Split yields a statement only when it has at least one word, so index 0 exists.
    /// </summary>
    public string Keyword => Words[0];

    /// <summary>Splits a text into statements; a <c>#</c> that begins a word starts a comment (so F#4 stays a note).</summary>
    public static IEnumerable<SourceLine> Split(string path, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var words = new List<string>();
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var token in lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.StartsWith('#'))
                    break;
                // Only the first equals sign divides: a=b=c gives key a and value b=c.
                var eq = token.IndexOf('=');
                if (eq < 0)
                {
                    words.Add(token);
                    continue;
                }
                if (eq == 0 || eq == token.Length - 1)
                    throw new SourceException(path, i + 1, $"\"{token}\" needs a name and a value: name=value");
                if (!settings.TryAdd(token[..eq], token[(eq + 1)..]))
                    throw new SourceException(path, i + 1, $"\"{token[..eq]}\" is given twice");
            }
            if (words.Count == 0 && settings.Count > 0)
                throw new SourceException(path, i + 1, "a line begins with a statement word, not a setting");
            // Blank and comment lines yield nothing but still advance i, so reported numbers match
            // the file.
            if (words.Count > 0)
                yield return new SourceLine(path, i + 1, words, settings);
        }
    }

    public SourceException Fault(string problem) => new(Path, LineNumber, problem);

    public string Word(int index, string what)
    {
        // Index 0 is the keyword, so arguments count from 1.
        if (index >= Words.Count)
            throw Fault($"\"{Keyword}\" needs {what}");
        return Words[index];
    }

    public double Number(int index, string what) => ParseNumber(Word(index, what), what);

    public double Setting(string key, double fallback)
    {
        _read.Add(key);
        return _settings.TryGetValue(key, out var text) ? ParseNumber(text, key) : fallback;
    }

    public string? TextSetting(string key)
    {
        _read.Add(key);
        return _settings.TryGetValue(key, out var text) ? text : null;
    }

    public double RequiredSetting(string key)
    {
        _read.Add(key);
        if (!_settings.TryGetValue(key, out var text))
            throw Fault($"\"{Keyword}\" needs {key}=");
        return ParseNumber(text, key);
    }

    /// <summary>Called once a statement is read: a word or setting the statement does not know is a fault, not ignored.</summary>
    public void Done(int wordCount)
    {
        // The count includes the keyword: "tempo 120" is checked with 2.
        if (Words.Count > wordCount)
            throw Fault($"unexpected \"{Words[wordCount]}\" after \"{Keyword}\"");
        foreach (var key in _settings.Keys)
        {
            if (!_read.Contains(key))
                throw Fault($"\"{Keyword}\" has no setting \"{key}\"");
        }
    }

    /// <summary>A decimal number or a fraction such as 1/4 (beats read best that way).</summary>
    public double ParseNumber(string text, string what)
    {
        // 1/4 gives 0.25; 1/0, /4 and 1/2/4 match neither branch and end in the fault.
        var slash = text.IndexOf('/');
        if (slash > 0
            && double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
            && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var den)
            && den != 0)
            return num / den;
        // TryParse can accept NaN and infinity, so plain numbers must also be finite.
        if (slash < 0 && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && double.IsFinite(value))
            return value;
        throw Fault($"{what} \"{text}\" is not a number");
    }
}
