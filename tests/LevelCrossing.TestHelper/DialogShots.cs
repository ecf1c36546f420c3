using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Lib;
using LevelCrossing.Platform;

namespace LevelCrossing.TestHelper;

/// <summary>
/// A picture of the drawn two-button question over the title, by the window's renderer at a window size and
/// language: the game started as the window starts it, with the drawn dialog, the title's own button asking (the
/// camera button on fresh preferences with two test cameras, or the homepage button), then the picture written.
/// </summary>
public static class DialogShots
{
    public static int Run(string file, int width, int height, string lang, bool camera) =>
        RendererWindow.Run(width, height, (device, renderer) =>
        {
            var host = Title(width, height, lang, camera);
            renderer.Draw(host.Engine);
            Screenshot.Save(device, file);
            host.Engine.Shutdown();
        });

    /// <summary>The title with its question open; the preferences live in <paramref name="prefs"/>, or in a new
    /// temporary folder.</summary>
    internal static HeadlessHost Title(int width, int height, string lang, bool camera, string? prefs = null)
    {
        prefs ??= Path.Combine(Path.GetTempPath(), "lc-shot-" + Guid.NewGuid().ToString("N"));
        var host = ShotWorld.Boot(width, height, lang, prefs, world =>
        {
            CameraService.Use(world, new SyntheticCameras(2));
            DrawnDialog.Install(world);
        });
        host.Engine.Scenes.Load("SceneTitle");
        host.Step(120);
        var button = ScreenPlace.TapPoint(ScreenPlace.FindActive(host.Engine, camera ? "Btn_Camera" : "Btn_Webpage")!);
        host.Touches.Down(0, button);
        host.Step();
        host.Touches.Up(0, button);
        host.StepUntil(() => host.Engine.Service<IDialogService>().IsOpen, 300);
        host.Step(30); // the board has grown to its size
        return host;
    }
}
