namespace LevelCrossing.Platform;

/// <summary>Something drawn above the whole game that takes the input while it shows, as a full-screen
/// advertisement or an open question does: the game then sees no touches and no back key.</summary>
public interface IInputOverlay
{
    /// <summary>Offered each frame's input before the game (and the overlays below) sees it; answers true to keep it.
    /// <paramref name="acceptKeyDown"/>: the key that accepts a question (Return) went down this frame.</summary>
    bool Take(IReadOnlyList<Touch> touches, bool backKeyDown, bool acceptKeyDown);
}
