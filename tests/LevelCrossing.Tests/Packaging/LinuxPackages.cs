namespace LevelCrossing.Tests.Packaging;

[CollectionDefinition(PackageScript.Collection)]
public sealed class PackageCollection : ICollectionFixture<LinuxPackages>;

/// <summary>The Linux tree, its .tar.gz and the .deb, made once for all the checks on them, and a second package of
/// the same commit made independently beside it, for the check that both are the same bytes.</summary>
public sealed class LinuxPackages : IDisposable
{
    readonly PackageRun _made = new("deb"), _again = new("deb");

    public string Made() => _made.Folder;

    /// <summary>The folder of the second, independent run.</summary>
    public string Again => _again.Folder;

    public string Deb => Directory.GetFiles(Made(), "level-crossing_*_amd64.deb").Single();

    /// <summary>The prefix tree the archives are made of.</summary>
    public string Tree => Directory.GetDirectories(Made(), "level-crossing-*-linux-x64").Single();

    public string TarGz => Directory.GetFiles(Made(), "level-crossing-*-linux-x64.tar.gz").Single();

    public void Dispose()
    {
        _made.Dispose();
        _again.Dispose();
    }
}
