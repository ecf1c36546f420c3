/*
 * Turns the argument array into an Options object or an exception. Parse walks the arguments once,
 * with local functions that take an option's value from behind its '=' or from the next argument,
 * and checks combinations only after the loop, so the order of the options does not matter to
 * them. A refusal is an ArgumentException; the three nested exceptions ask for a text in place of
 * a run. Program.Parse maps both kinds to an exit status.
 */
using System.Globalization;

namespace LevelCrossing.Desktop;

/// <summary>The command line. Unknown or malformed arguments are refused with a message, never guessed at.</summary>
public sealed class Options
{
    public bool Headless;
    public int Frames = 600;
    public string? InputFile;
    public string? TraceFile;
    public string? StatsFile;
    /// <summary>
    /// -1 means not given; Number refuses negatives, so no argument can produce it, and 0 is a
    /// frame that can be asked for.
    /// </summary>
    public long DumpAt = -1;
    public string? DumpFile;
    public long ScreenshotAt = -1;
    public string? ScreenshotFile;
    public string? PrefsDir;
    public string? ContentDir;
    /// <summary>
    /// Null when neither --fullscreen nor --windowed was given, which a plain false could not tell
    /// apart from a wish for a window.
    /// </summary>
    public bool? FullScreen;
    public string? Language;
    public string? Font;
    /// <summary>
    /// Null until GameSetup.Prepare draws one, so from then on the seed is set in every run.
    /// </summary>
    public int? Seed;
    public string? Camera;
    public bool ForgetCameraPermission;
    public int WindowWidth = 960, WindowHeight = 640;
    /// <summary>Whether --size chose the window; otherwise the window takes a share of the monitor.</summary>
    public bool SizeGiven;
    /// <summary>The parents' lock: full screen, no way out but the parents' chord.</summary>
    public bool Kiosk;
    public bool Mute;
    public bool AllowScreenSaver;

    /// <summary>The longest side a window may ask for: what OpenGL guarantees a picture can be on current hardware.
    /// The window also has to fit the display, which is known only once the window library runs.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// A repeated option overwrites the earlier one. Program puts the settings files' arguments in
    /// front of the command line's, so the command line wins.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        bool framesGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // "--name=value" is the same as "--name value".
            string? inline = null;
            // "--size=800x600" becomes a = "--size" and inline = "800x600". The '=' must come
            // after at least one character of a name: "--=x" has it at index 2, stays whole and
            // ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is > 2 and var eq) (a, inline) = (a[..eq], a[(eq + 1)..]);
            string Next()
            {
                // Taking the inline value clears it, which is how the check after the switch knows
                // that it was used.
                if (inline is { } v) { inline = null; return v; }
                return i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            }
            bool Switch()
            {
                // Only an inline value counts: "--mute=no" turns the switch off, while in "--mute
                // no" the "no" is read as an option of its own and refused.
                var v = inline;
                inline = null;
                return v is null || YesNo(a, v);
            }
            // An empty path would mean the current folder: refused rather than written into.
            string PathValue()
            {
                var v = Next();
                return v.Trim().Length > 0 ? v : throw new ArgumentException($"{a} needs a path, not an empty text");
            }
            long Number(string s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                ? n : throw new ArgumentException($"{a} needs a number, not '{s}'");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                // A count above the int range is cut to it: 3000000000 runs as 2147483647 frames.
                case "--frames": o.Frames = (int)Math.Min(Number(Next()), int.MaxValue); break;
                case "--input": o.InputFile = PathValue(); break;
                case "--trace": o.TraceFile = PathValue(); break;
                case "--stats": o.StatsFile = PathValue(); break;
                case "--dump-at": o.DumpAt = Number(Next()); break;
                case "--dump": o.DumpFile = PathValue(); break;
                case "--screenshot-at": o.ScreenshotAt = Number(Next()); break;
                case "--screenshot": o.ScreenshotFile = PathValue(); break;
                case "--prefs": o.PrefsDir = PathValue(); break;
                case "--content": o.ContentDir = PathValue(); break;
                case "--font": o.Font = PathValue(); break;
                case "--seed":
                    var seed = Next();
                    // NumberStyles.None takes digits alone, so a sign or a space is refused, and
                    // so is 2147483648, which overflows.
                    o.Seed = int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n
                        : throw new ArgumentException($"--seed needs a whole number from 0 to {int.MaxValue}, not '{seed}'");
                    break;
                case "--camera":
                    o.Camera = Next();
                    CameraChoice.Parse(o.Camera);
                    break;
                case "--forget-camera-permission": o.ForgetCameraPermission = true; break;
                case "--fullscreen": o.FullScreen = Switch(); break;
                case "--windowed": o.FullScreen = !Switch(); break;
                case "--lang":
                    o.Language = Next();
                    break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    // The out arguments write straight into the fields, so a failed parse leaves 0
                    // there; the throw keeps such an object from being returned.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.WindowWidth) || !int.TryParse(parts[1], out o.WindowHeight)
                        || o.WindowWidth is < 160 or > MaxSide || o.WindowHeight is < 120 or > MaxSide)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT, from 160x120 to {MaxSide}x{MaxSide}");
                    o.SizeGiven = true;
                    break;
                case "--kiosk": o.Kiosk = Switch(); break;
                case "--mute": o.Mute = Switch(); break;
                case "--allow-screensaver": o.AllowScreenSaver = Switch(); break;
                // These leave the loop at once, so arguments after them are not looked at, while a
                // malformed one before them is still refused first.
                case "--help" or "-h": throw new HelpRequested();
                case "--version": throw new VersionRequested();
                case "--manual-page": throw new ManualPageRequested();
                default: throw new ArgumentException($"unknown option '{a}'");
            }
            if (inline is not null) throw new ArgumentException($"{a} takes no value");
            // Frames has a default, so its value cannot show whether it was given.
            if (a == "--frames") framesGiven = true;
        }
        if (!o.Headless)
            foreach (var (given, name) in new[] { (o.InputFile is not null, "--input"),
                         (o.DumpFile is not null, "--dump"), (framesGiven, "--frames") })
                if (given) throw new ArgumentException($"{name} works only with --headless; the window runs until it is quit");
        // The languages are the catalogues of the content folder that this run reads.
        if (o.Language is { } lang && Languages.In(o.ContentDir ?? Assets.Root) is var known && !known.Contains(lang))
            throw new ArgumentException(Languages.Refusal("--lang", lang, known));
        if ((o.DumpAt >= 0) != (o.DumpFile is not null)) throw new ArgumentException("--dump-at and --dump go together");
        if ((o.ScreenshotAt >= 0) != (o.ScreenshotFile is not null)) throw new ArgumentException("--screenshot-at and --screenshot go together");
        if (o.Headless && o.ScreenshotFile is not null) throw new ArgumentException("--screenshot needs the window; leave out --headless");
        if (o.Headless && o.StatsFile is not null) throw new ArgumentException("--stats measures the window; leave out --headless");
        return o;
    }

    /// <summary>
    /// An empty value, as in "--mute=", matches neither list and is refused.
    /// </summary>
    static bool YesNo(string option, string value) => value.Trim().ToLowerInvariant() switch
    {
        "yes" or "true" or "on" or "1" => true,
        "no" or "false" or "off" or "0" => false,
        _ => throw new ArgumentException($"{option} takes yes or no, not '{value}'"),
    };

    public sealed class HelpRequested : Exception;

    public sealed class VersionRequested : Exception;

    public sealed class ManualPageRequested : Exception;
}
