using System.Text.RegularExpressions;
using LevelCrossing.Screens;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Screens;

/// <summary>
/// The game booted headless over its real content with preferences on the disk, in a chosen language and
/// advertising setting, with the cameras the test gives; <see cref="ToTitle"/> runs the splash until the title
/// takes touches. Input goes through scripts whose frame numbers count from now.
/// </summary>
internal sealed class TitleStage : IDisposable
{
    public string PrefsDir { get; } = Path.Combine(Path.GetTempPath(), "lc-title-" + Guid.NewGuid().ToString("N"));
    public TestWorld World { get; }
    public Engine Engine => World.Engine;

    public TitleStage(string language = "en", string? ads = "off", CameraService? cameras = null)
    {
        gmInfo.load(name => name == gmInfo.ENV_ADS ? ads : null);
        World = TestWorld.WithGameContent();
        Device.LanguageOverride = language;
        Preferences.Open(PrefsDir).AttachTo(Engine);
        if (cameras is not null) CameraService.Use(Engine, cameras);
        Engine.Boot();
    }

    public ManagerTitle Title => Engine.FindObjectOfType<ManagerTitle>()!;
    public HeadlessDialog Dialog => (HeadlessDialog)Engine.Service<IDialogService>();
    public long Now => Engine.Clock.FrameCount;

    /// <summary>Runs the splash and the change until the title is shown and takes touches.</summary>
    public TitleStage ToTitle()
    {
        World.Host.StepUntil(() => Engine.Scenes.ActiveSceneName == "SceneTitle" && !canvasField.Instance!.nowCoverAct(), 900);
        return this;
    }

    /// <summary>Feeds a script whose frame numbers count from the present frame (1 is the next frame).</summary>
    public void Script(string text)
    {
        long now = Now;
        World.Host.Script = InputScript.Parse(Regex.Replace(text, @"^\s*(\d+)", m => (now + long.Parse(m.Groups[1].Value)).ToString(), RegexOptions.Multiline));
    }

    public void Frames(int n) => World.Step(n);

    public void Seconds(double s) => World.Step((int)Math.Round(s * 60));

    /// <summary>The trace lines of a kind, without frame numbers, from <paramref name="since"/> on.</summary>
    public List<string> Traced(string kind, long since = 0) =>
        Engine.Trace.Lines.Select(l => l.Split(' ', 3)).Where(p => p.Length == 3 && p[1] == kind && long.Parse(p[0]) >= since)
            .Select(p => p[2]).ToList();

    /// <summary>The clips started since <paramref name="since"/> (Ok1: the positive cue, Ok2: the toggle cue).</summary>
    public List<string> Cues(long since) =>
        Traced("sound", since).Where(t => t.StartsWith("start ")).Select(t => Regex.Match(t, @"clip=(\S+)").Groups[1].Value).ToList();

    public void Dispose()
    {
        gmInfo.load(_ => null);
        World.Dispose();
        try { if (Directory.Exists(PrefsDir)) Directory.Delete(PrefsDir, true); } catch (IOException) { }
    }
}
