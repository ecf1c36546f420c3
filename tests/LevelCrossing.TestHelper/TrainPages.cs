using LevelCrossing.Crossing;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Style B with the window's renderer drawing every frame: the scene settles for two seconds, then one train of each
/// type is sent. Prints the pages the main thread read or waited for, before the trains and for them, and whether
/// every page a train drew from was on the driver before it was sent.
/// </summary>
public static class TrainPages
{
    public static int Run() => RendererWindow.Run(960, 640, (_, renderer) =>
    {
        var host = ShotWorld.Boot(960, 640, "en", Path.Combine(Path.GetTempPath(), "lc-trains-" + Guid.NewGuid().ToString("N")));
        optD_set(OPT.sousa, 1);
        host.Engine.Scenes.Load("SceneBook");
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                renderer.Draw(host.Engine);
                Thread.Sleep(15); // pages are read on worker threads in real time, as at 60 frames a second
            }
        }
        Frames(120);
        var textures = renderer.Textures;
        int before = textures.ReadOnMainThread, pages = textures.PageCount;
        var manager = host.Engine.FindObjectOfType<ManagerFumikiri>() ?? throw new InvalidOperationException("no crossing manager");
        foreach (var train in new[] { TRAIN_PAT.zairai, TRAIN_PAT.shinkan, TRAIN_PAT.sl })
        {
            manager.pushTrainB(train);
            Frames(90);
        }
        Console.WriteLine($"read on the main thread: {before} before the trains, {textures.ReadOnMainThread - before} for them");
        Console.WriteLine($"pages: {pages} before the trains, {textures.PageCount} after");
        host.Engine.Shutdown();
    });
}
