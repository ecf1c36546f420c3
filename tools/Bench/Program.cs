/*
 * Finds the benchmark cases by reflection, so a new IBenchCase class joins without being
 * registered, and runs the picked ones in name order against one shared BenchReport, folding their
 * results into the exit code.
 */
using System.Reflection;

namespace LevelCrossing.Bench;

/// <summary>
/// The benchmark command: runs every case (or those named on the command line) and prints their figures.
/// Exits with 1 when a goal is missed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LevelCrossing.Platform.Log.ToConsole = false;
        // Must come before the name check below, which would reject this argument as an unknown
        // case and return 2.
        if (args is [CameraBench.UploadArg]) return CameraBench.UploadChild();
        // Each case needs a public parameterless constructor; without one CreateInstance throws,
        // even for --list.
        var cases = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var c in cases) Console.WriteLine(c.Name);
            return 0;
        }
        var picked = args.Length == 0 ? cases : cases.Where(c => args.Contains(c.Name)).ToList();
        // One unknown name stops the whole run: "window foo" measures nothing and returns 2,
        // distinct from 1 for a missed goal.
        var unknown = args.Where(a => cases.All(c => c.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown case(s): {string.Join(", ", unknown)}; known: {string.Join(", ", cases.Select(c => c.Name))}");
            return 2;
        }
        var report = new BenchReport();
        bool ok = true;
        foreach (var c in picked)
        {
            report.Line($"[{c.Name}]");
            // &= does not short-circuit, so later cases still run after a failure.
            ok &= c.Run(report);
        }
        report.Line(ok ? "all goals met" : "some goals MISSED");
        return ok ? 0 : 1;
    }
}
