/*
 * Unpacks the built .deb into a temporary root and checks it from outside: its files and licences,
 * a headless run of the game, lintian's findings and the libraries its binaries link. The package
 * comes from the shared LinuxPackages fixture, whose Deb waits for the packaging run and fails the
 * test if that run failed. The tests ask PackageScript.SkipReason before touching it, so a machine
 * without the tools skips instead of failing.
 */
using System.Text.RegularExpressions;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Packaging;

[Collection(PackageScript.Collection)]
public class DebianPackageTests(LinuxPackages packages)
{
    /// <summary>The .deb's files in a throwaway root, as dpkg would install them.</summary>
    string Unpacked(TempDir dir)
    {
        var root = Directory.CreateDirectory(Path.Combine(dir.Path, "root")).FullName;
        // dpkg -x only extracts: it runs no maintainer scripts and registers nothing, so the
        // machine's own installed packages stay as they are.
        var (code, output) = ToolRun.Run("dpkg", ["-x", packages.Deb, root]);
        Assert.True(code == 0, output);
        return root;
    }

    [SkippableFact]
    public void Unpacked_into_a_throwaway_root_the_game_runs_headless_from_there_with_its_files_in_place()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        using var dir = new TempDir();
        var root = Unpacked(dir);
        foreach (var file in new[]
                 {
                     "usr/games/level-crossing", "usr/lib/level-crossing/content/Fonts/MTLmr3m.ttf",
                     "usr/share/applications/org.levelcrossing.LevelCrossing.desktop",
                     "usr/share/metainfo/org.levelcrossing.LevelCrossing.metainfo.xml",
                     "usr/share/icons/hicolor/128x128/apps/org.levelcrossing.LevelCrossing.png",
                     "usr/share/man/man6/level-crossing.6.gz", "usr/share/doc/level-crossing/changelog.gz",
                 })
            Assert.True(File.Exists(Path.Combine(root, file)), $"{file} is not in the package");
        var copyright = File.ReadAllText(Path.Combine(root, "usr/share/doc/level-crossing/copyright"));
        // The pattern wants an indented line straight after "License: MIT", so the licence's text
        // has to follow its name.
        foreach (var license in new[] { "MIT", "OFL-1.1", "Apache-2.0" })
            Assert.Matches(new Regex($"^License: {Regex.Escape(license)}\n ", RegexOptions.Multiline), copyright);

        var prefs = Path.Combine(dir.Path, "prefs");
        var trace = Path.Combine(dir.Path, "trace.txt");
        var (code, output) = ToolRun.Run(Path.Combine(root, "usr/games/level-crossing"),
            ["--headless", "--frames", "120", "--prefs", prefs, "--trace", trace]);
        Assert.True(code == 0, output);
        Assert.Contains(File.ReadLines(trace), l => l.EndsWith(" scene SceneSplash"));
    }

    [SkippableFact]
    public void Lintian_finds_no_errors()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        Skip.IfNot(ToolRun.OnPath("lintian"), "lintian is not installed (bash tools/setup.sh installs it)");
        var (code, output) = ToolRun.Run("lintian", ["--tag-display-limit", "0", packages.Deb]);
        Assert.True(code == 0 && !Regex.IsMatch(output, "^E: ", RegexOptions.Multiline), output);
    }

    [SkippableFact]
    public void Every_system_library_the_programs_link_is_a_dependency()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        Skip.IfNot(ToolRun.OnPath("objdump"), "objdump is not installed (bash tools/setup.sh installs binutils)");
        using var dir = new TempDir();
        var root = Unpacked(dir);
        var (_, depends) = ToolRun.Run("dpkg-deb", ["-f", packages.Deb, "Depends"]);
        var app = Path.Combine(root, "usr/lib/level-crossing");
        // Libraries lying beside the program travel with the package, so they are taken out of the
        // list that Depends must cover.
        var carried = Directory.GetFiles(app).Select(Path.GetFileName).ToHashSet();
        // objdump -p prints a line such as "NEEDED libc.so.6" for each direct link, and the group
        // keeps "libc.so.6". The set drops libraries that several files share.
        var needed = Directory.GetFiles(app, "*.so*").Append(Path.Combine(app, "level-crossing"))
            .SelectMany(f => Regex.Matches(ToolRun.Run("objdump", ["-p", f]).Output, @"NEEDED\s+(\S+)").Select(m => m.Groups[1].Value))
            .Where(lib => !carried.Contains(lib)).ToHashSet();
        Assert.NotEmpty(needed);
        foreach (var lib in needed)
        {
            var (found, owner) = ToolRun.Run("dpkg", ["-S", $"*/{lib}"]);
            // The first library without an installed owner ends the whole test as skipped, not
            // just this turn of the loop.
            Skip.If(found != 0, $"{lib} is not installed here, so its package cannot be named");
            // dpkg -S answers in the form "libc6:amd64: /path/libc.so.6", so the text before the
            // first colon is the package, libc6.
            var package = owner.Split(':')[0];
            // The name must open the field or follow a comma or a bar, so one of several
            // alternatives counts as well.
            Assert.True(Regex.IsMatch(depends, $@"(^|[,|]\s*){Regex.Escape(package)}\b"), $"{lib} comes from {package}, which Depends ({depends.Trim()}) leaves out");
        }
    }
}
