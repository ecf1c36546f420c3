using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Draws a world's drawing list into the window at the window's own pixel size: the logical screen scaled
/// uniformly and centred (the mapping of <see cref="Display"/>), bars in a dark colour where the window's
/// shape differs, every picture drawn directly with its full transform so that art and text stay sharp.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    static readonly Color Bars = new(18, 18, 26);

    readonly GraphicsDevice _device;
    readonly QuadBatch _batch;
    readonly TextureCache _textures;
    readonly TextDrawer _text;

    public DrawList List { get; } = new();
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _batch.DrawCalls;
    /// <summary>Stopwatch ticks of the last frame: building the drawing list, and handing it to the driver.</summary>
    public long ListTicks { get; private set; }
    public long HandOverTicks { get; private set; }

    /// <param name="prefetch">pages to start reading at once, on worker threads (<see cref="PagesShown"/>).</param>
    public SceneRenderer(GraphicsDevice device, IReadOnlyList<string> fontFiles, IEnumerable<string>? prefetch = null)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new TextureCache(device);
        foreach (var page in prefetch ?? []) _textures.Prefetch(page);
        _text = new TextDrawer(device, _batch, fontFiles);
    }

    /// <summary>The pages of every picture shown in the world's loaded scenes.</summary>
    public static IEnumerable<string> PagesShown(Engine world) => Pages(world, keptHidden: false);

    /// <summary>At start: the pages shown, and those of the hidden pictures kept across scenes (the cover of every
    /// scene change), which the first change would otherwise read on the main thread in the middle of its fade.</summary>
    public static IEnumerable<string> PagesAtStart(Engine world) => Pages(world, keptHidden: true);

    static IEnumerable<string> Pages(Engine world, bool keptHidden)
    {
        foreach (var root in world.Roots)
            foreach (var o in root.DepthFirst(includeInactive: keptHidden && root.IsPersistent))
                if (o.GetComponent<Image>() is { Sprite: { IsMissing: false } sprite }) yield return sprite.Page;
    }

    /// <summary>Texture pixels held: sheet pages and program-written textures.</summary>
    public TextureCache Textures => _textures;

    /// <summary>Starts reading the pages of every picture shown in the world's loaded scenes.</summary>
    public void Prefetch(Engine world)
    {
        foreach (var page in PagesShown(world)) _textures.Prefetch(page);
    }

    // Two seconds after a scene change, the pages it has not drawn are released, and the pages read ahead for it
    // and never drawn; in the first scene those read at start stay, for the first change to draw.
    const int ReleaseAfterFrames = 120;
    string? _scene;
    long _sceneSince = -1;
    int _scenes;

    public void Draw(Engine world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long frame = _textures.NextFrame();
        var scene = world.Scenes.ActiveSceneName;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneSince = frame;
            _scenes++;
        }
        else if (frame == _sceneSince + ReleaseAfterFrames) _textures.ReleaseUnused(_sceneSince, keepReadAhead: _scenes == 1);
        var pp = _device.PresentationParameters;
        var display = world.Display;
        display.SetDeviceSize(pp.BackBufferWidth, pp.BackBufferHeight);
        List.Build(world);
        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        ListTicks = built - start;

        float k = display.ViewScale;
        var offset = display.ViewOffset;
        var toWindow = new Matrix3x2(k, 0, 0, -k, offset.X, offset.Y + display.Height * k);
        var clip = new Rectangle((int)offset.X, (int)offset.Y, (int)MathF.Round(display.Width * k), (int)MathF.Round(display.Height * k));

        // Where the logical screen fills the window there are no bars, and no second fill is needed.
        bool bars = clip.Width < pp.BackBufferWidth || clip.Height < pp.BackBufferHeight;
        _device.Clear(bars ? Bars : Color.Black);
        _batch.Begin(clip);
        if (bars)
        {
            var black = new VertexPositionColorTexture(default, Color.Black, new Vector2(0.5f));
            AddPlain(new NVector2(clip.Left, clip.Top), new NVector2(clip.Right, clip.Top), new NVector2(clip.Right, clip.Bottom),
                new NVector2(clip.Left, clip.Bottom), black);
        }

        var commands = List.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var d = ref commands[i];
            if (d.Kind == DrawKind.Text)
            {
                _text.Draw(d, toWindow);
                continue;
            }
            var texture = d.Kind switch
            {
                DrawKind.Picture => _textures.Page(d.Sprite!.Page),
                DrawKind.Raw => _textures.Raw(d.Texture!),
                _ => _textures.White,
            };
            if (texture is null) continue;
            var color = Premultiplied(d.Color);
            var texel = d.Kind == DrawKind.Plain ? Vector2.Zero : new Vector2(1f / texture.Width, 1f / texture.Height);
            _batch.Add(texture,
                Vertex(d.P0, d.T0, toWindow, color, texel), Vertex(d.P1, d.T1, toWindow, color, texel),
                Vertex(d.P2, d.T2, toWindow, color, texel), Vertex(d.P3, d.T3, toWindow, color, texel));
        }
        _batch.Flush();
        _textures.CollectAfterLoads();
        HandOverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - built;
    }

    void AddPlain(NVector2 a, NVector2 b, NVector2 c, NVector2 d, VertexPositionColorTexture v)
    {
        var v0 = v; v0.Position = new Vector3(a.X, a.Y, 0);
        var v1 = v; v1.Position = new Vector3(b.X, b.Y, 0);
        var v2 = v; v2.Position = new Vector3(c.X, c.Y, 0);
        var v3 = v; v3.Position = new Vector3(d.X, d.Y, 0);
        _batch.Add(_textures.White, v0, v1, v2, v3);
    }

    static VertexPositionColorTexture Vertex(NVector2 p, NVector2 t, in Matrix3x2 toWindow, Color color, Vector2 texel)
    {
        var w = NVector2.Transform(p, toWindow);
        return new VertexPositionColorTexture(new Vector3(w.X, w.Y, 0), color,
            texel == Vector2.Zero ? new Vector2(0.5f) : new Vector2(t.X * texel.X, t.Y * texel.Y));
    }

    /// <summary>The blending works on premultiplied colours: the colour channels carry the opacity.</summary>
    public static Color Premultiplied(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _textures.Dispose();
    }
}
