/*
 * Pins down what PoReader accepts, skips and refuses in gettext .po text. Read puts a valid header
 * before each sample and hands the whole to PoReader.Read, which answers with a dictionary or
 * throws a PoFormatException carrying the line. The expected line numbers therefore count the
 * header's lines as well.
 */
namespace LevelCrossing.Tests.Lang;

public sealed class PoReaderTests
{
    const string Header = "msgid \"\"\nmsgstr \"\"\n\"Content-Type: text/plain; charset=UTF-8\\n\"\n\n";

    /// <summary>
    /// The key is the pair of context and msgid; the context is the empty string when an entry has
    /// no msgctxt.
    /// </summary>
    static Dictionary<(string, string), string> Read(string text) => PoReader.Read(Header + text, "xx.po");

    /// <summary>
    /// In the escapes row \x41 is hexadecimal and \101 octal; both are 65, the letter A.
    /// </summary>
    [Theory]
    // context, several lines, escapes
    [InlineData("msgctxt \"Title_Start\"\nmsgid \"Play\"\nmsgstr \"Jouer\"\n", "Title_Start", "Play", "Jouer")]
    [InlineData("msgid \"\"\n\"One\\n\"\n\"two\"\nmsgstr \"\"\n\"Un\\n\"\n\"deux\"\n", "", "One\ntwo", "Un\ndeux")]
    [InlineData("msgid \"Say \\\"Yes\\\"\"\nmsgstr \"Dis \\\"oui\\\"\\t\\\\ \\x41\\101\"\n", "", "Say \"Yes\"", "Dis \"oui\"\t\\ AA")]
    // comments of every kind, and an obsolete entry, are not entries
    [InlineData("# translator\n#. extracted\n#: ref.cs:1\n#| msgid \"Old\"\nmsgid \"Bell\"\nmsgstr \"Cloche\"\n#~ msgid \"Gone\"\n#~ msgstr \"Parti\"\n", "", "Bell", "Cloche")]
    // of a plural entry the singular is kept
    [InlineData("msgid \"train\"\nmsgid_plural \"trains\"\nmsgstr[0] \"Zug\"\nmsgstr[1] \"Züge\"\n", "", "train", "Zug")]
    public void The_translators_format_is_read(string text, string context, string id, string expected)
    {
        var entries = Read(text);
        Assert.Equal(expected, entries[(context, id)]);
        // A single entry also proves that the header, with its empty msgid, is not handed out as a
        // text.
        Assert.Single(entries);
    }

    /// <summary>
    /// The result is empty rather than holding an empty string, so a lookup can tell that there is
    /// no translation. The fuzzy flag counts wherever it stands among the flags.
    /// </summary>
    [Theory]
    [InlineData("#, fuzzy\nmsgid \"Play\"\nmsgstr \"Jouer\"\n")]
    [InlineData("#, c-format, fuzzy\nmsgid \"Play\"\nmsgstr \"Jouer\"\n")]
    [InlineData("msgid \"Play\"\nmsgstr \"\"\n")]
    public void Fuzzy_and_untranslated_texts_are_left_out(string text) => Assert.Empty(Read(text));

    [Theory]
    [InlineData("msgid \"Play\"\nmsgstr \"Jouer\n", 6, "double quotes")]
    [InlineData("msgid \"Play\"\nmsgstr \"Jo\"uer\"\n", 6, "double quote inside")]
    [InlineData("msgid \"Play\"\nmsgstr \"Jouer\\q\"\n", 6, "unknown escape")]
    [InlineData("msgid \"Play\"\nmsgtext \"Jouer\"\n", 6, "unknown keyword")]
    [InlineData("msgstr \"Jouer\"\n", 5, "without a msgid")]
    [InlineData("msgid \"Play\"\n\nmsgid \"Stop\"\nmsgstr \"Arrêt\"\n", 5, "without a msgstr")]
    [InlineData("msgid \"Play\"\nmsgstr \"Jouer\"\n\nmsgid \"Play\"\nmsgstr \"Joue\"\n", 8, "twice")]
    [InlineData("msgid \"Play\"\nmsgstr \"Jouer\"\nmsgstr \"Joue\"\n", 7, "second msgstr")]
    [InlineData("msgid \"train\"\nmsgid_plural \"trains\"\nmsgstr \"Zug\"\n", 7, "msgstr[n]")]
    [InlineData("\"stray\"\n", 5, "continues no keyword")]
    [InlineData("msgctxt \"A\"\n", 5, "msgctxt without a msgid")]
    public void A_broken_file_is_refused_with_its_line(string text, int line, string problem)
    {
        var e = Assert.Throws<PoFormatException>(() => Read(text));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"xx.po:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_file_that_says_it_is_in_another_character_set_is_refused()
    {
        // PoReader is called directly here because Read would put the UTF-8 header in front.
        var e = Assert.Throws<PoFormatException>(() => PoReader.Read("msgid \"\"\nmsgstr \"Content-Type: text/plain; charset=ISO-8859-1\\n\"\n", "xx.po"));
        Assert.Contains("ISO-8859-1", e.Message);
    }
}
