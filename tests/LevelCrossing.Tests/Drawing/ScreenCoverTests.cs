using System.Numerics;
using LevelCrossing.Desktop.Rendering;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace LevelCrossing.Tests.Drawing;

public class ScreenCoverTests
{
    static readonly Rectangle Screen = new(0, 0, 960, 640);

    /// <summary>The rectangles, top-left x, y, width, height, taken away in turn; whether the screen ends covered.</summary>
    [Theory]
    // The play scene: the background picture above and the lawn band below overlap, so the plain colour under both is hidden.
    [InlineData(true, 0, 0, 960, 532, 0, 516, 960, 124)]
    // Abutting exactly counts as covered; one row between them does not.
    [InlineData(true, 0, 0, 960, 320, 0, 320, 960, 320)]
    [InlineData(false, 0, 0, 960, 320, 0, 321, 960, 319)]
    // Four quarters in any order, and one picture larger than the screen.
    [InlineData(true, 480, 320, 480, 320, 0, 0, 480, 320, 480, 0, 480, 320, 0, 320, 480, 320)]
    [InlineData(true, -10, -10, 1000, 700)]
    // A hole in the middle stays uncovered however much lies round it.
    [InlineData(false, 0, 0, 960, 300, 0, 340, 960, 300, 0, 300, 470, 40, 490, 300, 470, 40)]
    public void The_screen_is_covered_only_when_no_pixel_is_left(bool covered, params int[] boxes)
    {
        var cover = new ScreenCover();
        cover.Start(Screen);
        for (int i = 0; i < boxes.Length; i += 4)
            Assert.True(cover.TakeAway(new Rectangle(boxes[i], boxes[i + 1], boxes[i + 2], boxes[i + 3])));
        Assert.Equal(covered, cover.Covered);
    }

    [Fact]
    public void Too_many_pieces_give_up_rather_than_claim_a_cover()
    {
        var cover = new ScreenCover();
        cover.Start(Screen);
        bool kept = true;
        // Small squares scattered over the screen cut it into more pieces than are kept.
        for (int i = 0; i < 12 && kept; i++) kept = cover.TakeAway(new Rectangle(40 + i * 75, 40 + i % 3 * 200, 10, 10));
        Assert.False(kept);
        Assert.False(cover.Covered);
    }

    /// <summary>Corners in window pixels, in drawing order; the pixels the quad fills whole, or none.</summary>
    [Theory]
    [InlineData(0f, 0f, 960f, 0f, 960f, 532.4f, 0f, 532.4f, "0,0,960,532")]
    [InlineData(-0.5f, 10.2f, 100.7f, 10.2f, 100.7f, 50f, -0.5f, 50f, "0,11,100,39")]
    // A quarter turn (corners going down first) fills the same box.
    [InlineData(0f, 0f, 0f, 100f, 50f, 100f, 50f, 0f, "0,0,50,100")]
    // Skewed, or thinner than a pixel: fills nothing for certain.
    [InlineData(0f, 0f, 100f, 1f, 100f, 51f, 0f, 50f, "")]
    [InlineData(0f, 10.2f, 100f, 10.2f, 100f, 10.9f, 0f, 10.9f, "")]
    public void A_quad_fills_only_the_whole_pixels_inside_it(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, string box)
    {
        var fills = ScreenCover.Fills(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), new Vector2(dx, dy));
        Assert.Equal(box, fills is { } r ? $"{r.X},{r.Y},{r.Width},{r.Height}" : "");
    }
}
