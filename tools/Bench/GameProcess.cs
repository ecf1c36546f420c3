using System.Diagnostics;

namespace LevelCrossing.Bench;

/// <summary>The game's own program, beside the benchmark, started in a window as a player starts it (sound into a
/// silent device), for the cases that measure the real thing.</summary>
public static class GameProcess
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "LevelCrossing.Desktop.dll");

    /// <summary>Starts the game on <paramref name="display"/> with <paramref name="args"/>; its output is redirected,
    /// for the caller to read.</summary>
    public static Process Start(string display, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_CONF"] = SilentSound();
        return Process.Start(psi)!;
    }

    /// <summary>A sound library setting that plays into no device, for ALSOFT_CONF.</summary>
    public static string SilentSound()
    {
        var audio = Path.Combine(Path.GetTempPath(), "lc-bench-alsoft.conf");
        File.WriteAllText(audio, "[general]\ndrivers=null\n");
        return audio;
    }
}
