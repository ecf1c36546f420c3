using System.Globalization;
using LevelCrossing.Desktop;

namespace LevelCrossing.TestHelper;

/// <summary>Writes COUNT numbered lines to the window's log file in DIR as fast as it can, once standard input
/// says go, so that two of these write into one file at the same moment.</summary>
internal static class LogLines
{
    public static int Run(string dir, string tag, int count)
    {
        Log.ToConsole = false;
        using var log = LogFile.Start(dir);
        if (log is null) return 1;
        Console.WriteLine("ready");
        Console.In.ReadLine();
        var filler = new string('.', 60);
        for (int i = 0; i < count; i++) Log.Info($"{tag} {i.ToString("D5", CultureInfo.InvariantCulture)} {filler}");
        return 0;
    }
}
