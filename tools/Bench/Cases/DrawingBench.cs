/*
 * Measures what 2,000 pictures cost per frame through the canvas stack against a plain sprite
 * batch drawing equal quads on the same graphics device. Run opens a BenchGame window, whose Draw
 * calls Measure; that fills the public result fields or Failure, and Run reads them once the
 * window's loop has returned. Measure first writes a sheet into a temporary folder and points the
 * shared Assets.Root at it, since the atlas is looked up there. Time gives the speed figures and
 * BytesPerCall the allocation figures. Three figures carry a limit and decide the answer: the time
 * ratio and the two allocations.
 */
using System.Diagnostics;
using System.Numerics;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LevelCrossing.Bench;

/// <summary>
/// 2,000 pictures from one sheet drawn through the canvas stack (layout, drawing list, renderer) beside the
/// sprite batch drawing the same quads, in the same window and run. Needs a display: an Xvfb of its own when
/// DISPLAY is unset.
/// </summary>
public sealed class DrawingBench : IBenchCase
{
    const int Pictures = 2000;
    /// <summary>
    /// Frames in one round: Time makes seven such rounds after a tenth as many unmeasured frames,
    /// so 1,400 timed frames after 20 to warm up.
    /// </summary>
    const int Frames = 200;

    public string Name => "drawing";

    public bool Run(BenchReport report)
    {
        if (!BenchDisplay.Ensure(out var whyNot))
        {
            report.Line($"  the drawing case needs a display: {whyNot}");
            return false;
        }
        using var game = new BenchGame();
        game.Run();
        // Checked before any figure, because after a failure the times may still be zero and the
        // ratios below would mean nothing.
        if (game.Failure is not null)
        {
            report.Line("  " + game.Failure);
            return false;
        }
        bool ok = true;
        report.Figure($"sprite batch, {Pictures} quads: handing the frame over", game.RawNs / 1000, "µs/frame");
        report.Figure($"canvas stack, {Pictures} pictures: the same", game.StackNs / 1000, "µs/frame");
        report.Figure("  of which layout and drawing list", game.ListNs / 1000, "µs/frame");
        // Held to 1.3 on the hand-over time alone, so 2.6 ms against 2.0 ms stands right at the
        // limit. The &= evaluates its right side even when ok is already false, so later figures
        // are still reported.
        ok &= report.Figure("canvas stack / sprite batch", game.StackNs / game.RawNs, "x", 1.3);
        report.Figure($"sprite batch, {Pictures} quads: until drawn", game.RawSyncNs / 1000, "µs/frame");
        report.Figure($"canvas stack, {Pictures} pictures: until drawn", game.StackSyncNs / 1000, "µs/frame");
        report.Figure("canvas stack / sprite batch, until drawn", game.StackSyncNs / game.RawSyncNs, "x");
        report.Figure("draw calls of the canvas stack per frame", game.DrawCalls, "calls");
        ok &= report.Figure("managed allocation per frame", game.BytesPerFrame, "bytes", 0);
        ok &= report.Figure("managed allocation per frame, twenty texts", game.TextBytesPerFrame, "bytes", 0);
        return ok;
    }

    /// <summary>A window that measures in its first frame and closes.</summary>
    sealed class BenchGame : Microsoft.Xna.Framework.Game
    {
        readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
        /// <summary>
        /// Times are nanoseconds per frame; Run divides them by 1000 for µs.
        /// </summary>
        public double RawNs, StackNs, RawSyncNs, StackSyncNs, ListNs, BytesPerFrame, TextBytesPerFrame;
        public int DrawCalls;
        public string? Failure;

        public BenchGame()
        {
            // The 960 × 640 here must agree with the device size in ScreenCanvas and with the
            // centre (480, 320) used for the raw quads, or the two ways would draw different
            // pictures.
            _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 960,
                PreferredBackBufferHeight = 640,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            // The whole measurement runs inside this one call. An exception becomes text for Run
            // to report, and the window still closes.
            try { Measure(); }
            catch (Exception e) { Failure = $"{e.GetType().Name}: {e.Message}"; }
            Exit();
        }

        void Measure()
        {
            var folder = Path.Combine(Path.GetTempPath(), "lc-bench-" + Guid.NewGuid().ToString("N"));
            var sheets = Path.Combine(folder, "Sheets");
            Directory.CreateDirectory(sheets);
            var page = WriteSheet(sheets);
            var oldRoot = Assets.Root;
            // Shared by the whole process, so the finally block puts the old root back even when a
            // step throws.
            Assets.Root = folder;
            try
            {
                var (world, canvas) = ScreenCanvas();
                var atlas = SpriteSheets.Current.Atlas("bench")!;
                // A fixed seed gives the same sizes, places and turns on each run, which keeps
                // results comparable.
                var random = new Random(7);
                var quads = new (XnaVector2 pos, XnaRectangle src, float rot, XnaVector2 scale)[Pictures];
                for (int i = 0; i < Pictures; i++)
                {
                    var sprite = atlas.GetSprite("P" + (i % 16))!;
                    var o = SceneObject.Create("p" + i, canvas);
                    // Sides run from 20 to 79.
                    float w = 20 + random.Next(60), h = 20 + random.Next(60);
                    o.Rect = new RectBox { Size = new Vector2(w, h) };
                    // Offsets are from the canvas centre with y up: (100, 50) becomes window pixel
                    // (580, 270) for the sprite batch.
                    o.LocalPosition = new Vector3(random.Next(-440, 440), random.Next(-280, 280), 0);
                    // Only each fourth picture turns, 500 of the 2,000, by whole degrees from 0 to
                    // 359.
                    float angle = i % 4 == 0 ? random.Next(360) : 0;
                    o.LocalEulerAngles = new Vector3(0, 0, angle);
                    o.AddComponent<Image>().Sprite = sprite;
                    // The same quad for the sprite batch: window y runs down, so the turn does too.
                    quads[i] = (new XnaVector2(480 + o.LocalPosition.X, 320 - o.LocalPosition.Y),
                        new XnaRectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height),
                        -angle * MathF.PI / 180, new XnaVector2(w / sprite.Width, h / sprite.Height));
                }

                // No fonts are passed, as this scene holds only images.
                using var renderer = new SceneRenderer(GraphicsDevice, Array.Empty<string>());
                using var batch = new SpriteBatch(GraphicsDevice);
                var pixel = new XnaColor[1];
                var corner = new XnaRectangle(0, 0, 1, 1);
                void Raw()
                {
                    GraphicsDevice.Clear(XnaColor.Black);
                    batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
                    for (int i = 0; i < quads.Length; i++)
                    {
                        ref var q = ref quads[i];
                        // The origin counts in source pixels, so half of a 62-pixel sprite is 31;
                        // turn and scale then work about the centre, which is where pos points.
                        batch.Draw(page, q.pos, q.src, XnaColor.White, q.rot, new XnaVector2(q.src.Width / 2f, q.src.Height / 2f), q.scale, SpriteEffects.None, 0);
                    }
                    batch.End();
                }
                void Stack() => renderer.Draw(world);
                // Reading back a single pixel makes the processor wait until the graphics device
                // has finished the queued drawing.
                void Wait() => GraphicsDevice.GetBackBufferData(corner, pixel, 0, 1);

                (RawNs, RawSyncNs) = Time(Raw, Wait);
                (StackNs, StackSyncNs) = Time(Stack, Wait);
                (ListNs, _) = Time(() => renderer.List.Build(world), () => { });
                // The full name is needed because plain Measure means the method here.
                BytesPerFrame = LevelCrossing.Bench.Measure.BytesPerCall(Stack, Frames);
                TextBytesPerFrame = TextAllocation();
                renderer.Draw(world);
                DrawCalls = renderer.DrawCalls;
                // With pictures missing from the list, the ratio would compare unequal work, so
                // that counts as a failure.
                if (renderer.List.Count != Pictures) Failure = $"the drawing list holds {renderer.List.Count} pictures, not {Pictures}";
            }
            finally
            {
                Assets.Root = oldRoot;
                Directory.Delete(folder, true);
            }
        }

        /// <summary>A new world with one screen canvas on a 960 × 640 window.</summary>
        static (Engine world, SceneObject canvas) ScreenCanvas()
        {
            var world = new Engine();
            world.Display.SetDeviceSize(960, 640);
            var canvas = SceneObject.Create("Canvas");
            canvas.Rect = new RectBox();
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            return (world, canvas);
        }

        /// <summary>Managed bytes per frame of a screen of twenty texts, Japanese and English, some turning.</summary>
        double TextAllocation()
        {
            var (world, canvas) = ScreenCanvas();
            var texts = new List<SceneObject>();
            for (int i = 0; i < 20; i++)
            {
                var o = SceneObject.Create("t" + i, canvas);
                o.Rect = new RectBox { Size = new Vector2(400, 60) };
                // Two columns at x -200 and 200, with y rising by 30 per text: text 3 sits at
                // (200, -210).
                o.LocalPosition = new Vector3(-200 + i % 2 * 400, -300 + i * 30, 0);
                var t = o.AddComponent<Text>();
                t.Value = i % 2 == 0 ? "ふみきり でんしゃ" : "Level Crossing\nsecond line";
                t.FontSize = 20 + i;
                t.Alignment = (TextAlignment)(i % 9);
                texts.Add(o);
            }
            using var renderer = new SceneRenderer(GraphicsDevice, FontLocator.Find(null));
            int frame = 0;
            return LevelCrossing.Bench.Measure.BytesPerCall(() =>
            {
                // One text turns per frame. The index takes the old count and the angle the new
                // one, so the first call turns text 0 to 1° and the 21st turns it to 21°.
                texts[frame++ % texts.Count].LocalEulerAngles = new Vector3(0, 0, frame % 360);
                renderer.Draw(world);
            }, Frames);
        }

        /// <summary>The best of several rounds: the time to hand a frame to the driver, and the time until it is drawn.</summary>
        static (double submitNs, double frameNs) Time(Action submit, Action wait)
        {
            // Unmeasured frames first, so that first-call costs such as JIT compilation stay out
            // of the rounds.
            for (int i = 0; i < Frames / 10; i++) { submit(); wait(); }
            double bestSubmit = double.MaxValue, bestFrame = double.MaxValue;
            var sw = new Stopwatch();
            for (int round = 0; round < 7; round++)
            {
                long submitTicks = 0;
                var frame = Stopwatch.StartNew();
                for (int i = 0; i < Frames; i++)
                {
                    // This watch covers submit alone, while the round's own clock covers submit
                    // and wait together.
                    sw.Restart();
                    submit();
                    submitTicks += sw.ElapsedTicks;
                    wait();
                }
                bestFrame = Math.Min(bestFrame, frame.Elapsed.TotalNanoseconds / Frames);
                // Ticks become nanoseconds through the watch's frequency: at 10 MHz a tick is 100
                // ns. The two minimums are kept apart and may come from different rounds.
                bestSubmit = Math.Min(bestSubmit, submitTicks * (1e9 / Stopwatch.Frequency) / Frames);
            }
            return (bestSubmit, bestFrame);
        }

        /// <summary>One page of sixteen 64 × 64 pictures of different colours, with its name index.</summary>
        Texture2D WriteSheet(string folder)
        {
            const int size = 256;
            var pixels = new XnaColor[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Cells count along rows of four: pixel (70, 130) lies in cell 2 * 4 + 1 = 9.
                    // The highest, 15, gives red 240 and green 75, so both stay within a byte.
                    int cell = y / 64 * 4 + x / 64;
                    pixels[y * size + x] = new XnaColor(cell * 16, 255 - cell * 12, (x + y) & 255);
                }
            var page = new Texture2D(GraphicsDevice, size, size);
            page.SetData(pixels);
            using (var file = File.Create(Path.Combine(folder, "bench-0.png"))) page.SaveAsPng(file, size, size);
            // Each sprite leaves out a one-pixel rim of its cell, so linear filtering at its edges
            // reads its own cell's colours and not a neighbour's. P5 starts at (65, 65).
            var sprites = string.Join(",", Enumerable.Range(0, 16).Select(i =>
                $$"""{"name":"P{{i}}","page":0,"x":{{i % 4 * 64 + 1}},"y":{{i / 4 * 64 + 1}},"w":62,"h":62}"""));
            // The atlas name and the sprite names P0 to P15 must match what Measure looks up.
            File.WriteAllText(Path.Combine(folder, "bench.json"),
                $$"""{"atlas":"bench","pixelsPerUnit":1,"pages":["bench-0.png"],"sprites":[{{sprites}}]}""");
            return page;
        }
    }
}
