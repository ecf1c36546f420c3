/*
 * Compares the screenshots listed in the packaged metainfo with the image files in the same tree.
 * For each one the file must exist, its real size must equal the declared width and height, and it
 * must hold enough colours to be a drawn scene.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Xml.Linq;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Packaging;

[Collection(PackageScript.Collection)]
public class ScreenshotTests(LinuxPackages packages)
{
    [SkippableFact]
    public void Every_screenshot_the_metainfo_names_is_in_the_package_at_its_size_and_shows_a_picture()
    {
        Skip.If(PackageScript.SkipReason is not null, PackageScript.SkipReason);
        Skip.IfNot(ToolRun.OnPath("identify"), "ImageMagick is not installed (bash tools/setup.sh installs it)");
        var tree = packages.Tree;
        var metainfo = XDocument.Load(Path.Combine(tree, "share/metainfo/org.levelcrossing.LevelCrossing.metainfo.xml"));
        var images = metainfo.Descendants("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.Equal(4, images.Count);
        foreach (var image in images)
        {
            // Only the last part of the address is used, so nothing is downloaded.
            var file = Path.Combine(tree, "share/level-crossing/screenshots", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            Assert.True(File.Exists(file), $"{image.Value} is not in the package");
            var png = File.ReadAllBytes(file);
            // A PNG opens with 8 signature bytes, then the IHDR chunk's 4-byte length and 4-byte
            // type, so the width is at 16 and the height at 20, both big-endian.
            var size = (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), size);
            var (_, colours) = ToolRun.Run("identify", ["-format", "%k", file]);
            Assert.True(int.Parse(colours, CultureInfo.InvariantCulture) > 1000, $"{file} has {colours} colours: not a drawn scene");
        }
    }
}
