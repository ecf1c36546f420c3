namespace LevelCrossing.Tests.Packaging;

/// <summary>One run of tools/package.sh into a folder of its own, started in the background as soon as it is made:
/// each run compiles in its own build folder, so runs go side by side.</summary>
public sealed class PackageRun : IDisposable
{
    readonly string _folder;
    readonly Task<(int Code, string Output)> _run;

    public PackageRun(string target)
    {
        _folder = Path.Combine(Path.GetTempPath(), $"lc-{target}-{Guid.NewGuid():N}");
        _run = PackageScript.SkipReason is { } why ? Task.FromResult((1, why)) : Task.Run(() => PackageScript.Run(target, _folder));
    }

    /// <summary>The folder, once the run has ended; a failed run fails every check with the script's output.</summary>
    public string Folder
    {
        get
        {
            var (code, output) = _run.Result;
            Assert.True(code == 0, output);
            return _folder;
        }
    }

    public void Dispose()
    {
        try { _run.Wait(); } catch (AggregateException) { }
        try { if (Directory.Exists(_folder)) Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
