/*
 * Turns the text of a translation catalogue into a dictionary in one pass over its lines. Read
 * collects the strings of one entry in an Entry; whatever shows that the entry is over (a blank
 * line, a comment, the next keyword or the end of the text) sends it to Finish, which checks it,
 * stores it if it counts and hands back an empty one. Quoted text goes through Unquote first, so
 * entries hold plain characters without escapes. The first mistake throws PoFormatException, so a
 * caller gets a complete dictionary or none. No state outlives a call.
 */
using System.Globalization;
using System.Text;

namespace LevelCrossing.Platform;

/// <summary>
/// Reads a gettext catalogue (.po): comments, msgctxt, msgid, msgid_plural, msgstr and msgstr[n], strings that go on
/// over several lines, and the C escapes. Fuzzy and obsolete entries, untranslated ones and the header are left out;
/// of a plural entry the singular is kept, as no text of the game needs a plural. Anything else is refused with its
/// line, so that a translator's slip is found at once rather than shown as half a catalogue.
/// </summary>
public static class PoReader
{
    /// <summary>The translations of <paramref name="text"/> by context and source text; <paramref name="file"/> names it in messages.</summary>
    public static Dictionary<(string Context, string Id), string> Read(string text, string file)
    {
        var entries = new Dictionary<(string, string), string>();
        var entry = new Entry();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r').Trim();
            int lineNo = n + 1;
            if (line.Length == 0)
            {
                // A blank line ends an entry that has its translation.
                if (entry.Str.Count > 0) entry = Finish(entry, entries, file);
                continue;
            }
            // Obsolete entries start with "#~", so they are dropped here as comments.
            if (line[0] == '#')
            {
                // Comments belong to the entry that follows; one starting after a finished entry starts the next.
                if (entry.HasStrings) entry = Finish(entry, entries, file);
                // Must come after the Finish above, or the flag would land on the entry before.
                // Flags are split at commas: "#, c-format, fuzzy" gives "c-format" and "fuzzy"
                // once trimmed.
                if (line.StartsWith("#,", StringComparison.Ordinal) && line[2..].Split(',').Any(f => f.Trim() == "fuzzy")) entry.Fuzzy = true;
                continue;
            }
            if (line[0] == '"')
            {
                // Current is null until the entry has its first keyword, so a string right after a
                // finished entry is refused, not added to that entry.
                if (entry.Current is null) throw new PoFormatException(file, lineNo, "a string that continues no keyword");
                entry.Current.Append(Unquote(line, file, lineNo));
                continue;
            }
            int space = line.IndexOfAny([' ', '\t']);
            if (space < 0) throw new PoFormatException(file, lineNo, $"'{OutsideFile.Printable(line)}' is not a keyword and a string");
            var keyword = line[..space];
            // The string is decoded before the keyword is looked at, so of two mistakes in one
            // line the one in the string is reported.
            var value = Unquote(line[space..].Trim(), file, lineNo);
            switch (keyword)
            {
                case "msgctxt":
                    if (entry.HasStrings) entry = Finish(entry, entries, file);
                    if (entry.Context is not null) throw new PoFormatException(file, lineNo, "a second msgctxt in one entry");
                    entry.Context = entry.Current = new StringBuilder(value);
                    entry.Line = lineNo;
                    break;
                case "msgid":
                    // A msgctxt alone leaves Id null, so the msgid joins it in the same entry.
                    // With an Id already there a new entry begins, and Finish refuses the old one
                    // if it has no msgstr.
                    if (entry.Id is not null) entry = Finish(entry, entries, file);
                    entry.Id = entry.Current = new StringBuilder(value);
                    entry.Line = lineNo;
                    break;
                case "msgid_plural":
                    if (entry.Id is null || entry.Str.Count > 0 || entry.Plural) throw new PoFormatException(file, lineNo, "msgid_plural belongs right after a msgid");
                    entry.Plural = true;
                    // This builder is kept nowhere but in Current: it takes up the plural's
                    // continuation lines, which are then dropped.
                    entry.Current = new StringBuilder(value);
                    break;
                default:
                    if (!IsMsgstr(keyword, out int index)) throw new PoFormatException(file, lineNo, $"unknown keyword '{OutsideFile.Printable(keyword)}'");
                    if (entry.Id is null) throw new PoFormatException(file, lineNo, $"{keyword} without a msgid before it");
                    // IsMsgstr gives -1 for a plain msgstr and 0 or more for msgstr[n], so the
                    // sign must agree with whether a msgid_plural was seen.
                    if ((index >= 0) != entry.Plural) throw new PoFormatException(file, lineNo, entry.Plural ? "a plural entry takes msgstr[n]" : "msgstr[n] belongs to an entry with msgid_plural");
                    // Forms must come as 0, 1, 2 without gaps: with one form stored, only
                    // msgstr[1] is accepted. This makes Str[0] the singular in Finish.
                    if (index >= 0 && index != entry.Str.Count) throw new PoFormatException(file, lineNo, $"msgstr[{index}] out of order");
                    if (index < 0 && entry.Str.Count > 0) throw new PoFormatException(file, lineNo, "a second msgstr in one entry");
                    entry.Current = new StringBuilder(value);
                    // Str and Current share one builder, so continuation lines still reach the
                    // stored translation.
                    entry.Str.Add(entry.Current);
                    break;
            }
        }
        // The last entry may have no blank line after it. Comments alone leave nothing to finish.
        if (entry.Id is not null || entry.Context is not null) Finish(entry, entries, file);
        return entries;
    }

    static bool IsMsgstr(string keyword, out int index)
    {
        index = -1;
        if (keyword == "msgstr") return true;
        // For "msgstr[1]", 9 characters long, the slice starts at 7 and has length 1.
        // NumberStyles.None admits digits only, so a sign, a space or empty brackets make it an
        // unknown keyword, and a parsed index cannot be negative.
        return keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']')
            && int.TryParse(keyword.AsSpan(7, keyword.Length - 8), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>
    /// Callers that read on must take the returned Entry, or the next strings would mix with this
    /// one's.
    /// </summary>
    static Entry Finish(Entry e, Dictionary<(string, string), string> entries, string file)
    {
        if (e.Id is null) throw new PoFormatException(file, e.Line, "msgctxt without a msgid");
        if (e.Str.Count == 0) throw new PoFormatException(file, e.Line, "msgid without a msgstr");
        // No msgctxt and an empty one give the same key.
        var key = (e.Context?.ToString() ?? "", e.Id.ToString());
        if (entries.ContainsKey(key)) throw new PoFormatException(file, e.Line, $"\"{OutsideFile.Printable(key.Item2)}\" is in the file twice");
        var str = e.Str[0].ToString();
        // The header (an empty msgid) describes the file; an empty msgstr is a text not translated yet.
        if (!e.Fuzzy && key.Item2.Length > 0 && str.Length > 0) entries.Add(key, str);
        else if (!e.Fuzzy && key.Item2.Length == 0) CheckHeader(str, file, e.Line);
        return new Entry();
    }

    /// <summary>The catalogue is read as UTF-8: a header that declares another character set would be read wrong.</summary>
    static void CheckHeader(string header, string file, int line)
    {
        const string Charset = "charset=";
        foreach (var field in header.Split('\n'))
        {
            // In "Content-Type: text/plain; charset=UTF-8" the match is at 26 and the name starts
            // at 34, running to the end of the field. A header that names no charset passes.
            int at = field.IndexOf(Charset, StringComparison.OrdinalIgnoreCase);
            if (!field.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase) || at < 0) continue;
            var set = field[(at + Charset.Length)..].Trim();
            if (!set.Equals("UTF-8", StringComparison.OrdinalIgnoreCase))
                throw new PoFormatException(file, line, $"the file says it is in {OutsideFile.Printable(set)}; catalogues are read as UTF-8");
        }
    }

    static string Unquote(string s, string file, int line)
    {
        // The length test stops a lone quote from counting as both the opening and the closing
        // one.
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') throw new PoFormatException(file, line, "a string must be in double quotes");
        var sb = new StringBuilder(s.Length);
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '"') throw new PoFormatException(file, line, "a double quote inside a string needs a backslash");
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // The last character is the closing quote, so in "a\" the backslash at 2 has nothing
            // left to escape.
            if (++i >= s.Length - 1) throw new PoFormatException(file, line, "a backslash at the end of a string");
            c = s[i];
            switch (c)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'v': sb.Append('\v'); break;
                case '\\' or '"' or '\'' or '?': sb.Append(c); break;
                case 'x':
                    // Takes at most two digits: \x41B gives 'A' (65) and then a plain B. The index
                    // ends on the last digit because the loop steps on by itself.
                    int hexEnd = i + 1;
                    while (hexEnd < s.Length - 1 && char.IsAsciiHexDigit(s[hexEnd]) && hexEnd - i <= 2) hexEnd++;
                    if (hexEnd == i + 1) throw new PoFormatException(file, line, "\\x needs hexadecimal digits");
                    sb.Append((char)int.Parse(s.AsSpan(i + 1, hexEnd - i - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i = hexEnd - 1;
                    break;
                case >= '0' and <= '7':
                    // Takes one to three digits, the first already matched by the case: \1012
                    // gives 'A' (octal 101 is 65) and then a plain 2. The largest, \777, is 511
                    // and fits a char.
                    int octEnd = i;
                    while (octEnd < s.Length - 1 && octEnd - i < 3 && s[octEnd] is >= '0' and <= '7') octEnd++;
                    sb.Append((char)Convert.ToInt32(s.Substring(i, octEnd - i), 8));
                    i = octEnd - 1;
                    break;
                default: throw new PoFormatException(file, line, $"unknown escape \\{OutsideFile.Printable(c.ToString())}");
            }
        }
        return sb.ToString();
    }

    sealed class Entry
    {
        /// <summary>
        /// Current is the builder that continuation lines append to, and is usually the same object
        /// as Context, Id or the last of Str.
        /// </summary>
        public StringBuilder? Context, Id, Current;
        public readonly List<StringBuilder> Str = new();
        public bool Plural, Fuzzy;
        /// <summary>
        /// The line of the latest msgctxt or msgid, which Finish names in its messages.
        /// </summary>
        public int Line;
        public bool HasStrings => Id is not null || Context is not null;
    }
}
