using LevelCrossing.Crossing;
using LevelCrossing.Sound;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The texture memory of the window's renderer while a parent switches the picture behind the crossing over and
/// over: camera 0, camera 1, then a background, each round, drawing every frame. Prints, each round, the bytes held
/// with a camera shown and after the background has been shown for a while.
/// </summary>
public static class CameraTextures
{
    public static int Run(int rounds) => RendererWindow.Run(960, 640, (_, renderer) =>
    {
        var host = PlayShots.Play(false, 960, 640, "ja", 10, camera: true, panel: false);
        var manager = host.Engine.FindObjectOfType<ManagerFumikiri>() ?? throw new InvalidOperationException("no crossing manager");
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                renderer.Draw(host.Engine);
                Thread.Sleep(2); // the test camera films on a thread of its own, in real time
            }
        }
        for (int round = 0; round < rounds; round++)
        {
            long camera = 0;
            foreach (var no in new[] { 0, 1 })
            {
                manager.optChange(OPT.bg_chg, (int)BG_SET.max + no);
                Frames(60);
                camera = Math.Max(camera, renderer.Textures.ResidentBytes);
            }
            manager.optChange(OPT.bg_chg, 0);
            Frames(300); // beyond the time after which the renderer lets an idle texture go
            Console.WriteLine($"round {round}: camera {camera} bytes, background {renderer.Textures.ResidentBytes} bytes");
        }
        paramSE.lampSound_Flg(false);
        host.Engine.Shutdown();
    });
}
