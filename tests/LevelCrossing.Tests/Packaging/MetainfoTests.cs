/*
 * Runs two AppStream validators over the metainfo file in the repository, not the packaged copy,
 * so it needs no package run.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Packaging;

public class MetainfoTests
{
    static readonly string Metainfo = RepoFolder.File("packaging/linux/org.levelcrossing.LevelCrossing.metainfo.xml");

    /// <summary>
    /// Each row carries its tool's own spelling of the offline switch, which keeps the result
    /// independent of the network.
    /// </summary>
    [SkippableTheory]
    [InlineData("appstreamcli", "validate", "--no-net")]
    [InlineData("appstream-util", "validate-relax", "--nonet")]
    public void Software_centres_validators_accept_the_metainfo(string tool, string command, string offline)
    {
        Skip.IfNot(ToolRun.OnPath(tool), $"{tool} is not installed (bash tools/setup.sh installs it)");
        var (code, output) = ToolRun.Run(tool, [command, offline, Metainfo]);
        Assert.True(code == 0, output);
    }
}
