using System.Reflection;

namespace LevelCrossing.Platform;

/// <summary>
/// Runs a world without a window at a fixed 1/60 s per frame with a manual clock. Tests drive it frame by
/// frame; the headless command line runs it for a number of frames with an input script.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public Engine Engine { get; }
    public TouchTracker Touches { get; } = new();
    public InputScript? Script { get; set; }

    /// <summary>Called after each frame (dumps, screenshots, checks).</summary>
    public event Action<Engine>? AfterFrame;

    bool _backNext;

    public HeadlessHost(string? contentRoot = null, params Assembly[] componentAssemblies)
    {
        if (contentRoot is not null) Assets.Root = contentRoot;
        Engine = new Engine(componentAssemblies);
    }

    /// <summary>Presses the back key on the next frame.</summary>
    public void PressBack() => _backNext = true;

    /// <summary>Steps <paramref name="frames"/> frames, or fewer when the game asks to quit.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            long next = Engine.Clock.FrameCount + 1;
            bool back = _backNext;
            _backNext = false;
            if (Script is not null) back |= Script.Feed(next, Touches, Engine);
            Engine.Input.SetFrame(Touches.BuildFrame(), back);
            Engine.Step(FrameSeconds);
            AfterFrame?.Invoke(Engine);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; answers the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Step();
        }
        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }
}
