/*
 * Renders one set of switch and file descriptions in three formats: plain text for a terminal,
 * roff for the manual page and rows of a markdown table. Text and ManualPage walk Switches and
 * then Files in array order, so the order here is the order a reader sees, while Markdown takes
 * the entries its caller passes. Meanings and Intro carry backticks as their markup, and each
 * format treats them its own way: Plain drops them, RoffText turns them into bold, Markdown leaves
 * them as code marks.
 */
using System.Text;

namespace LevelCrossing.Desktop;

/// <summary>
/// The switches and the files the game reads and writes, written once: --help prints them, the manual page is made
/// from them and the README's tables must say the same (a test compares). Texts mark names with `backticks`.
/// </summary>
public static class CommandLineHelp
{
    /// <summary>
    /// Forms hold no backticks, because Item prints them as they stand and the other formats put
    /// their own marks around them. Meaning may hold them, but only in pairs, or RoffText would set
    /// the wrong parts in bold.
    /// </summary>
    public sealed record Entry(string[] Forms, string Meaning);

    public static readonly Entry[] Switches =
    [
        new(["--kiosk[=yes|no]"], "the parents' lock: full screen, keys and the window's close do nothing; hold Ctrl+Shift+Q for 2 seconds to quit (that works in every mode); `--kiosk=no` undoes a settings file's `kiosk`"),
        new(["--mute[=yes|no]"], "no sound at all (no sound device is opened)"),
        new(["--allow-screensaver[=yes|no]"], "let the screen saver run while the game plays"),
        new(["--windowed[=yes|no]", "--fullscreen[=yes|no]"], "window mode (`--windowed=no` is `--fullscreen`); F11 toggles; full screen takes the resolution of the monitor the window is on"),
        new(["--size WxH"], "window size in pixels (default: three quarters of the monitor's height in the game's 3:2 shape, at most nine tenths of its width; from 160x120 up to what the display holds, at most 16384 a side)"),
        new(["--lang CODE"], "language instead of the system's: `de`, `en`, `es`, `fr`, `it`, `ja`, `nl`, `pt`, or the code of any other catalogue in `content/lang/` (also the `LEVELCROSSING_LANG` variable); another code is refused with the list"),
        new(["--font FILE|FAMILY"], "font of the texts (also the `LEVELCROSSING_FONT` variable), a font file or a family that fontconfig knows; a file that is not a usable font (not a regular file, such as a pipe or a device; larger than 64 MB; not a TrueType or OpenType font, or one cut short) is refused with one message and the carried fonts are used; default: the fonts the game carries (`content/Fonts/`: Quicksand for Latin letters, Motoya L Maruberi for Japanese)"),
        new(["--prefs DIR"], "where preferences are kept (default: the user's configuration folder)"),
        new(["--content DIR"], "content folder (default: `content/` beside the program)"),
        new(["--headless"], "run without a window, 60 frames per second of game time, as fast as possible"),
        new(["--frames N"], "frames to run headless (default 600)"),
        new(["--input FILE"], "input script: touches and the back key by frame"),
        new(["--trace FILE"], "one line per event (headless, and in the window too, written out after every frame)"),
        new(["--dump-at F --dump FILE"], "the object tree at frame F"),
        new(["--seed N"], "seed of the game's random choices (0 to 2147483647; default random, named in the trace)"),
        new(["--screenshot-at F --screenshot FILE"], "a PNG of the window at frame F, then quit, in the parents' lock too (window only)"),
        new(["--camera auto|none|test[:N]"], "the cameras: the webcams (window default), no camera (headless default), or N test cameras (2 when N is left out) that film a moving picture with their number; also the `LEVELCROSSING_CAMERA` variable"),
        new(["--forget-camera-permission"], "withdraw the camera permission a parent gave: the next camera check asks again"),
        new(["--stats FILE"], "at quit, the frames presented and those skipped (a frame whose drawing list, window size and camera pictures are those of the picture on the screen is not drawn again), the missed frames (a frame done more than half a frame late, presented or skipped), and the main thread's work per frame, skipped frames included (world step, drawing list, hand-over to the graphics driver, their sum: p50, p99, max in ms); last, how many skipped frames kept the picture on the screen because they needed a sheet page still being read (window only)"),
        new(["--version"], "prints `level-crossing VERSION`"),
        new(["--help"], "prints these switches and the files, then quits"),
        new(["--manual-page"], "prints the manual page (roff, section 6), then quits"),
    ];

    /// <summary>
    /// The doubled backslashes are C# escapes for single ones; Roff turns each into \e, so a
    /// Windows path comes out whole in the manual page.
    /// </summary>
    public static readonly Entry[] Files =
    [
        new(["/etc/level-crossing.conf"], "the system-wide settings file, read first: the window's switches one a line without the dashes (`kiosk`, `mute = yes`, `lang en`); `%ProgramData%\\LevelCrossing\\settings.conf` on Windows"),
        new(["$XDG_CONFIG_HOME/LevelCrossing/settings.conf"], "the user's settings file, read second (`%APPDATA%\\LevelCrossing\\settings.conf` on Windows); the command line wins over both"),
        new(["$XDG_CONFIG_HOME/LevelCrossing/prefs.json"], "the saved choices and the camera permission (`~/.config` when the variable is unset; `%APPDATA%\\LevelCrossing` on Windows; the folder of `--prefs DIR`); one that cannot be read is set aside as `prefs.json.unreadable-TIME`"),
        new(["$XDG_STATE_HOME/LevelCrossing/level-crossing.log"], "the window's log (`~/.local/state` when the variable is unset; `%LOCALAPPDATA%\\LevelCrossing` on Windows); past 256 KB it becomes `level-crossing.log.1`"),
        new(["$XDG_RUNTIME_DIR/LevelCrossing/"], "the lock that keeps one window per preferences folder, and the socket a second start asks the running game through (`%LOCALAPPDATA%\\LevelCrossing` and a named pipe on Windows)"),
        new(["--trace", "--dump", "--screenshot", "--stats"], "written only where the command line names them"),
    ];

    public const string Intro = "`--name=value` is the same as `--name value`; the switches shown with `[=yes|no]` also take `=yes` or `=no` (`true`, `on`, `1`; `false`, `off`, `0`). `--input`, `--dump` and `--frames` are for headless runs and are refused in the window. Odd arguments are refused with a message and exit status 2.";

    /// <summary>What --help prints: plain text for a terminal 100 columns wide.</summary>
    public static string Text()
    {
        // Line ends are written as \n throughout, so the text is the same on every system.
        var b = new StringBuilder("usage: level-crossing [options]\n\n");
        Wrap(b, Plain(Intro), "");
        b.Append("\noptions:\n");
        foreach (var e in Switches) Item(b, e);
        b.Append("\nfiles:\n");
        foreach (var e in Files) Item(b, e);
        return b.ToString();
    }

    /// <summary>The manual page, section 6 (games).</summary>
    public static string ManualPage(string version)
    {
        var b = new StringBuilder();
        // Literals here do not pass through Roff, so their hyphens are escaped by hand; only the
        // version is escaped by the call. The empty quoted argument is the date, kept so that the
        // arguments after it stay in their places.
        b.Append($".TH LEVEL\\-CROSSING 6 \"\" \"level-crossing {Roff(version)}\" \"Games\"\n");
        b.Append(".SH NAME\nlevel\\-crossing \\- a railroad level crossing toy for small children\n");
        b.Append(".SH SYNOPSIS\n.B level\\-crossing\n.RI [ options ]\n");
        b.Append(".SH DESCRIPTION\nThe child taps the screen: the lamps blink, the bell rings, the barriers come down, a train runs ");
        b.Append("across the screen and the barriers rise again. A long press opens the option panel.\n.PP\n");
        b.Append(RoffText(Intro)).Append('\n');
        b.Append(".SH OPTIONS\n");
        foreach (var e in Switches) RoffItem(b, e);
        b.Append(".SH FILES\n");
        foreach (var e in Files) RoffItem(b, e);
        return b.ToString();
    }

    /// <summary>A table in the README's markdown.</summary>
    public static string Markdown(string heading, IEnumerable<Entry> entries)
    {
        // The heading goes in unescaped, so a caller must not pass one with a bar in it.
        var b = new StringBuilder($"| {heading} | meaning |\n|---|---|\n");
        // A bare bar would end the table cell, even inside a code mark, so `--kiosk[=yes|no]` is
        // written with \| for its bar.
        foreach (var e in entries)
            b.Append("| ").AppendJoin(", ", e.Forms.Select(f => $"`{f.Replace("|", "\\|")}`"))
                .Append(" | ").Append(e.Meaning.Replace("|", "\\|")).Append(" |\n");
        return b.ToString();
    }

    static void Item(StringBuilder b, Entry e)
    {
        // The forms stay on one line however long they are; only the meaning below them is
        // wrapped.
        b.Append("  ").AppendJoin(", ", e.Forms).Append('\n');
        Wrap(b, Plain(e.Meaning), "      ");
    }

    /// <summary>
    /// Runs before Wrap, so that the width counts only characters that are printed.
    /// </summary>
    static string Plain(string text) => text.Replace("`", "");

    /// <summary>
    /// Greedy fill: each word joins the current line while it fits in 100 columns, indent included.
    /// It breaks at spaces only, and an empty text still gives one line holding just the indent.
    /// </summary>
    static void Wrap(StringBuilder b, string text, string indent)
    {
        const int width = 100;
        var line = new StringBuilder(indent);
        foreach (var word in text.Split(' '))
        {
            // The first test keeps a word too long for any line from leaving an empty line before
            // it: it stands alone and runs over the width. The 1 is the joining space: at length
            // 94 a word of 5 makes exactly 100 and stays, a word of 6 starts a new line.
            if (line.Length > indent.Length && line.Length + 1 + word.Length > width)
            {
                b.Append(line).Append('\n');
                line.Clear().Append(indent);
            }
            if (line.Length > indent.Length) line.Append(' ');
            line.Append(word);
        }
        // The loop writes a line only when the next word does not fit, so the last one is still
        // pending here.
        b.Append(line).Append('\n');
    }

    /// <summary>
    /// The .TP request takes the next line as the item's tag and what follows as its body, so the
    /// forms must fill exactly one line.
    /// </summary>
    static void RoffItem(StringBuilder b, Entry e) =>
        b.Append(".TP\n").AppendJoin(", ", e.Forms.Select(f => $"\\fB{Roff(f)}\\fR")).Append('\n').Append(RoffText(e.Meaning)).Append('\n');

    /// <summary>Marked names in bold; a line never starts with a control character.</summary>
    static string RoffText(string text)
    {
        // Escaping comes before the bold marks are added, or Roff would escape the backslashes of
        // \fB and \fR too. It neither adds nor removes backticks, so the split still finds the
        // pairs.
        var parts = Roff(text).Split('`');
        var b = new StringBuilder();
        // Odd parts lie between a pair of backticks. Intro starts with one, so part 0 is empty,
        // part 1 is the name --name=value in bold and part 2 is plain again.
        for (int i = 0; i < parts.Length; i++) b.Append(i % 2 == 1 ? $"\\fB{parts[i]}\\fR" : parts[i]);
        return b.ToString();
    }

    /// <summary>
    /// Backslashes go first, since the later replacements add their own: a-b becomes a\-b, but with
    /// the hyphen done first it would end as a\e-b. The escaped apostrophe also cannot be read as a
    /// control character at the start of a line.
    /// </summary>
    static string Roff(string text) => text.Replace("\\", "\\e").Replace("-", "\\-").Replace("'", "\\(aq");
}
