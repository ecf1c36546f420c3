using System.Numerics;
using LevelCrossing.Desktop.Rendering;

namespace LevelCrossing.Tests.Drawing;

public class ReadingHoldTests
{
    static DrawCommand Picture(string page) =>
        new() { Kind = DrawKind.Picture, Sprite = new Sprite("P", page, 0, 0, 8, 8, 1, new Vector2(0.5f)) };

    static readonly DrawCommand[] Frame = [new() { Kind = DrawKind.Plain }, Picture("ready.png"), Picture("reading.png")];

    static bool Pending(string page) => page == "reading.png";

    [Theory]
    [InlineData(true, true, true)]    // the picture on the screen stays while a page it needs is read
    [InlineData(false, true, false)]  // a window that lost its picture draws at once
    [InlineData(true, false, false)]  // no page it needs is being read
    public void A_frame_waits_only_for_a_page_it_draws_from_and_only_over_a_picture_still_on_the_screen(bool intact, bool needsReadingPage, bool held)
    {
        var commands = needsReadingPage ? Frame : Frame[..2];
        Assert.Equal(held, new ReadingHold().Hold(intact, commands, Pending));
    }

    [Fact]
    public void After_a_quarter_of_a_second_of_held_frames_the_next_is_drawn_and_the_count_starts_again()
    {
        var hold = new ReadingHold();
        for (int i = 0; i < ReadingHold.MostFrames; i++) Assert.True(hold.Hold(true, Frame, Pending), $"frame {i}");
        Assert.False(hold.Hold(true, Frame, Pending));
        Assert.True(hold.Hold(true, Frame, Pending));
    }
}
