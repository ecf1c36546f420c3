using LevelCrossing.Desktop.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.TestHelper;

/// <summary>
/// A window of a given size that, once it really has that size, runs one job with the game's renderer and closes.
/// The job's exception becomes the job's failure (the exit status of <see cref="Run"/>).
/// </summary>
internal sealed class RendererWindow : Microsoft.Xna.Framework.Game
{
    readonly Action<GraphicsDevice, SceneRenderer> _job;
    int _draws;
    string? _failure;

    RendererWindow(int width, int height, Action<GraphicsDevice, SceneRenderer> job)
    {
        _job = job;
        _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Runs <paramref name="job"/> in a window of that size; 0, or 1 with the failure written out.</summary>
    public static int Run(int width, int height, Action<GraphicsDevice, SceneRenderer> job)
    {
        using var window = new RendererWindow(width, height, job);
        window.Run();
        return Program.Outcome(window._failure);
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        // The first frames may still be drawn into the window at the size it was opened with.
        if (++_draws < 4) return;
        try
        {
            using var renderer = new SceneRenderer(GraphicsDevice, FontLocator.Find(null));
            _job(GraphicsDevice, renderer);
        }
        catch (Exception e) { _failure = $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}"; }
        Exit();
    }
}
