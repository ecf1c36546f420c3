using System.Reflection;

namespace LevelCrossing.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Parse(args, out var options) is { } status) return status;
        if (options.Headless) return HeadlessRun.Run(options);
        // The parents' files hold the window's switches; automation runs take the command line alone.
        using var log = LogFile.Start();
        if (Parse([.. SettingsFile.Arguments(SettingsFile.DefaultFiles(), Log.Error), .. args], out options) is { } again) return again;
        return WindowRun.Run(options);
    }

    /// <summary>The product version, as the package and the executable's version information carry it.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The options of <paramref name="args"/>; a status to end with when they ask for help or the version or are refused.</summary>
    static int? Parse(string[] args, out Options options)
    {
        options = null!;
        try
        {
            options = Options.Parse(args);
            return null;
        }
        catch (Options.HelpRequested) { Console.Write(CommandLineHelp.Text()); return 0; }
        catch (Options.VersionRequested) { Console.WriteLine($"level-crossing {Version}"); return 0; }
        catch (Options.ManualPageRequested) { Console.Write(CommandLineHelp.ManualPage(Version)); return 0; }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"LevelCrossing: {e.Message}");
            Console.Error.Write(CommandLineHelp.Text());
            return 2;
        }
    }
}
