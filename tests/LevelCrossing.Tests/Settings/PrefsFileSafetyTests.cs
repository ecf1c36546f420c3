/*
 * Puts a wrong kind of object where the preferences file or its temporary file belongs, then
 * opens, changes and closes Preferences and inspects what is left in the folder. Each test has a
 * PrefsFolder of its own and returns early on Windows, because it relies on Unix links, pipes or
 * file modes. Closing comes before any look at the stored file, so that the saved values are on
 * the disk by then.
 */
using System.Diagnostics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Settings;

/// <summary>The preferences file in a folder others may have tampered with: what is read, and how it is written.</summary>
public class PrefsFileSafetyTests
{
    public static TheoryData<string> NotAPreferencesFile() => new() { "link to /dev/zero", "pipe", "folder", "file of 5 MB" };

    static void Plant(string what, string path)
    {
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            default:
                // 5 << 20 is 5,242,880 characters inside otherwise well-formed content with the
                // right format name, so size is the only ground for refusing it. Were it read
                // after all, the key "a" would exist and the HasKey check would fail.
                File.WriteAllText(path, $$"""{ "format": "{{PrefsFile.Format}}", "text": { "a": "{{new string('x', 5 << 20)}}" } }""");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(NotAPreferencesFile))]
    public async Task Only_a_regular_file_of_sane_size_is_read_and_anything_else_is_set_aside_with_one_log_line(string what)
    {
        if (OperatingSystem.IsWindows()) return; // links to devices and pipes are Unix things
        using var folder = new PrefsFolder();
        using var w = TestWorld.WithFiles();
        Plant(what, folder.File);

        // Reading a pipe or a device would never end: the opening must come back at once.
        var open = Task.Run(() => Preferences.Open(folder.Dir));
        // A blocked open cannot be cancelled, so it runs as a task and races a 20 second delay;
        // losing the race fails the test with a message instead of hanging the whole run.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"{what}: opening the preferences did not come back");
        var p = await open;

        Assert.False(p.HasKey("a"));
        // Entries of all kinds are listed because the "folder" case sets aside a directory, which
        // a listing of files alone would miss.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Dir).Select(Path.GetFileName));
        Assert.StartsWith(Preferences.FileName + ".unreadable-", aside);
        var line = Assert.Single(w.LogLines);
        Assert.Contains(folder.File, line);
        Assert.Contains(aside!, line);

        // The same instance must still be able to save under the normal name once the odd entry
        // has been moved away.
        p.SetInt("fresh", 1);
        p.Close();
        Assert.Equal(PrefValue.Of(1), folder.Stored()["fresh"]);
    }

    [Fact]
    public void A_planted_link_under_the_temporary_name_is_not_written_through_and_the_file_is_private()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new PrefsFolder();
        var victim = Path.Combine(folder.Dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // This has to equal the temporary name the writer picks, process id included. If the
        // writer's naming changes, the link is no longer in its way and the test passes without
        // proving anything.
        var temp = $"{folder.File}.{Environment.ProcessId}.tmp";
        File.CreateSymbolicLink(temp, victim);

        var p = Preferences.Open(folder.Dir);
        p.SetInt("a", 1);
        p.Close();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(PrefValue.Of(1), folder.Stored()["a"]);
        Assert.Null(new FileInfo(folder.File).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File));
        // File.Exists follows links and answers false for a dangling one, so the link target is
        // checked as well.
        Assert.False(File.Exists(temp) || new FileInfo(temp).LinkTarget is not null);
    }

    [Fact]
    public void A_folder_made_for_the_preferences_is_private()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new PrefsFolder();
        var inner = Path.Combine(folder.Dir, "made", "here");
        var p = Preferences.Open(inner);
        p.SetInt("a", 1);
        p.Close();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(inner));
    }
}
