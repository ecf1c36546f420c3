using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

public class HeadlessCommandLineTests
{
    static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}-{name}");

    [Fact]
    public void A_headless_run_writes_its_trace_and_the_tree_at_the_asked_frame()
    {
        var trace = Temp("trace.txt");
        var dump = Temp("dump.txt");
        var input = Temp("input.txt");
        var prefs = Temp("prefs");
        File.WriteAllText(input, "# a tap and the back key\n5 tap 480 320\n8 back\n");
        Log.ToConsole = false;
        int code = LevelCrossing.Desktop.Program.Main(new[]
        {
            "--headless", "--frames", "30", "--trace", trace, "--dump-at", "10", "--dump", dump,
            "--input", input, "--prefs", prefs,
            "--content", Path.Combine(AppContext.BaseDirectory, "content"),
        });
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.EndsWith(" scene SceneSplash"));
        var tree = File.ReadAllText(dump);
        Assert.StartsWith("frame 10 scene SceneSplash", tree);
        Assert.Contains("Canvas [on]", tree);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames", "many")]
    [InlineData("--dump-at", "3")]
    [InlineData("--lang", "fr")]
    [InlineData("--size", "32767x32767")]
    [InlineData("--size", "100x100")]
    [InlineData("--headless", "--screenshot-at", "1", "--screenshot", "x.png")]
    public void Odd_arguments_are_refused_with_a_message_and_no_run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, LevelCrossing.Desktop.Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.StartsWith("LevelCrossing: ", err.ToString());
        Assert.Contains("usage:", err.ToString());
    }

    [Fact]
    public void A_trace_file_that_cannot_be_written_is_refused_with_a_message()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, LevelCrossing.Desktop.Program.Main(new[] { "--headless", "--trace", "/nonexistent-folder/trace.txt" })); }
        finally { Console.SetError(old); }
        Assert.Contains("the trace file cannot be written", err.ToString());
    }

    [Fact]
    public void A_broken_input_script_names_the_file_and_line()
    {
        var input = Temp("input.txt");
        File.WriteAllText(input, "1 tap 1 1\n2 jump 3 4\n");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, LevelCrossing.Desktop.Program.Main(new[] { "--headless", "--input", input })); }
        finally { Console.SetError(old); }
        Assert.Contains(input + ":2: unknown action", err.ToString());
    }
}
