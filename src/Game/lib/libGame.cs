namespace LevelCrossing.Lib;

/// <summary>General game utilities shared by every scene.</summary>
public static partial class libGame
{
    /// <summary>A debug line; debug builds only.</summary>
    public static void log(string s) => Log.Debug(s);
}
