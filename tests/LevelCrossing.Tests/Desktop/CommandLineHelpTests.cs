/*
 * Holds the command line's help to the places that must agree with it: the README, the switches in
 * the parser's source, what Options.Parse does with them, the printed help and the manual page.
 * The help tables in CommandLineHelp are the common side of the comparisons, and HelpSwitches
 * reduces them to bare names. Some tests read files of the repository through RepoFolder, so they
 * need the source tree and not just the built program.
 */
using System.Text.RegularExpressions;
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

public class CommandLineHelpTests
{
    /// <summary>
    /// Picks the bare names out of the forms: "--fullscreen[=yes|no]" gives "--fullscreen". A name
    /// can occur in several forms, so callers that compare sets remove duplicates.
    /// </summary>
    static IEnumerable<string> HelpSwitches() =>
        CommandLineHelp.Switches.SelectMany(e => e.Forms).SelectMany(f => Regex.Matches(f, "--[a-z-]+").Select(m => m.Value));

    [Fact]
    public void The_readme_says_what_the_help_says()
    {
        var readme = File.ReadAllText(RepoFolder.File("README.md"));
        Assert.Contains(CommandLineHelp.Markdown("option", CommandLineHelp.Switches), readme);
        Assert.Contains(CommandLineHelp.Markdown("file", CommandLineHelp.Files), readme);
        Assert.Contains(CommandLineHelp.Intro, readme);
    }

    [Fact]
    public void The_help_names_every_switch_the_command_line_takes_and_no_other()
    {
        // Reads the parser as text: a switch counts as taken when it is written there as a case
        // label with a literal name.
        var parsed = Regex.Matches(File.ReadAllText(RepoFolder.File("src/Desktop/CommandLine/Options.cs")), "case \"(--[a-z-]+)\"")
            .Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Equal(parsed.Order(), HelpSwitches().ToHashSet().Order());
    }

    [Theory]
    [InlineData("--fullscreen", true)]
    [InlineData("--fullscreen=yes", true)]
    [InlineData("--fullscreen=no", false)]
    [InlineData("--windowed", false)]
    [InlineData("--windowed=yes", false)]
    [InlineData("--windowed=off", true)]
    public void Window_mode_switches_take_yes_or_no(string arg, bool fullScreen) =>
        Assert.Equal(fullScreen, Options.Parse([arg]).FullScreen);

    [Fact]
    public void Every_switch_shown_with_yes_or_no_takes_both()
    {
        foreach (var form in CommandLineHelp.Switches.SelectMany(e => e.Forms).Where(f => f.EndsWith("[=yes|no]")))
        {
            var name = form[..form.IndexOf('[')];
            // The bare switch must mean yes, and no must change something, so a switch whose value
            // is ignored fails.
            var (bare, yes, no) = (State([name]), State([name + "=yes"]), State([name + "=no"]));
            Assert.Equal(bare, yes);
            Assert.NotEqual(yes, no);
        }
    }

    static string State(string[] args)
    {
        // Joins the values of the public fields, constants left out, into one text, so two parses
        // can be compared without naming the field a switch sets.
        var o = Options.Parse(args);
        return string.Join(",", typeof(Options).GetFields().Where(f => !f.IsLiteral).Select(f => f.GetValue(o)));
    }

    [Fact]
    public void Help_prints_the_switches_and_the_files_and_ends_well()
    {
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so it is put back even when the assertion
        // throws.
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, LevelCrossing.Desktop.Program.Main(["--help"])); }
        finally { Console.SetOut(old); }
        var text = output.ToString();
        Assert.StartsWith("usage: level-crossing", text);
        foreach (var form in CommandLineHelp.Switches.Concat(CommandLineHelp.Files).SelectMany(e => e.Forms)) Assert.Contains(form, text);
        // Backticks are Markdown for the README and must not reach the terminal.
        Assert.DoesNotContain("`", text);
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= 100, $"too wide for a terminal: {line}"));
    }

    [SkippableFact]
    public void The_manual_page_is_clean_roff_with_every_switch()
    {
        Skip.IfNot(ToolRun.OnPath("groff"), "groff is not installed");
        var page = Path.Combine(Path.GetTempPath(), $"lc-{Guid.NewGuid():N}.6");
        File.WriteAllText(page, CommandLineHelp.ManualPage("1.2.3"));
        try
        {
            // With -z groff prints no page and with -ww it gives all its warnings, so any text at
            // all is a complaint.
            var (code, warnings) = ToolRun.Run("groff", ["-man", "-Tutf8", "-ww", "-z", page]);
            Assert.True(code == 0 && warnings.Length == 0, warnings);
            // The options after -P turn off colour codes and overstruck bold and underline, which
            // would otherwise split the words searched for below.
            var (_, shown) = ToolRun.Run("groff", ["-man", "-Tascii", "-P-cbou", page]);
            Assert.Contains("level-crossing 1.2.3", shown);
            foreach (var name in HelpSwitches()) Assert.Contains(name, shown);
            Assert.Contains("/etc/level-crossing.conf", shown);
        }
        finally { File.Delete(page); }
    }
}
