using System.Globalization;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Sound;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Style B's play scenes drawn frame by frame into a back buffer that is kept, as the window does on a software
/// renderer: each frame draws only where it differs from the last. Four times a picture of that kept back buffer is
/// written beside one of the same moment drawn whole by a renderer of its own: trains running with touch effects on
/// the strip (<c>running</c>); the crossing at rest with touch effects in the sky (<c>calm</c>); after the back buffer
/// lost its pixels and the renderer was told so, as on an expose (<c>lost</c>); after the window took another size
/// (<c>resized</c>). Prints the share of the window each kept
/// frame drew again at least and the frames drawn in part.
/// </summary>
internal static class PartShots
{
    const int Width = 960, Height = 640, SmallWidth = 720, SmallHeight = 480;

    public static int Run(string dir)
    {
        Directory.CreateDirectory(dir);
        HeadlessHost? host = null;
        SceneRenderer? kept = null;
        double least = 1;
        int partial = 0;
        void Frames(GraphicsDevice device, int frames, int step, bool strip)
        {
            for (int f = 0; f < frames; f++)
            {
                if (f % step == 0) Tap(host!, f, strip);
                host!.Step();
                kept!.KeepsBackBuffer = true;
                kept.Draw(host.Engine);
                var pp = device.PresentationParameters;
                double share = (double)kept.RedrawnPixels / (pp.BackBufferWidth * pp.BackBufferHeight);
                if (!kept.DrewWhole)
                {
                    partial++;
                    least = Math.Min(least, share);
                }
            }
        }
        void Pair(GraphicsDevice device, string name)
        {
            Screenshot.Save(device, Path.Combine(dir, name + "-parts.png"));
            using var whole = new SceneRenderer(device, FontLocator.Find(null));
            whole.Draw(host!.Engine);
            Screenshot.Save(device, Path.Combine(dir, name + "-whole.png"));
            // The kept back buffer is this frame's whole picture again for the frames that follow.
            kept!.Redraw();
            kept.KeepsBackBuffer = false;
            kept.Draw(host.Engine);
        }
        int code = RendererWindow.Run([
            new WindowJob("running", Width, Height, (device, _) =>
            {
                host = PlayShots.Play(typeB: true, Width, Height, "en", frames: 0, camera: false, panel: false);
                kept = new SceneRenderer(device, FontLocator.Find(null));
                kept.Draw(host.Engine);
                Frames(device, 90, 15, strip: true);
                Pair(device, "running");
                paramSE.lampSound_Flg(false);
                host.Engine.Shutdown();
                // The crossing at rest: only the touch effects change, each frame a small part of the picture.
                host = Calm();
                kept.Draw(host.Engine);
                Frames(device, 41, 20, strip: false);
                Pair(device, "calm");
                // A picture lost outside the renderer: the next frames must draw all of it again.
                device.Clear(Color.Magenta);
                kept.Redraw();
                Frames(device, 21, 20, strip: false);
                Pair(device, "lost");
            }),
            new WindowJob("resized", SmallWidth, SmallHeight, (device, _) =>
            {
                Frames(device, 21, 20, strip: false);
                Pair(device, "resized");
                kept!.Dispose();
                host!.Engine.Shutdown();
            }),
        ]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames drawn in part {partial}, least redrawn {least:0.000}"));
        return code;
    }

    /// <summary>Style B's play scene loaded from fresh preferences, nothing touched yet.</summary>
    static HeadlessHost Calm()
    {
        var host = ShotWorld.Boot(Width, Height, "en", Path.Combine(Path.GetTempPath(), "lc-parts-" + Guid.NewGuid().ToString("N")));
        host.Engine.Scenes.Load("SceneBook");
        host.Step(60);
        return host;
    }

    /// <summary>A touch on the strip (its buttons send trains and work the crossing) or in the sky, its place moving
    /// along, so that its effect is drawn over the buttons or the sky.</summary>
    static void Tap(HeadlessHost host, int frame, bool strip)
    {
        var d = host.Engine.Display;
        var p = new System.Numerics.Vector2(d.Width * (0.3f + 0.1f * (frame / 10 % 5)), d.Height * (strip ? 0.1f : 0.85f));
        host.Touches.Down(0, p);
        host.Step();
        host.Touches.Up(0, p);
    }
}
