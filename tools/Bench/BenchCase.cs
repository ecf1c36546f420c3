namespace LevelCrossing.Bench;

/// <summary>One measurement of the benchmark command. Cases are found by reflection; each reports lines of figures.</summary>
public interface IBenchCase
{
    /// <summary>Short name used on the command line to pick cases.</summary>
    string Name { get; }

    /// <summary>Runs the measurement and writes its figures; answers false when a goal is missed.</summary>
    bool Run(BenchReport report);
}

/// <summary>Collects the figures of a run and prints them as a table.</summary>
public sealed class BenchReport
{
    readonly List<string> _lines = new();

    public void Line(string text)
    {
        _lines.Add(text);
        Console.WriteLine(text);
    }

    /// <summary>A measured figure with its goal; answers whether the goal holds.</summary>
    public bool Figure(string what, double value, string unit, double? goal = null, bool lowerIsBetter = true)
    {
        bool ok = goal is null || (lowerIsBetter ? value <= goal : value >= goal);
        var g = goal is null ? "" : $"  (goal {(lowerIsBetter ? "≤" : "≥")} {goal:0.###} {unit}: {(ok ? "met" : "MISSED")})";
        Line($"  {what,-58} {value,12:0.###} {unit}{g}");
        return ok;
    }

    public IReadOnlyList<string> Lines => _lines;
}
