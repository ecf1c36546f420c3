/*
 * Checks when a frame need not be drawn because its command list and view would give the picture
 * already on the screen. Frame builds a fresh list each time, Settled brings a ShownPicture to the
 * point where an equal list matches, and the tests then alter one thing and ask Matches again.
 * Anything that reaches a pixel must break the match, while new but equal objects must not.
 */
using System.Numerics;
using LevelCrossing.Desktop.Rendering;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace LevelCrossing.Tests.Drawing;

public class ShownPictureTests
{
    /// <summary>
    /// The mapping turns y upside down, y' = 640 - y, so the point (64, 48) falls on window pixel
    /// (64, 592).
    /// </summary>
    static readonly WindowView View = new(960, 640, new Matrix3x2(1, 0, 0, -1, 0, 640), new Rectangle(0, 0, 960, 640));
    /// <summary>
    /// Shared by every list, so a match can be broken by its change mark alone, with the commands
    /// themselves equal.
    /// </summary>
    static readonly RawTexture Camera = new("camera", 4, 4);

    static DrawCommand[] Frame() =>
    [
        new() { Kind = DrawKind.Plain, P1 = new(960, 0), P2 = new(960, 640), P3 = new(0, 640), Color = Rgba.White },
        new() { Kind = DrawKind.Raw, Texture = Camera, P1 = new(64, 0), P2 = new(64, 48), P3 = new(0, 48), Color = Rgba.White },
        new() { Kind = DrawKind.Text, String = "Level Crossing", FontSize = 40, RectSize = new(300, 60), Color = Rgba.Black, Transform = Matrix3x2.Identity },
    ];

    /// <summary>A picture shown, its settling frames drawn: what the next frame's list matches.</summary>
    static ShownPicture Settled()
    {
        var shown = new ShownPicture();
        for (int i = 0; i < 4; i++)
        {
            // The first four frames are refused although nothing changes between them; only from
            // the fifth on may an equal list match. Matches is asked before Keep, as each answer
            // concerns what was kept earlier.
            Assert.False(shown.Matches(Frame(), View), $"settling frame {i} was not drawn");
            shown.Keep(Frame(), View);
        }
        return shown;
    }

    public static TheoryData<string> Changes => ["colour", "corner", "text", "text size", "camera picture", "window size", "mapping", "one more", "lost"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_again_for_any_change_that_reaches_a_pixel(string change)
    {
        var shown = Settled();
        var next = Frame();
        var view = View;
        switch (change)
        {
            case "colour": next[0].Color = new Rgba(1, 1, 1, 0.99f); break;
            // Half a unit is enough, so corners are not compared after rounding to whole pixels.
            case "corner": next[0].P2 = new(960, 639.5f); break;
            case "text": next[2].String = "Level crossing"; break;
            case "text size": next[2].FontSize = 41; break;
            case "camera picture": Camera.MarkChanged(); break;
            case "window size": view = view with { Width = 961 }; break;
            case "mapping": view = view with { ToWindow = new Matrix3x2(1, 0, 0, -1, 0, 600) }; break;
            case "one more": next = [.. next, next[0]]; break;
            case "lost": shown.Forget(); break;
        }
        Assert.False(shown.Matches(next, view));
    }

    [Fact]
    public void The_same_list_built_again_with_equal_strings_and_other_sources_is_not_drawn_again()
    {
        var shown = Settled();
        var next = Frame();
        // A separate string object with the same characters, which only a comparison by value
        // finds equal.
        next[2].String = new string("Level Crossing".AsSpan());
        // The order number may differ as long as the commands stand in the same sequence in the
        // list.
        next[0].SortingOrder = 3;
        Assert.True(shown.Matches(next, View));
    }
}
