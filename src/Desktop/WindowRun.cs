/*
 * Claims the single instance for the preferences folder before any window exists, and holds the
 * claim until the game has been disposed; a later start only asks the first to raise its window.
 */
namespace LevelCrossing.Desktop;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRun
{
    public static int Run(Options o)
    {
        GameSetup.Prepare(o);
        using var instance = SingleInstance.Claim(o.PrefsDir ?? PrefsLocation.DefaultFolder());
        if (!instance.IsFirst)
        {
            bool heard = instance.AskToRaise();
            Log.Info(heard ? "the game is already running: its window is brought to the front"
                : "the game is already running (its window did not answer)");
            // Status 0 whether or not the running game answered.
            return 0;
        }
        try
        {
            using var game = new DesktopGame(o);
            // Must come before Run, which returns only when the game has ended.
            game.AnswerSecondStarts(instance);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
                                   || e.Message.Contains("SDL", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"LevelCrossing: no window can be opened here ({e.Message}). Use --headless on a machine without a display.");
            return 3;
        }
    }
}
