using LevelCrossing.Desktop.Rendering;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace LevelCrossing.Tests.Drawing;

public class OpaqueCoreTests
{
    const int Page = 200;

    /// <summary>A page wholly transparent but for the opaque boxes, and one pixel of the first made see-through.</summary>
    static byte[] Picture(Rectangle[] opaque, (int x, int y)? hole)
    {
        var rgba = new byte[Page * Page * 4];
        foreach (var r in opaque)
            for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++) rgba[(y * Page + x) * 4 + 3] = 255;
        if (hole is var (hx, hy)) rgba[(hy * Page + hx) * 4 + 3] = 254;
        return rgba;
    }

    public static TheoryData<string, Rectangle[], (int, int)?, Rectangle, Rectangle> Cases => new()
    {
        // A cross: the wider bar wins over the taller one, and nothing of the other arm's transparent corners is taken.
        { "cross", [new(20, 60, 160, 60), new(70, 10, 50, 180)], null, new(0, 0, Page, Page), new(20, 60, 160, 60) },
        // A pixel not quite opaque splits the box: the larger side of it.
        { "hole", [new(10, 10, 180, 180)], (100, 60), new(0, 0, Page, Page), new(10, 61, 180, 129) },
        // Only what lies inside the picture's own box counts.
        { "box", [new(0, 0, Page, Page)], null, new(30, 40, 100, 90), new(30, 40, 100, 90) },
        // Narrower than the least side: none.
        { "thin", [new(10, 10, 40, 180)], null, new(0, 0, Page, Page), Rectangle.Empty },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_core_is_the_largest_box_of_wholly_opaque_pixels(string name, Rectangle[] opaque, (int, int)? hole, Rectangle box, Rectangle core)
    {
        Assert.True(core == OpaqueCore.Find(Picture(opaque, hole), Page, box), name);
    }
}
