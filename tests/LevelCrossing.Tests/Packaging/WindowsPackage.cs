namespace LevelCrossing.Tests.Packaging;

/// <summary>The Windows package, made once for all the checks on it.</summary>
public sealed class WindowsPackage : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), $"lc-windows-{Guid.NewGuid():N}");
    readonly Lazy<(int Code, string Output)> _made;

    public WindowsPackage() => _made = new(() => PackageScript.Run("win-x64", _folder));

    /// <summary>level-crossing.exe, the package made on first use; a failed run fails every check with the script's output.</summary>
    public string Exe
    {
        get
        {
            var (code, output) = _made.Value;
            Assert.True(code == 0, output);
            return Directory.GetFiles(_folder, "level-crossing.exe", SearchOption.AllDirectories).Single();
        }
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_folder)) Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
