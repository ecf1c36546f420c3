/*
 * Checks that packaging is reproducible: the tree must not contain the source folder's path, and
 * the archives of the fixture's two independent runs must match byte for byte.
 */
using System.Text;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Packaging;

[Collection(PackageScript.Collection)]
public class ReproduciblePackageTests(LinuxPackages packages)
{
    [SkippableFact]
    public void The_same_commit_packaged_again_gives_the_same_bytes_with_no_build_path_inside()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        var tree = packages.Tree;
        // Searching raw bytes lets the check cover binaries as well as text files.
        var source = Encoding.UTF8.GetBytes(RepoFolder.Path);
        var leaks = Directory.GetFiles(tree, "*", SearchOption.AllDirectories)
            .Where(f => File.ReadAllBytes(f).AsSpan().IndexOf(source) >= 0).Select(f => Path.GetRelativePath(tree, f)).ToList();
        Assert.True(leaks.Count == 0, $"the source folder's path is inside: {string.Join(", ", leaks)}");

        foreach (var made in new[] { packages.TarGz, packages.Deb })
        {
            // The second run's archive is looked up under the first one's name, so the names must
            // agree too.
            var other = Path.Combine(packages.Again, Path.GetFileName(made));
            Assert.True(File.ReadAllBytes(made).AsSpan().SequenceEqual(File.ReadAllBytes(other)), $"{Path.GetFileName(made)} differs between two runs");
        }
    }
}
