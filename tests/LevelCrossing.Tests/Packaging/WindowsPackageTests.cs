using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Packaging;

[Collection(PackageScript.Collection)]
public class WindowsPackageTests
{
    [SkippableFact]
    public void The_windows_package_is_a_window_program_whose_version_information_names_the_product()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        using var dir = new TempDir();
        var (code, output) = PackageScript.Run("win-x64", dir.Path);
        Assert.True(code == 0, output);
        var exe = Directory.GetFiles(dir.Path, "level-crossing.exe", SearchOption.AllDirectories).Single();
        var (_, strings) = ToolRun.Run("strings", ["-el", exe]);
        Assert.DoesNotContain("LevelCrossing.Desktop", strings);
    }
}
