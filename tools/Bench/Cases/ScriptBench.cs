using System.Diagnostics;
using System.Globalization;
using System.Text;
using LevelCrossing.Lib;
using LevelCrossing.Platform;

namespace LevelCrossing.Bench;

/// <summary>
/// The headless game run for an hour of game time (216,000 frames) from the first scene, once with no input
/// and once with a 40,000-line input script: the script's cost must not grow with its length.
/// </summary>
public sealed class ScriptBench : IBenchCase
{
    const int Frames = 216_000, ScriptLines = 40_000;

    public string Name => "script";

    public bool Run(BenchReport report)
    {
        var text = MakeScript();
        var script = InputScript.Parse(text, "bench-script");
        // Best of three, alternating, so that neither run pays the warm-up alone.
        double plain = double.MaxValue, scripted = double.MaxValue;
        long touchFrames = 0;
        for (int round = 0; round < 3; round++)
        {
            plain = Math.Min(plain, RunGame(null, out _));
            scripted = Math.Min(scripted, RunGame(InputScript.Parse(text, "bench-script"), out touchFrames));
        }
        report.Line($"  {Frames:N0} frames; the script has {script.Entries.Count:N0} events, touches were down in {touchFrames:N0} frames");
        report.Figure("run without a script", plain, "s");
        report.Figure("run with the script", scripted, "s");
        return report.Figure("with the script / without", scripted / plain, "x", 1.5);
    }

    /// <summary>Presses, moves and lifts of two fingers in the screen's bottom-left corner, where the game has
    /// nothing to press, spread over the whole run; every hundredth press names an object instead.</summary>
    static string MakeScript()
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        long frame = 1;
        for (int line = 0; line < ScriptLines; line += 4)
        {
            int finger = line / 4 % 2;
            string place = line % 400 == 0 ? "@Canvas" : string.Format(ci, "{0} {1}", 4 + line % 30, 6 + line % 20);
            sb.Append(frame).Append(" down ").Append(place).Append(' ').Append(finger).Append('\n');
            sb.Append(frame + 1).Append(" move ").Append(10 + line % 25).Append(' ').Append(12).Append(' ').Append(finger).Append('\n');
            sb.Append(frame + 2).Append(" move ").Append(14).Append(' ').Append(10 + line % 15).Append(' ').Append(finger).Append('\n');
            sb.Append(frame + 3).Append(" up ").Append(finger).Append('\n');
            frame += Frames * 4L / ScriptLines;
        }
        return sb.ToString();
    }

    static double RunGame(InputScript? script, out long touchFrames)
    {
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        host.Engine.Trace.KeepInMemory = false;
        host.Engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        Preferences.InMemory().AttachTo(host.Engine);
        Device.SeedRandom(1);
        host.Script = script;
        var sw = Stopwatch.StartNew();
        host.Engine.Boot();
        touchFrames = 0;
        for (int i = 0; i < Frames; i++)
        {
            host.Step();
            if (host.Engine.Input.TouchCount > 0) touchFrames++;
        }
        sw.Stop();
        host.Engine.Shutdown();
        return sw.Elapsed.TotalSeconds;
    }
}
