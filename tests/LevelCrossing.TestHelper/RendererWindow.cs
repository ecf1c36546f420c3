using LevelCrossing.Desktop.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.TestHelper;

/// <summary>One job for <see cref="RendererWindow"/>: the window's size it needs, and a name for its failure.</summary>
internal sealed record WindowJob(string Name, int Width, int Height, Action<GraphicsDevice, SceneRenderer> Run);

/// <summary>
/// A window that runs jobs one after the other with the game's renderer, each once the window has taken the job's
/// size, then closes. The first job that throws ends the run with its failure (the exit status of <see cref="Run"/>).
/// </summary>
internal sealed class RendererWindow : Microsoft.Xna.Framework.Game
{
    readonly IReadOnlyList<WindowJob> _jobs;
    readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
    int _next, _draws;
    string? _failure;

    RendererWindow(IReadOnlyList<WindowJob> jobs)
    {
        _jobs = jobs;
        _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = jobs[0].Width,
            PreferredBackBufferHeight = jobs[0].Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Runs one job in a window of that size; 0, or 1 with the failure written out.</summary>
    public static int Run(int width, int height, Action<GraphicsDevice, SceneRenderer> job) => Run([new WindowJob("", width, height, job)]);

    /// <summary>Runs the jobs in order; 0, or 1 with the first failure written out.</summary>
    public static int Run(IReadOnlyList<WindowJob> jobs)
    {
        using var window = new RendererWindow(jobs);
        window.Run();
        return Program.Outcome(window._failure);
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        var job = _jobs[_next];
        if (_graphics.PreferredBackBufferWidth != job.Width || _graphics.PreferredBackBufferHeight != job.Height)
        {
            _graphics.PreferredBackBufferWidth = job.Width;
            _graphics.PreferredBackBufferHeight = job.Height;
            _graphics.ApplyChanges();
            _draws = 0;
        }
        // The first frames after opening or a change of size may still be drawn at the old size.
        if (++_draws < 4) return;
        try
        {
            using var renderer = new SceneRenderer(GraphicsDevice, FontLocator.Find(null));
            job.Run(GraphicsDevice, renderer);
        }
        catch (Exception e)
        {
            _failure = $"{(job.Name.Length > 0 ? job.Name + ": " : "")}{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            Exit();
            return;
        }
        if (++_next == _jobs.Count) Exit();
    }
}
