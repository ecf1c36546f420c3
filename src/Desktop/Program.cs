/*
 * Parses the command line, then returns the exit code of either a headless or a window run.
 */
namespace LevelCrossing.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (Options.HelpRequested) { Console.WriteLine(Options.Usage); return 0; }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"LevelCrossing: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            // Nonzero, so a calling script can tell refused arguments from requested help, which
            // returns 0.
            return 2;
        }
        return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
    }
}
