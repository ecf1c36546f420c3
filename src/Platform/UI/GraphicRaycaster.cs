namespace LevelCrossing.Platform;

/// <summary>Marks a canvas whose pictures take part in user-interface hit testing.</summary>
public sealed class GraphicRaycaster : Component;
