using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.EmptyWindow;

/// <summary>
/// The least a MonoGame window does, as the benchmark's measure of what the game costs beside it: the game's loop
/// settings (a fixed 60 Hz step, vertical sync), and each frame a clear and one 64 x 64 texture. Its only argument
/// is the window's size, WxH. Like the game it says on standard error when its first frame reached the screen.
/// </summary>
public sealed class EmptyWindow : Game
{
    readonly GraphicsDeviceManager _graphics;
    SpriteBatch? _batch;
    Texture2D? _texture;
    bool _firstFrameShown;

    EmptyWindow(int width, int height)
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Empty Window";
    }

    public static int Main(string[] args)
    {
        var size = args is [var s] ? s.Split('x') : ["960", "640"];
        if (size.Length != 2 || !int.TryParse(size[0], out var width) || !int.TryParse(size[1], out var height) || width < 1 || height < 1)
        {
            Console.Error.WriteLine("usage: LevelCrossing.EmptyWindow [WxH]");
            return 2;
        }
        using var window = new EmptyWindow(width, height);
        window.Run();
        return 0;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _texture = new Texture2D(GraphicsDevice, 64, 64);
        var pixels = new Color[64 * 64];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (i / 64 + i % 64) % 2 == 0 ? Color.Orange : Color.White;
        _texture.SetData(pixels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _batch!.Begin();
        _batch.Draw(_texture!, new Vector2(100, 100), Color.White);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"first frame drawn {ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started");
    }

    protected override void UnloadContent()
    {
        _texture?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
