/*
 * Tests the preferences store: typed values in memory, their JSON file and the handling of files
 * that cannot be read or written. Most tests open a Preferences on a temporary PrefsFolder, set
 * values, then call Save with WaitForWrites, or Close, before they look at the disk, because
 * setting a value changes memory only. Tests that go through the static Prefs or count log lines
 * also need a TestWorld, which supplies the engine and collects the log.
 */
using System.Text;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Settings;

public class PreferencesTests
{
    [Fact]
    public void Values_are_kept_by_key_and_type_and_another_type_or_a_missing_key_answers_the_default()
    {
        var p = Preferences.InMemory();
        p.SetInt("n", 7);
        p.SetFloat("f", 0.25f);
        p.SetString("t", "hello");
        Assert.Equal(7, p.GetInt("n"));
        Assert.Equal(0.25f, p.GetFloat("f"));
        Assert.Equal("hello", p.GetString("t"));
        // A value is not converted: "f" holds a float, so reading it as an int gives the default
        // passed in.
        Assert.Equal(-1, p.GetInt("f", -1));
        Assert.Equal(2f, p.GetFloat("n", 2f));
        Assert.Equal("none", p.GetString("n", "none"));
        Assert.Equal(5, p.GetInt("absent", 5));

        p.SetString("n", "now a text");
        // A key has one value of one type. Storing a text under "n" replaces the int, so GetInt
        // falls back to 0.
        Assert.Equal(0, p.GetInt("n"));
        p.DeleteKey("t");
        Assert.False(p.HasKey("t"));
        p.DeleteAll();
        Assert.False(p.HasKey("n") || p.HasKey("f"));
    }

    [Fact]
    public void Every_value_comes_back_exactly_from_the_file()
    {
        using var folder = new PrefsFolder();
        // Covers the empty text, characters that JSON must escape, characters outside ASCII
        // including one that takes two UTF-16 units, and a long text. The floats include the
        // largest, the smallest above zero and negative zero.
        var texts = new[] { "", "quote \" backslash \\ newline \n tab \t", "踏切 カンカン 🚃", new string('x', 5000) };
        var floats = new[] { 0.1f, 1e-7f, float.MaxValue, -0f, 1f / 3, float.Epsilon };
        var p = Preferences.Open(folder.Dir);
        p.SetInt("min", int.MinValue);
        p.SetInt("max", int.MaxValue);
        for (int i = 0; i < texts.Length; i++) p.SetString("t" + i, texts[i]);
        for (int i = 0; i < floats.Length; i++) p.SetFloat("f" + i, floats[i]);
        // The values must be on the disk before the second Preferences opens the same folder.
        p.Close();

        var q = Preferences.Open(folder.Dir);
        Assert.Equal(int.MinValue, q.GetInt("min"));
        Assert.Equal(int.MaxValue, q.GetInt("max"));
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], q.GetString("t" + i));
        // Compares the bits, since negative zero equals zero as a number and a lost sign would go
        // unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(q.GetFloat("f" + i)));
    }

    [Fact]
    public void The_file_is_readable_json_with_its_format_and_one_section_per_type_in_key_order()
    {
        using var folder = new PrefsFolder();
        var p = Preferences.Open(folder.Dir);
        // Set in reverse order, so that "a" before "b" in the file shows sorting and not the order
        // of the calls.
        p.SetInt("b", 2);
        p.SetInt("a", 1);
        p.SetFloat("v", 0.5f);
        p.SetString("s", "x");
        p.Close();
        var text = File.ReadAllText(folder.File);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(PrefsFile.Format, doc.RootElement.GetProperty("format").GetString());
        Assert.Equal(new[] { "a", "b" }, doc.RootElement.GetProperty("int").EnumerateObject().Select(e => e.Name));
        // 0.5 is exact in both float and double, so no tolerance is needed.
        Assert.Equal(0.5, doc.RootElement.GetProperty("float").GetProperty("v").GetDouble());
        Assert.Equal("x", doc.RootElement.GetProperty("text").GetProperty("s").GetString());
        Assert.Empty(folder.Others()); // no temporary file stays behind
    }

    [Fact]
    public void Values_set_but_not_saved_reach_the_file_when_the_world_quits()
    {
        using var folder = new PrefsFolder();
        using var w = TestWorld.WithFiles();
        // The static Prefs calls below reach this folder only because its preferences are attached
        // to the world's engine.
        Preferences.Open(folder.Dir).AttachTo(w.Engine);
        Prefs.SetInt("late", 3);
        // Nothing is written by setting a value; the file first appears when the shutdown saves
        // it.
        Assert.False(File.Exists(folder.File));
        w.Engine.Shutdown();
        Assert.Equal(PrefValue.Of(3), folder.Stored()["late"]);
    }

    [Fact]
    public void A_save_without_changes_writes_nothing_and_a_change_writes_the_whole_set()
    {
        using var folder = new PrefsFolder();
        var p = Preferences.Open(folder.Dir);
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        p.Save();
        p.WaitForWrites();
        // With the file gone, any write shows up as the file coming back.
        File.Delete(folder.File);
        p.SetInt("a", 1); // the same value is no change
        p.Save();
        p.WaitForWrites();
        Assert.False(File.Exists(folder.File));
        p.SetInt("a", 10);
        p.Save();
        p.WaitForWrites();
        // Only "a" changed, yet "b" is back too: a save writes the full set and not just the
        // difference.
        Assert.Equal(new[] { "a", "b" }, folder.Stored().Keys.Order());
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        // In this raw string doubled braces insert a value and single ones are plain JSON. The
        // document is valid, so its first half fails only because it is cut off.
        var good = Encoding.UTF8.GetBytes($$"""{ "format": "{{PrefsFile.Format}}", "int": { "a": 1, "b": 2 }, "text": { "t": "x" } }""");
        var random = new byte[300];
        // The fixed seed gives the same bytes in every run.
        new Random(7).NextBytes(random);
        // Wraps a body in an otherwise valid document, so that the body alone is the reason for
        // the refusal.
        string Doc(string body) => $$"""{ "format": "{{PrefsFile.Format}}", {{body}} }""";
        return new()
        {
            { "random bytes", random },
            { "truncated", good[..(good.Length / 2)] },
            { "empty", Array.Empty<byte>() },
            { "text in the int section", Encoding.UTF8.GetBytes(Doc("\"int\": { \"a\": \"one\" }")) },
            { "fraction in the int section", Encoding.UTF8.GetBytes(Doc("\"int\": { \"a\": 1.5 }")) },
            { "int beyond 32 bits", Encoding.UTF8.GetBytes(Doc("\"int\": { \"a\": 10000000000 }")) },
            { "number in the text section", Encoding.UTF8.GetBytes(Doc("\"text\": { \"t\": 4 }")) },
            { "float beyond range", Encoding.UTF8.GetBytes(Doc("\"float\": { \"f\": 1e300 }")) },
            { "one key in two sections", Encoding.UTF8.GetBytes(Doc("\"int\": { \"a\": 1 }, \"text\": { \"a\": \"x\" }")) },
            { "unknown section", Encoding.UTF8.GetBytes(Doc("\"bool\": { \"a\": true }")) },
            { "section not an object", Encoding.UTF8.GetBytes(Doc("\"int\": [1, 2]")) },
            { "no format", Encoding.UTF8.GetBytes("""{ "int": { "a": 1 } }""") },
            { "a list at the top", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_aside_and_the_preferences_start_empty_with_one_log_line(string what, byte[] bytes)
    {
        using var folder = new PrefsFolder();
        using var w = TestWorld.WithFiles();
        // The file has to be there before Open, which is where it is read and, if unreadable,
        // renamed.
        File.WriteAllBytes(folder.File, bytes);

        var p = Preferences.Open(folder.Dir);

        Assert.False(p.HasKey("a"), what);
        Assert.False(File.Exists(folder.File));
        var aside = Assert.Single(folder.Others());
        Assert.StartsWith(Preferences.FileName + ".unreadable-", aside);
        // The file set aside keeps its exact bytes, so its content can still be recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Dir, aside)));
        var line = Assert.Single(w.LogLines);
        Assert.Contains(folder.File, line);
        Assert.Contains(aside, line);

        // The refused file must not block later saves: a new value goes to a new file under the
        // normal name.
        p.SetInt("fresh", 1);
        p.Close();
        Assert.Equal(PrefValue.Of(1), folder.Stored()["fresh"]);
    }

    [Fact]
    public void Temporary_files_of_processes_that_no_longer_run_are_removed_and_others_kept()
    {
        using var folder = new PrefsFolder();
        // The number before .tmp is the id of the process that wrote the file. Only a name of this
        // form whose process is gone may be deleted, so notes.tmp stays although no process owns
        // it.
        var dead = Path.Combine(folder.Dir, $"{Preferences.FileName}.999999999.tmp");
        var alive = Path.Combine(folder.Dir, $"{Preferences.FileName}.1.tmp"); // process 1 always runs
        var stranger = Path.Combine(folder.Dir, "notes.tmp");
        foreach (var f in new[] { dead, alive, stranger }) File.WriteAllText(f, "half a file");
        Preferences.Open(folder.Dir);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(alive));
        Assert.True(File.Exists(stranger));
    }

    [Fact]
    public void A_number_that_is_not_finite_is_refused_with_a_log_line()
    {
        using var w = TestWorld.WithFiles();
        Prefs.SetFloat("v", 0.5f);
        Prefs.SetFloat("v", float.NaN);
        Prefs.SetFloat("v", float.PositiveInfinity);
        // Both refused values leave the earlier 0.5 in place, and each of them logs an error of
        // its own.
        Assert.Equal(0.5f, Prefs.GetFloat("v"));
        Assert.Equal(2, w.Errors.Count);
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_tried_again_at_the_next_save()
    {
        using var folder = new PrefsFolder();
        using var w = TestWorld.WithFiles();
        // A plain file at the folder's path makes the write fail without any need for special
        // permissions.
        var blocked = Path.Combine(folder.Dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var p = Preferences.Open(blocked);
        p.SetInt("a", 1);
        p.Save();
        p.WaitForWrites();
        // This second save fails as well, but the failure is already logged, so a single error
        // line remains.
        p.Save();
        p.WaitForWrites();
        var line = Assert.Single(w.Errors);
        Assert.Contains("cannot be saved", line);

        File.Delete(blocked);
        p.Save(); // nothing changed, but the last write failed
        p.WaitForWrites();
        Assert.True(File.Exists(Path.Combine(blocked, Preferences.FileName)));
    }

    [Theory]
    [InlineData(DevicePlatform.Linux, "/xdg", "/xdg/LevelCrossing")]
    [InlineData(DevicePlatform.Linux, "", "/home/kim/.config/LevelCrossing")]
    [InlineData(DevicePlatform.Linux, "relative/dir", "/home/kim/.config/LevelCrossing")]
    [InlineData(DevicePlatform.Other, null, "/home/kim/.config/LevelCrossing")]
    [InlineData(DevicePlatform.MacOS, "/xdg", "/home/kim/Library/Application Support/LevelCrossing")]
    [InlineData(DevicePlatform.Windows, "/xdg", "/appdata/LevelCrossing")]
    public void The_default_folder_is_the_platforms_configuration_place(DevicePlatform platform, string? xdg, string expected)
    {
        // The environment lookup, the home folder and the application data folder are passed in,
        // so each platform's rule can be tested on any machine. On Linux an empty or relative
        // XDG_CONFIG_HOME is ignored in favour of .config; macOS and Windows do not use the
        // variable.
        var folder = PrefsLocation.FolderFor(platform, k => k == "XDG_CONFIG_HOME" ? xdg : null, "/home/kim", "/appdata");
        // Path joining on Windows puts in backslashes, so they are evened out before the
        // comparison.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}
