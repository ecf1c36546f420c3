namespace LevelCrossing.Platform;

/// <summary>A plain advertisement request: the game sends no keywords, extras or anything that targets the
/// player, so a request has nothing to set.</summary>
public sealed class AdRequest;
