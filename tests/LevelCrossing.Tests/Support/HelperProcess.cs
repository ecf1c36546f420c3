using System.Diagnostics;

namespace LevelCrossing.Tests.Support;

/// <summary>A job of the test helper (tests/LevelCrossing.TestHelper) in a process of its own.</summary>
public static class HelperProcess
{
    /// <summary>Runs the job and waits for it; answers its status, standard output and standard error.</summary>
    public static (int code, string output, string errors) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"the helper's {args[0]} did not end"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result);
    }
}
