namespace LevelCrossing.Tests.Packaging;

[CollectionDefinition(WindowsPackage.Collection)]
public sealed class WindowsPackageCollection : ICollectionFixture<WindowsPackage>;

/// <summary>The Windows package, made once for all the checks on it, beside the Linux packages.</summary>
public sealed class WindowsPackage : IDisposable
{
    public const string Collection = "windows package";

    readonly PackageRun _made = new("win-x64");

    /// <summary>level-crossing.exe, once the package is made.</summary>
    public string Exe => Directory.GetFiles(_made.Folder, "level-crossing.exe", SearchOption.AllDirectories).Single();

    public void Dispose() => _made.Dispose();
}
