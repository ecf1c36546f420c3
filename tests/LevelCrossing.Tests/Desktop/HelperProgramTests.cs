/*
 * Checks that helper programs are looked up only in absolute folders of the search path, first by
 * calling ProgramPath.Find directly and then by starting the test helper in a folder of planted
 * tools. Both tests build a throwaway folder, put scripts in it through MakeTool and delete it in
 * a finally block. A planted script leaves a marker file when it runs, so a missing marker is the
 * evidence. On Windows both return at once, since the tools are shell scripts with Unix file
 * modes.
 */
using System.Diagnostics;

namespace LevelCrossing.Tests.Desktop;

public class HelperProgramTests
{
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string MakeTool(string dir, string name, string marker)
    {
        var file = Path.Combine(dir, name);
        File.WriteAllText(file, $"#!/bin/sh\ntouch '{marker}'\n");
        // The execute bits are what set a tool apart from the file named plain, which Find passes
        // over.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return file;
    }

    [Fact]
    public void Programs_are_found_in_the_absolute_folders_of_the_search_path_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "lc-path-" + Guid.NewGuid().ToString("N"));
        var listed = Path.Combine(root, "listed");
        Directory.CreateDirectory(listed);
        try
        {
            var tool = MakeTool(listed, "tool", Path.Combine(root, "ran"));
            File.WriteAllText(Path.Combine(listed, "plain"), "not executable");
            // Empty, dot and relative entries come first, and the answer must still be the full
            // path from the last entry.
            Assert.Equal(tool, ProgramPath.Find("tool", $":.:listed:{listed}"));
            Assert.Null(ProgramPath.Find("tool", ":.:listed"));
            Assert.Null(ProgramPath.Find("plain", listed));
            Assert.Null(ProgramPath.Find("missing", listed));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public async Task A_link_opener_or_font_lookup_planted_in_the_starting_folder_is_never_run()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "lc-planted-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var name in new[] { "xdg-open", "fc-match" }) MakeTool(dir, name, Path.Combine(dir, "ran-" + name));
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"));
            psi.ArgumentList.Add("helper-programs");
            psi.Environment["PATH"] = "/usr/bin:/bin";
            using var p = Process.Start(psi)!;
            // Read as a task while standard output is drained, so neither pipe can fill and stall
            // the child.
            var errors = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Thread.Sleep(200); // a program started in the background would have touched its marker by now
            Assert.Equal(0, p.ExitCode);
            Assert.Empty(Directory.GetFiles(dir, "ran-*"));
            if (ProgramPath.Find("xdg-open", "/usr/bin:/bin") is null) Assert.Contains("xdg-open is not found", await errors);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
