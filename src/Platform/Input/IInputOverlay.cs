namespace LevelCrossing.Platform;

/// <summary>Something drawn above the whole game that takes the input while it shows, as a full-screen
/// advertisement does on a phone: the game then sees no touches and no back key.</summary>
public interface IInputOverlay
{
    /// <summary>Offered each frame's input before the game sees it; answers true to keep it.</summary>
    bool Take(IReadOnlyList<Touch> touches, bool backKeyDown);
}
