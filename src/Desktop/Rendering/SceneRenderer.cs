using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Draws a world's drawing list into the window at the window's own pixel size: the logical screen scaled
/// uniformly and centred (the mapping of <see cref="Display"/>), bars in a dark colour where the window's
/// shape differs, every picture drawn directly with its full transform so that art and text stay sharp. A frame
/// whose picture would be the one on the screen already is not drawn (<see cref="Prepare"/>), and what lies wholly
/// under the opaque pictures that fill the screen between them is left out.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    static readonly Color Bars = new(18, 18, 26);

    readonly GraphicsDevice _device;
    readonly QuadBatch _batch;
    readonly TextureCache _textures;
    readonly TextDrawer _text;
    readonly ShownPicture _shown = new();
    readonly ScreenCover _cover = new();
    readonly ReadingHold _hold = new();
    readonly Func<string, bool> _pending;
    WindowView _view;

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
        _pending = _textures.Pending;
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

    /// <summary>A scene's pages are read once its objects have started, on the frame after the change: then they show
    /// what they will (one background of several, say), and only those pages are read.</summary>
    void ReadSceneShown(Engine world)
    {
        foreach (var page in PagesShown(world)) _textures.Prefetch(page, asked: _sceneSince - 1);
    }

    /// <summary>The new scene's pages are not all read yet: its first frame has not come, or pages are still being read.</summary>
    public bool Reading => _frame <= _sceneSince || _textures.Reading;

    // Two seconds after a scene change, the pages it has not drawn are released, and the pages read ahead for it
    // and never drawn; in the first scene those read at start stay, for the first change to draw. Pages the scene
    // itself asks for later (a train's, a card's) stay until drawn or until the next change.
    const int ReleaseAfterFrames = 120;
    // Half a second in, once the start's own work is done: the text code's head start (see TextDrawer).
    const int TextWarmUpFrame = 30;
    string? _scene;
    long _sceneSince = -1, _frame;
    int _scenes;
    readonly List<string> _asked = new();

    /// <summary>Builds the world's drawing list and draws it.</summary>
    public void Draw(Engine world)
    {
        Prepare(world);
        DrawPrepared();
    }

    /// <summary>The window must show its picture again although the list is the same (it was covered, or resized).</summary>
    public void Redraw() => _shown.Forget();

    /// <summary>Builds this frame's drawing list; answers whether it would draw a picture other than the one on the
    /// screen, that is whether <see cref="DrawPrepared"/> is needed. Run once per frame, drawn or not.</summary>
    public bool Prepare(Engine world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long frame = _frame = _textures.NextFrame();
        var scene = world.Scenes.ActiveSceneName;
        bool starting = false;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneSince = frame;
            _scenes++;
            _textures.ForgetEarly();
            // Its objects have not started: what they show now is not what the scene shows.
            starting = _scenes > 1;
        }
        else if (frame == _sceneSince + 1) ReadSceneShown(world);
        else if (frame == _sceneSince + ReleaseAfterFrames) _textures.ReleaseUnused(_sceneSince, keepReadAhead: _scenes == 1);
        world.ReadAhead.Take(_asked);
        foreach (var page in _asked) _textures.ReadEarly(page);
        _asked.Clear();
        if (_textures.ReadEarly()) _textures.CollectAfterLoads();
        var pp = _device.PresentationParameters;
        var display = world.Display;
        display.SetDeviceSize(pp.BackBufferWidth, pp.BackBufferHeight);
        List.Build(world);
        float k = display.ViewScale;
        var offset = display.ViewOffset;
        _view = new WindowView(pp.BackBufferWidth, pp.BackBufferHeight, new Matrix3x2(k, 0, 0, -k, offset.X, offset.Y + display.Height * k),
            new Rectangle((int)offset.X, (int)offset.Y, (int)MathF.Round(display.Width * k), (int)MathF.Round(display.Height * k)));
        bool changed = !_shown.Matches(List.Commands, _view);
        Held = changed && (starting && _shown.Intact || _hold.Hold(_shown.Intact && _textures.AnyPending, List.Commands, _pending));
        if (frame == TextWarmUpFrame) _text.WarmUp();
        ListTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return changed && !Held;
    }

    /// <summary>This frame's picture changed but is not drawn yet: it needs a page still being read.</summary>
    public bool Held { get; private set; }

    /// <summary>Draws the list of the last <see cref="Prepare"/>.</summary>
    public void DrawPrepared()
    {
        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        var toWindow = _view.ToWindow;
        var clip = _view.Clip;

        // Where the logical screen fills the window there are no bars, and no second fill is needed.
        bool bars = clip.Width < _view.Width || clip.Height < _view.Height;
        _device.Clear(bars ? Bars : Color.Black);
        _batch.Begin(clip);
        var commands = List.Commands;
        int first = LastCover(commands, toWindow, clip);
        for (int i = 0; i < first; i++)
            if (commands[i].Kind == DrawKind.Text) _text.LayOut(commands[i], toWindow);
        if (bars && first < 0)
        {
            var black = new VertexPositionColorTexture(default, Color.Black, new Vector2(0.5f));
            AddPlain(new NVector2(clip.Left, clip.Top), new NVector2(clip.Right, clip.Top), new NVector2(clip.Right, clip.Bottom),
                new NVector2(clip.Left, clip.Bottom), black);
        }

        for (int i = Math.Max(first, 0); i < commands.Length; i++)
        {
            ref readonly var d = ref commands[i];
            if (d.Kind == DrawKind.Text)
            {
                _text.Draw(d, toWindow);
                continue;
            }
            var texture = TextureOf(d);
            if (texture is null) continue;
            var color = Premultiplied(d.Color);
            var texel = d.Kind == DrawKind.Plain ? Vector2.Zero : new Vector2(1f / texture.Width, 1f / texture.Height);
            _batch.Add(texture, Opaque(d),
                Vertex(d.P0, d.T0, toWindow, color, texel), Vertex(d.P1, d.T1, toWindow, color, texel),
                Vertex(d.P2, d.T2, toWindow, color, texel), Vertex(d.P3, d.T3, toWindow, color, texel));
        }
        _batch.Flush();
        _textures.Shown();
        _shown.Keep(commands, _view);
        _textures.CollectAfterLoads();
        HandOverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - built;
    }

    Texture2D? TextureOf(in DrawCommand d) => d.Kind switch
    {
        DrawKind.Picture => _textures.Page(d.Sprite!.Page),
        DrawKind.Raw => _textures.Raw(d.Texture!),
        _ => _textures.White,
    };

    /// <summary>A plain colour, or a picture opaque all over, at full opacity.</summary>
    bool Opaque(in DrawCommand d) =>
        d.Color.A >= 1f && (d.Kind == DrawKind.Plain || d.Kind == DrawKind.Picture && _textures.Opaque(d.Sprite!));

    /// <summary>The last command from which the opaque pictures drawn hide the whole screen between them, from which the
    /// frame is drawn; -1 when they do not (<see cref="ScreenCover"/>). Every picture above the answer is drawn anyway,
    /// so reading its page here costs nothing more.</summary>
    int LastCover(ReadOnlySpan<DrawCommand> commands, in Matrix3x2 toWindow, Rectangle clip)
    {
        _cover.Start(clip);
        for (int i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var d = ref commands[i];
            if (d.Kind is DrawKind.Text or DrawKind.Raw || d.Color.A < 1f || TextureOf(d) is null || !Opaque(d)) continue;
            var fills = ScreenCover.Fills(NVector2.Transform(d.P0, toWindow), NVector2.Transform(d.P1, toWindow),
                NVector2.Transform(d.P2, toWindow), NVector2.Transform(d.P3, toWindow));
            if (fills is null) continue;
            if (!_cover.TakeAway(fills.Value)) return -1;
            if (_cover.Covered) return i;
        }
        return -1;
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
