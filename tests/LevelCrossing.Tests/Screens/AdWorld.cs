using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

/// <summary>A headless world over the game's content for the advertising controller: the build settings
/// read from the given environment only, the network as the test says, optionally a scripted service.</summary>
internal sealed class AdWorld : IDisposable
{
    public TestWorld World { get; } = TestWorld.WithGameContent();
    public bool Network = true;
    public ScriptedAdService? Scripted { get; }

    public AdWorld(bool scripted = false, string? ads = null, string? language = "en")
    {
        Device.NetworkProbe = () => Network;
        Device.LanguageOverride = language;
        gmInfo.load(name => name == gmInfo.ENV_ADS ? ads : null);
        if (scripted)
        {
            Scripted = new ScriptedAdService(World.Engine);
            World.Engine.SetService<IAdService>(Scripted);
        }
    }

    public Engine Engine => World.Engine;
    public HouseAdService? House => Engine.GetService<IAdService>() as HouseAdService;

    public void Seconds(double s) => World.Step((int)Math.Round(s * 60));

    public void Frames(int n = 1) => World.Step(n);

    /// <summary>The "ad" trace lines: frame and text.</summary>
    public List<(long frame, string text)> Ads() =>
        Engine.Trace.Lines.Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == "ad")
            .Select(p => (long.Parse(p[0]), p[2])).ToList();

    public List<long> FramesOf(string text) => Ads().Where(a => a.text == text).Select(a => a.frame).ToList();

    public long Now => Engine.Clock.FrameCount;

    /// <summary>A tap (down this frame, up the next) at a point of the logical screen.</summary>
    public void Tap(Vector2 at)
    {
        World.Host.Touches.Down(0, at);
        Frames();
        World.Host.Touches.Up(0, at);
        Frames();
    }

    /// <summary>The centre of an object on the logical screen.</summary>
    public static Vector2 Centre(SceneObject o) => new(o.WorldMatrix.M41, o.WorldMatrix.M42);

    public void Dispose()
    {
        gmInfo.load(_ => null);
        World.Dispose();
    }
}
