namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// A frame that would draw from a page still being read on a worker keeps the picture on the screen a little
/// longer while the world goes on, rather than stopping the main thread until the page is read. Under the cover of
/// a scene change (which lifts once the pages are read) nothing is seen of it. After a quarter of a second in a row
/// the frame is drawn, waiting for the reading; a window that lost its picture is drawn at once.
/// </summary>
internal sealed class ReadingHold
{
    public const int MostFrames = 15;
    int _held;

    /// <summary>Whether this frame, whose picture changed, waits for <paramref name="pending"/> pages; <paramref name="pictureIntact"/>
    /// is false when the window lost its picture or nothing is being read.</summary>
    public bool Hold(bool pictureIntact, ReadOnlySpan<DrawCommand> commands, Func<string, bool> pending)
    {
        if (pictureIntact && _held < MostFrames)
            foreach (ref readonly var d in commands)
                if (d.Kind == DrawKind.Picture && pending(d.Sprite!.Page))
                {
                    _held++;
                    return true;
                }
        _held = 0;
        return false;
    }
}
