namespace LevelCrossing.Tests.Packaging;

[CollectionDefinition(PackageScript.Collection)]
public sealed class PackageCollection : ICollectionFixture<LinuxPackages>, ICollectionFixture<WindowsPackage>;

/// <summary>The Linux tree, its .tar.gz and the .deb, made once for all the checks on them.</summary>
public sealed class LinuxPackages : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), $"lc-packages-{Guid.NewGuid():N}");
    readonly Lazy<(int Code, string Output)> _made;

    public LinuxPackages() => _made = new(() => PackageScript.Run("deb", Folder));

    /// <summary>Makes the packages on first use; a failed run fails every check with the script's output.</summary>
    public string Made()
    {
        var (code, output) = _made.Value;
        Assert.True(code == 0, output);
        return Folder;
    }

    public string Deb => Directory.GetFiles(Made(), "level-crossing_*_amd64.deb").Single();

    /// <summary>The prefix tree the archives are made of.</summary>
    public string Tree => Directory.GetDirectories(Made(), "level-crossing-*-linux-x64").Single();

    public string TarGz => Directory.GetFiles(Made(), "level-crossing-*-linux-x64.tar.gz").Single();

    public void Dispose()
    {
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
