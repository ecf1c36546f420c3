using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Packaging;

/// <summary>tools/package.sh, run as a packager would. The Linux packages' checks share a collection; the Windows
/// package has one of its own, so the two are made side by side.</summary>
public static class PackageScript
{
    public const string Collection = "packages";

    public static string? SkipReason => OperatingSystem.IsLinux() && ToolRun.OnPath("bash") && ToolRun.OnPath("strings") && ToolRun.OnPath("dpkg-deb")
        ? null : "packages are made on Linux with bash, binutils and dpkg (bash tools/setup.sh installs them)";

    public static (int Code, string Output) Run(params string[] args) =>
        ToolRun.Run("bash", [RepoFolder.File("tools/package.sh"), .. args]);
}
