using System.Diagnostics;
using System.Runtime.InteropServices;
using LevelCrossing.Desktop;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Startup;

/// <summary>
/// Files the game reads but does not own, replaced by what a hostile tester would put there: each reader comes
/// back at once, writes one clean line naming the file, and the game goes on as for a missing file; a link to a
/// fine regular file is read as that file.
/// </summary>
public class HostileFileTests : LevelCrossing.Tests.Lib.MetricsReset
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly string Page = Path.Combine(Content, "Sheets", "ppu1", "scene-0.png");
    const string ControllerFile = "Anim/DISPLAY_FADE_GROUP.json";

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "settings", "preferences", "font", "input script", "data file", "sheet page" })
            foreach (var hostile in new[] { "pipe", "/dev/zero", "link to a device", "link loop", "huge sparse file", "truncated file", "link to a fine file" })
                data.Add(kind, hostile);
        return data;
    }

    /// <summary>A good file of each kind, and one cut short.</summary>
    static byte[] Good(string kind) => kind switch
    {
        "settings" => "lang en\n"u8.ToArray(),
        "preferences" => System.Text.Encoding.UTF8.GetBytes($$"""{ "format": "{{PrefsFile.Format}}", "int": { "a": 1 } }"""),
        "font" => File.ReadAllBytes(Path.Combine(Content, "Fonts", "Quicksand-Bold.ttf")),
        "input script" => "1 tap 10 10\n2 back\n"u8.ToArray(),
        "data file" => File.ReadAllBytes(Path.Combine(Content, ControllerFile)),
        _ => File.ReadAllBytes(Page),
    };

    static byte[] Truncated(string kind) => kind switch
    {
        "settings" => "lang e"u8.ToArray(),
        "input script" => "1 tap 10"u8.ToArray(),
        _ => Good(kind)[..(Good(kind).Length / 2)],
    };

    /// <summary>Puts the hostile thing at <paramref name="path"/>; a path the game is told (a font, a script) is the
    /// device itself where the case is the device.</summary>
    static string Plant(string kind, string hostile, string path, string spare)
    {
        switch (hostile)
        {
            case "pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "/dev/zero" when kind is "font" or "input script": return "/dev/zero";
            case "/dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a device": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "link loop":
                File.CreateSymbolicLink(path, spare);
                File.CreateSymbolicLink(spare, path);
                break;
            case "huge sparse file":
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(8L << 30);
                break;
            case "truncated file": File.WriteAllBytes(path, Truncated(kind)); break;
            default:
                File.WriteAllBytes(spare, Good(kind));
                File.CreateSymbolicLink(path, spare);
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_reader_comes_back_at_once_with_one_clean_line_and_the_game_goes_on(string kind, string hostile)
    {
        if (OperatingSystem.IsWindows()) return; // pipes, devices and links to them are Unix things
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        bool fine = hostile == "link to a fine file";
        var spare = Path.Combine(dir.Path, "spare");

        // Opening a pipe or reading a device would never end: every reader must come back at once.
        var run = Task.Run(() => Read(kind, hostile, dir.Path, spare));
        bool done = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run;
        if (!done) ReleasePipes(dir.Path);
        Assert.True(done, $"{kind}, {hostile}: the reader did not come back");
        var (file, lines, wentOn) = await run;

        Assert.True(wentOn, $"{kind}, {hostile}: the game did not go on as it should");
        if (fine) Assert.Empty(lines);
        else Assert.Contains(file, Assert.Single(lines));
        Assert.All(lines, l => Assert.DoesNotContain(l, char.IsControl));
    }

    /// <summary>Reads the planted file as the game does; answers the path the game was told, the lines it wrote, and
    /// whether it went on as it should (the fine file read, otherwise the defaults kept).</summary>
    static (string file, List<string> lines, bool wentOn) Read(string kind, string hostile, string dir, string spare)
    {
        bool fine = hostile == "link to a fine file";
        switch (kind)
        {
            case "settings":
            {
                var file = Plant(kind, hostile, Path.Combine(dir, SettingsFile.FileName), spare);
                var lines = new List<string>();
                var args = SettingsFile.Arguments([file], lines.Add);
                return (file, lines, args.SequenceEqual(fine ? ["--lang=en"] : []));
            }
            case "preferences":
            {
                var file = Plant(kind, hostile, Path.Combine(dir, Preferences.FileName), spare);
                using var w = TestWorld.WithFiles();
                var p = Preferences.Open(dir);
                // Anything unreadable is set aside, so that the next save does not write over it.
                bool setAside = Directory.GetFileSystemEntries(dir, Preferences.FileName + ".unreadable-*").Length == 1 && !Path.Exists(file);
                p.SetInt("fresh", 2);
                p.Close();
                bool saved = PrefsFile.Parse(File.ReadAllBytes(file))["fresh"].Equals(PrefValue.Of(2));
                return (file, [.. w.LogLines], saved && (fine ? p.GetInt("a") == 1 : setAside && !p.HasKey("a")));
            }
            case "font":
            {
                var file = Plant(kind, hostile, Path.Combine(dir, "font.ttf"), spare);
                using var w = TestWorld.WithFiles();
                var chain = FontLocator.Find(file, Content);
                var carried = FontLocator.CarriedFiles.Select(f => Path.Combine(Content, f));
                return (file, [.. w.LogLines], chain.SequenceEqual(fine ? [file, .. carried] : carried));
            }
            case "input script":
            {
                var file = Plant(kind, hostile, Path.Combine(dir, "script.txt"), spare);
                var err = new StringWriter();
                var old = Console.Error;
                Log.ToConsole = false;
                Console.SetError(err);
                int code;
                try
                {
                    code = Program.Main(["--headless", "--frames", "3", "--input", file, "--prefs", Path.Combine(dir, "prefs"), "--content", Content]);
                }
                finally { Console.SetError(old); }
                var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
                return (file, lines, code == (fine ? 0 : 2));
            }
            case "data file":
            {
                string file = "";
                using var prefs = new TempDir();
                using var w = TestWorld.WithGameContentCopy(root =>
                {
                    var path = Path.Combine(root, ControllerFile);
                    File.Delete(path);
                    file = Plant(kind, hostile, path, spare);
                });
                Preferences.Open(prefs.Path).AttachTo(w.Engine);
                w.Engine.Boot();
                var name = Path.GetFileNameWithoutExtension(ControllerFile); // the messages name it as content does
                return (name, [.. w.LogLines.Where(l => l.Contains(name))],
                    w.Engine.Scenes.ActiveSceneName == "SceneSplash" && (fine ? w.Errors.Count == 0 : w.Errors.Count == 1));
            }
            default:
            {
                var file = Plant(kind, hostile, Path.Combine(dir, "page.png"), spare);
                using var w = TestWorld.WithFiles();
                var copy = SpritePixels.Copy(new Sprite("Probe", file, 0, 0, 8, 8, 1, new System.Numerics.Vector2(0.5f)));
                return (file, [.. w.LogLines], fine ? copy is not null : copy is null);
            }
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int CloseNative(int fd);

    /// <summary>Lets a reader stuck on opening a pipe go, so that a failing case does not hold the test run.</summary>
    static void ReleasePipes(string dir)
    {
        const int WriteOnlyNonBlocking = 0x1 | 0x800;
        foreach (var f in Directory.GetFiles(dir))
        {
            int fd = OpenNative(f, WriteOnlyNonBlocking);
            if (fd >= 0) CloseNative(fd);
        }
    }
}
