namespace LevelCrossing.Platform;

/// <summary>What the game may ask about the machine it runs on. Hosts set these at start.</summary>
public static class Device
{
    /// <summary>Whether the machine has the phone's back key; the desktop reports Escape as that key.</summary>
    public static bool HasBackKey { get; set; } = true;
}
