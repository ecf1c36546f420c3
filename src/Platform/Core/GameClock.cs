namespace LevelCrossing.Platform;

/// <summary>Frame count and the two clocks: game time follows the time scale, real time does not.</summary>
public sealed class GameClock
{
    public long FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Frames per second the game is laid out for; hosts step at this rate.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(double realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        DeltaTime = (float)(realDelta * TimeScale);
        Time += DeltaTime;
        RealTime += realDelta;
    }
}

/// <summary>The clock of the running world.</summary>
public static class Time
{
    static GameClock C => Engine.Current.Clock;
    public static long FrameCount => C.FrameCount;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static double GameTime => C.Time;
    public static double RealTime => C.RealTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
