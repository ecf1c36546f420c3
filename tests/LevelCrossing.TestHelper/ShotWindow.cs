namespace LevelCrossing.TestHelper;

/// <summary>A window of this process that draws pictures for the tests; what went wrong is kept for the end.</summary>
public abstract class ShotWindow : Microsoft.Xna.Framework.Game
{
    public string? Failure;

    /// <summary>Runs the window until it closes itself; 0 when all went well, else 1 with the failure on the error output.</summary>
    public int RunToEnd()
    {
        Run();
        if (Failure is null) return 0;
        Console.Error.WriteLine(Failure);
        return 1;
    }
}
