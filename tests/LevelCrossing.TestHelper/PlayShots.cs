using LevelCrossing.Crossing;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Lib;
using LevelCrossing.Platform;
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>
/// A picture of a play scene drawn by the window's renderer at a window size and language: the game started as the
/// window starts it (start-up, services, preferences in a folder of its own), the scene loaded, the crossing closed
/// by the player's own touches and trains on their way, then the picture written.
/// </summary>
public static class PlayShots
{
    /// <summary>Style A: three taps close the crossing and bring the train; style B: the crossing button, then a
    /// train of each type, both ways; with <paramref name="panel"/> the long press then opens the option panel and a
    /// touch on it makes its effect. <paramref name="frames"/> after the last touch the picture is taken; with
    /// <paramref name="areas"/> beside it the boxes where its ground must show (<see cref="PlayShotAreas"/>).</summary>
    public static int Run(string file, bool typeB, int width, int height, string lang, int frames, bool camera = false, bool panel = false,
        PlayChoices? choices = null, bool areas = false) =>
        RendererWindow.Run(width, height, (device, renderer) =>
        {
            var host = Play(typeB, width, height, lang, frames, camera, panel, choices);
            renderer.Draw(host.Engine);
            Screenshot.Save(device, file);
            if (areas)
                PictureArea.Write(Path.GetDirectoryName(Path.GetFullPath(file))!, Path.GetFileNameWithoutExtension(file),
                    panel ? [] : PlayShotAreas.Of(host.Engine));
            paramSE.lampSound_Flg(false);
            host.Engine.Shutdown();
        });

    /// <summary>In camera mode two test cameras stand in for webcams; the parent has already allowed the camera.
    /// Without <paramref name="choices"/> trains run both ways past the first-run crossing; <paramref name="choose"/> sets
    /// further options after those; the preferences live in <paramref name="prefs"/>, or in a new temporary folder.</summary>
    internal static HeadlessHost Play(bool typeB, int width, int height, string lang, int frames, bool camera, bool panel,
        PlayChoices? choices = null, Action? choose = null, string? prefs = null)
    {
        prefs ??= Path.Combine(Path.GetTempPath(), "lc-shot-" + Guid.NewGuid().ToString("N"));
        var host = ShotWorld.Boot(width, height, lang, prefs);
        optD_set(OPT.sousa, 1);
        optD_set(OPT.arrow, (int)(choices?.Arrow ?? ARROW_PAT.rl));
        optD_set(OPT.kyakusha, (int)KYAKUSHA_PAT.hira);
        if (choices?.Crossing is { } crossing) optD_set(OPT.shadanki, (int)crossing);
        if (choices?.Train is { } train) optD_set(OPT.train, (int)train);
        if (choices?.Bg is { } bg) optD_set(OPT.bg_chg, (int)bg);
        choose?.Invoke();
        if (camera)
        {
            CameraService.Use(host.Engine, new SyntheticCameras(2));
            Prefs.SetInt(AskingPermissions.GrantKey, 1);
        }
        mode_camera = camera;
        host.Engine.Scenes.Load(typeB ? "SceneBook" : "SceneCamera");
        host.Step(2);
        if (camera) WaitForCameraPicture(host);
        Device.SeedRandom(4);
        void Tap(string path)
        {
            var p = ScreenPlace.TapPoint(ScreenPlace.FindActive(host.Engine, path)!);
            host.Touches.Down(0, p);
            host.Step();
            host.Touches.Up(0, p);
            host.Step();
        }
        var sky = new System.Numerics.Vector2(host.Engine.Display.Width / 2f, host.Engine.Display.Height * 0.9f);
        void TapSky()
        {
            host.Touches.Down(0, sky);
            host.Step();
            host.Touches.Up(0, sky);
            host.Step();
        }
        if (typeB)
        {
            Tap("Under_Area/UnderBtn_0");
            host.Step(150);
            for (int i = 1; i <= 3; i++)
            {
                Tap("Under_Area/UnderBtn_" + i);
                host.Step(40);
            }
        }
        else
        {
            TapSky();
            TapSky();
            host.Step(150);
            TapSky();
        }
        if (panel)
        {
            // The parent's long press: 20 frames to show the option button, then on it until the panel is open.
            host.Touches.Down(0, sky);
            host.Step(21);
            host.Touches.Move(0, ScreenPlace.TapPoint(ScreenPlace.FindActive(host.Engine, "Btn_Option")!));
            host.StepUntil(() => ScreenPlace.FindActive(host.Engine, "Option_Panel") != null, 300);
            host.Touches.Up(0, sky);
            // A child's touch on the panel shows its effect over it.
            host.Step(10);
            host.Touches.Down(1, sky - new System.Numerics.Vector2(0, 200));
            host.Step();
            host.Touches.Up(1, sky - new System.Numerics.Vector2(0, 200));
        }
        host.Step(frames);
        return host;
    }

    /// <summary>The test camera films on a thread of its own: frames are given real time until its picture shows.</summary>
    internal static void WaitForCameraPicture(HeadlessHost host)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (host.Engine.FindObjectOfType<LevelCrossing.Screens.pCamera>()?.previewPanel?.Texture is null)
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("the camera picture did not show");
            host.Step();
            Thread.Sleep(2);
        }
    }
}
