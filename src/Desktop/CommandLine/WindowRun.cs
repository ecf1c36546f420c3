/*
 * Brings up the game's window in guarded steps and returns the process's exit status. Setup, the
 * display check and the single-instance claim come first, then the trace is opened, DesktopGame is
 * built, and driver and size are checked before the game runs. A missing display goes through
 * Refuse and gives 3, a bad argument or a broken trace gives 2, a second start gives 0, and
 * otherwise the game's own code is returned.
 */
namespace LevelCrossing.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRun
{
    const int NoWindow = 3, OddArguments = 2;

    public static int Run(Options o)
    {
        GameSetup.Prepare(o);
        if (NoDisplayNamed() is { } why) return Refuse(why);
        WindowClass.Apply();
        NativeHeap.Tune();
        // Declared before the game, so the claim is disposed of only after the game has been.
        using var instance = SingleInstance.Claim(o.PrefsDir ?? PrefsLocation.DefaultFolder());
        if (!instance.IsFirst)
        {
            bool heard = instance.AskToRaise(o.Kiosk);
            Log.Info(!heard ? "the game is already running (its window did not answer)"
                : o.Kiosk ? "the game is already running: its window is brought to the front with the parents' lock on"
                : "the game is already running: its window is brought to the front");
            return 0;
        }
        if (!GameSetup.OpenTrace(o, out var trace)) return OddArguments;
        try
        {
            // Disposed on leaving the try block, before the finally below closes the trace it was
            // given.
            using var game = new DesktopGame(o) { TraceFile = trace };
            game.AnswerSecondStarts(instance);
            // Without a usable display the window library falls back to drawing nowhere: the game would run unseen.
            var driver = SdlLibrary.VideoDriver();
            // The pattern covers both names before && applies. With SDL_VIDEODRIVER=dummy the
            // dummy driver was asked for, and the run goes on.
            if (driver is "offscreen" or "dummy" && !AskedFor(driver))
                return Refuse($"the window library found no display and would draw to '{driver}'");
            var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            // Equal sides pass: on a 1920x1080 display 1920x1080 is accepted and 1921x1080 is
            // refused.
            if (o.SizeGiven && (o.WindowWidth > mode.Width || o.WindowHeight > mode.Height))
            {
                Console.Error.WriteLine($"LevelCrossing: --size {o.WindowWidth}x{o.WindowHeight} is larger than the display ({mode.Width}x{mode.Height})");
                Console.Error.Write(CommandLineHelp.Text());
                return OddArguments;
            }
            game.Run();
            if (game.TraceError is { } lost)
            {
                Console.Error.WriteLine($"LevelCrossing: the trace file {o.TraceFile} could not be written to the end ({lost}); the game went on without it");
                return OddArguments;
            }
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
                                   || e.Message.Contains("SDL", StringComparison.Ordinal))
        {
            return Refuse($"no window can be opened here ({e.Message})");
        }
        finally
        {
            GameSetup.CloseTrace(trace);
        }
    }

    static int Refuse(string why)
    {
        Console.Error.WriteLine($"LevelCrossing: {why}. Use --headless on a machine without a display.");
        return NoWindow;
    }

    /// <summary>On Linux and the BSDs a window needs an X or Wayland display named in the environment.</summary>
    static string? NoDisplayNamed()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // A named SDL_VIDEODRIVER is enough here, so a driver such as dummy can be asked for
        // without a display.
        if (Has("DISPLAY") || Has("WAYLAND_DISPLAY") || Has("SDL_VIDEODRIVER")) return null;
        return "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    static bool AskedFor(string driver) =>
        string.Equals(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), driver, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A variable set to nothing counts as unset.
    /// </summary>
    static bool Has(string name) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
}
