using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using LevelCrossing.Lib;
using LevelCrossing.Platform;

namespace LevelCrossing.Bench;

/// <summary>
/// The headless game run for an hour of game time (216,000 frames, from the splash into the title) three ways:
/// without input, with a 40,000-line input script, and with the same touches handed to the host directly, frame
/// by frame, without a script. The script must cost no more than the touches it carries, whatever its length.
/// The title has nothing in the corner the touches go to, so the game's own work is the same in all three runs.
/// </summary>
public sealed class ScriptBench : IBenchCase
{
    const int Frames = 216_000, ScriptLines = 40_000;
    const string Target = "Logo";

    public string Name => "script";

    public bool Run(BenchReport report)
    {
        var text = MakeScript();
        var direct = ByFrame(InputScript.Parse(text, "bench-script"));
        // Best of three, in turns, so that no run pays the warm-up alone.
        double none = double.MaxValue, scripted = double.MaxValue, handed = double.MaxValue;
        long touchFrames = 0;
        for (int round = 0; round < 3; round++)
        {
            none = Math.Min(none, RunGame(null, null, out _));
            scripted = Math.Min(scripted, RunGame(InputScript.Parse(text, "bench-script"), null, out touchFrames));
            handed = Math.Min(handed, RunGame(null, direct, out _));
        }
        report.Line($"  {Frames:N0} frames, {ScriptLines:N0} script lines; touches were down in {touchFrames:N0} frames");
        report.Figure("run without input", none, "s");
        report.Figure("run with the same touches handed over directly", handed, "s");
        report.Figure("run with the script", scripted, "s");
        report.Figure("script run / run without input", scripted / none, "x");
        return report.Figure("script run / the same touches without a script", scripted / handed, "x", 1.5);
    }

    /// <summary>Presses, moves and lifts of two fingers in the screen's bottom-left corner, where the title has
    /// nothing to press, spread over the whole run; every hundredth press lands on the title's logo by its name.</summary>
    static string MakeScript()
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        long frame = 1;
        for (int line = 0; line < ScriptLines; line += 4)
        {
            int finger = line / 4 % 2;
            string place = line % 400 == 200 ? "@" + Target : string.Format(ci, "{0} {1}", 4 + line % 30, 6 + line % 20);
            sb.Append(frame).Append(" down ").Append(place).Append(' ').Append(finger).Append('\n');
            sb.Append(frame + 1).Append(" move ").Append(10 + line % 25).Append(' ').Append(12).Append(' ').Append(finger).Append('\n');
            sb.Append(frame + 2).Append(" move ").Append(14).Append(' ').Append(10 + line % 15).Append(' ').Append(finger).Append('\n');
            sb.Append(frame + 3).Append(" up ").Append(finger).Append('\n');
            frame += Frames * 4L / ScriptLines;
        }
        return sb.ToString();
    }

    /// <summary>The script's events in an array by frame, for the run that hands them over without the script.</summary>
    static List<InputScript.Entry>?[] ByFrame(InputScript script)
    {
        var frames = new List<InputScript.Entry>?[Frames + 2];
        foreach (var e in script.Entries) (frames[e.Frame] ??= new()).Add(e);
        return frames;
    }

    static double RunGame(InputScript? script, List<InputScript.Entry>?[]? direct, out long touchFrames)
    {
        var host = new HeadlessHost(null, typeof(libGame).Assembly);
        host.Engine.Trace.KeepInMemory = false;
        host.Engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        Preferences.InMemory().AttachTo(host.Engine);
        Device.SeedRandom(1);
        host.Script = script;
        var last = new Dictionary<int, Vector2>();
        var sw = Stopwatch.StartNew();
        host.Engine.Boot();
        touchFrames = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (direct?[host.Engine.Clock.FrameCount + 1] is { } events) HandOver(host, events, last);
            host.Step();
            if (host.Engine.Input.TouchCount > 0) touchFrames++;
        }
        sw.Stop();
        host.Engine.Shutdown();
        return sw.Elapsed.TotalSeconds;
    }

    static void HandOver(HeadlessHost host, List<InputScript.Entry> events, Dictionary<int, Vector2> last)
    {
        foreach (var e in events)
        {
            var p = e.Target is null ? e.Position
                : ScreenPlace.FindActive(host.Engine, e.Target) is { } o ? ScreenPlace.TapPoint(o) : e.Position;
            switch (e.Action)
            {
                case "down": host.Touches.Down(e.Finger, p); last[e.Finger] = p; break;
                case "move": host.Touches.Move(e.Finger, p); last[e.Finger] = p; break;
                case "up": host.Touches.Up(e.Finger, float.IsNaN(p.X) ? last.GetValueOrDefault(e.Finger) : p); break;
            }
        }
    }
}
