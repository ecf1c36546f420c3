using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Draws a world's drawing list into the window at the window's own pixel size: the logical screen scaled
/// uniformly and centred (the mapping of <see cref="Display"/>), bars in a dark colour where the window's
/// shape differs, every picture drawn directly with its full transform so that art and text stay sharp. A frame
/// whose picture would be the one on the screen already is not drawn (<see cref="Prepare"/>); into a back buffer that
/// keeps its pixels a frame draws only the rectangles where its list differs from the last one, each from the
/// bottom; and what lies wholly under opaque pictures drawn later is left out.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    static readonly Color Bars = new(18, 18, 26);

    readonly GraphicsDevice _device;
    readonly QuadBatch _batch;
    readonly TextureCache _textures;
    readonly TextDrawer _text;
    readonly ShownPicture _shown = new();
    readonly DamageRegion _damage = new();
    readonly List<(int index, Rectangle fills)> _covers = new();
    Rectangle[] _bounds = new Rectangle[256];
    WindowView _view;

    public DrawList List { get; } = new();
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _batch.DrawCalls;
    /// <summary>Stopwatch ticks of the last frame: building the drawing list, and handing it to the driver.</summary>
    public long ListTicks { get; private set; }
    public long HandOverTicks { get; private set; }
    /// <summary>Window pixels of the last frame drawn again (where rectangles of it overlap, counted twice).</summary>
    public long RedrawnPixels { get; private set; }

    /// <summary>The back buffer holds the last picture drawn when the next frame begins (it is shown by copying
    /// parts of it, never swapped): a frame then draws only where its list differs from the last one.</summary>
    public bool KeepsBackBuffer { get; set; }

    /// <summary>The last frame drew the whole back buffer; else only the rectangles of <see cref="Redrawn"/>.</summary>
    public bool DrewWhole { get; private set; }

    /// <summary>Where the last frame drew (within the logical screen), unless it drew the whole back buffer.</summary>
    public DamageRegion Redrawn => _damage;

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
        float k = display.ViewScale;
        var offset = display.ViewOffset;
        _view = new WindowView(pp.BackBufferWidth, pp.BackBufferHeight, new Matrix3x2(k, 0, 0, -k, offset.X, offset.Y + display.Height * k),
            new Rectangle((int)offset.X, (int)offset.Y, (int)MathF.Round(display.Width * k), (int)MathF.Round(display.Height * k)));
        bool changed = !_shown.Matches(List.Commands, _view);
        ListTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return changed;
    }

    /// <summary>Draws the list of the last <see cref="Prepare"/>: where the back buffer is kept from frame to frame
    /// (<see cref="KeepsBackBuffer"/>) only where it differs from the list drawn last, else all of it.</summary>
    public void DrawPrepared()
    {
        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        var toWindow = _view.ToWindow;
        var clip = _view.Clip;
        var commands = List.Commands;
        // Where the logical screen fills the window there are no bars, and no second fill is needed.
        bool bars = clip.Width < _view.Width || clip.Height < _view.Height;
        DrewWhole = !KeepsBackBuffer || _shown.Whole;
        if (_bounds.Length < commands.Length) _bounds = new Rectangle[commands.Length * 2];
        _damage.Clear(clip);
        for (int j = 0; j < commands.Length; j++)
        {
            int shown = DrewWhole ? -1 : _shown.ShownOf(j);
            // Every page shown stays in use, drawn again or not.
            var texture = commands[j].Kind == DrawKind.Text ? null : TextureOf(commands[j]);
            if (shown >= 0)
            {
                _bounds[j] = _shown.BoundsOf(shown);
                continue;
            }
            _bounds[j] = commands[j].Kind == DrawKind.Text ? _text.Bounds(commands[j], toWindow)
                : texture is null ? Rectangle.Empty : QuadBounds(commands[j], toWindow);
            _damage.Add(_bounds[j]);
        }
        if (DrewWhole) _damage.Whole();
        else _shown.AddGone(_damage);
        FindCovers(commands, toWindow, clip);

        if (DrewWhole) _device.Clear(bars ? Bars : Color.Black);
        _batch.Begin(clip);
        for (int r = 0; r < _damage.Count; r++) DrawPart(commands, _damage[r], blackFirst: bars || !DrewWhole);
        _batch.Flush();
        RedrawnPixels = DrewWhole ? (long)_view.Width * _view.Height : _damage.Area;
        _textures.Shown();
        _shown.Keep(commands, _bounds.AsSpan(0, commands.Length), _view);
        _textures.CollectAfterLoads();
        HandOverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - built;
    }

    /// <summary>Draws the part <paramref name="part"/> of the picture again from the bottom: what lies there wholly under
    /// opaque pictures drawn later is left out, and black goes first where nothing opaque fills it.</summary>
    void DrawPart(ReadOnlySpan<DrawCommand> commands, Rectangle part, bool blackFirst)
    {
        var toWindow = _view.ToWindow;
        Span<Rectangle> pieces = stackalloc Rectangle[MaxPieces];
        _batch.Clip(part);
        if (blackFirst)
        {
            int n = Uncovered(part, -1, pieces);
            if (n < 0) (pieces[0], n) = (part, 1);
            var black = new VertexPositionColorTexture(default, Color.Black, new Vector2(0.5f));
            foreach (var r in pieces[..n])
                AddPlain(new NVector2(r.Left, r.Top), new NVector2(r.Right, r.Top), new NVector2(r.Right, r.Bottom), new NVector2(r.Left, r.Bottom), black);
        }
        for (int i = 0; i < commands.Length; i++)
        {
            var reach = Rectangle.Intersect(_bounds[i], part);
            if (reach.IsEmpty) continue;
            int n = Uncovered(reach, i, pieces);
            if (n == 0) continue;
            // Only the pieces that nothing opaque hides later are drawn, each clipped to itself, where what that
            // leaves out pays for the further draw calls.
            if (n < 0 || !WorthSplitting(reach, pieces[..n]))
            {
                DrawCommand(commands[i], toWindow);
                continue;
            }
            foreach (var r in pieces[..n])
            {
                _batch.Clip(r);
                DrawCommand(commands[i], toWindow);
            }
            _batch.Clip(part);
        }
    }

    void DrawCommand(in DrawCommand d, in Matrix3x2 toWindow)
    {
        if (d.Kind == DrawKind.Text)
        {
            _text.Draw(d, toWindow);
            return;
        }
        var texture = TextureOf(d);
        if (texture is null) return;
        var color = Premultiplied(d.Color);
        var texel = d.Kind == DrawKind.Plain ? Vector2.Zero : new Vector2(1f / texture.Width, 1f / texture.Height);
        _batch.Add(texture, Opaque(d),
            Vertex(d.P0, d.T0, toWindow, color, texel), Vertex(d.P1, d.T1, toWindow, color, texel),
            Vertex(d.P2, d.T2, toWindow, color, texel), Vertex(d.P3, d.T3, toWindow, color, texel));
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

    static Rectangle QuadBounds(in DrawCommand d, in Matrix3x2 toWindow)
    {
        var a = NVector2.Transform(d.P0, toWindow);
        var b = NVector2.Transform(d.P1, toWindow);
        var c = NVector2.Transform(d.P2, toWindow);
        var e = NVector2.Transform(d.P3, toWindow);
        return PixelBounds.Around(NVector2.Min(NVector2.Min(a, b), NVector2.Min(c, e)), NVector2.Max(NVector2.Max(a, b), NVector2.Max(c, e)));
    }

    // Smaller opaque pictures hide too little to be worth the looking.
    const int LeastCover = 64 * 64;

    /// <summary>The opaque pictures and plain colours that are rectangles along the axes, in the order drawn, with the
    /// window pixels each fills.</summary>
    void FindCovers(ReadOnlySpan<DrawCommand> commands, in Matrix3x2 toWindow, Rectangle clip)
    {
        _covers.Clear();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var d = ref commands[i];
            if (d.Kind is DrawKind.Text or DrawKind.Raw || d.Color.A < 1f || TextureOf(d) is null) continue;
            if (!Opaque(d))
            {
                if (d.Kind == DrawKind.Picture && _textures.Core(d.Sprite!, out var core) && CoreFills(d, core, toWindow) is { } inner)
                {
                    var hides = Rectangle.Intersect(inner, clip);
                    if ((long)hides.Width * hides.Height >= LeastCover) _covers.Add((i, hides));
                }
                continue;
            }
            var a = NVector2.Transform(d.P0, toWindow);
            var b = NVector2.Transform(d.P1, toWindow);
            var c = NVector2.Transform(d.P2, toWindow);
            var e = NVector2.Transform(d.P3, toWindow);
            bool upright = a.X == e.X && b.X == c.X && a.Y == b.Y && c.Y == e.Y;
            bool turned = a.X == b.X && c.X == e.X && a.Y == e.Y && b.Y == c.Y;
            if (!upright && !turned) continue;
            var fills = Rectangle.Intersect(PixelBounds.Inside(NVector2.Min(a, c), NVector2.Max(a, c)), clip);
            if ((long)fills.Width * fills.Height >= LeastCover) _covers.Add((i, fills));
        }
    }

    /// <summary>The window pixels that the opaque core (page pixels) of a picture's quad fills for certain: the core
    /// less the texel that smoothing reads beyond it, carried to the window, and the largest box along the axes within
    /// what that becomes. None where the quad is not a parallelogram of its picture's rectangle, or turned too far.</summary>
    static Rectangle? CoreFills(in DrawCommand d, Rectangle core, in Matrix3x2 toWindow)
    {
        float du = d.T1.X - d.T0.X, dv = d.T3.Y - d.T0.Y;
        if (d.T1.Y != d.T0.Y || d.T3.X != d.T0.X || du == 0 || dv == 0) return null;
        var p0 = NVector2.Transform(d.P0, toWindow);
        var across = NVector2.Transform(d.P1, toWindow) - p0;
        var up = NVector2.Transform(d.P3, toWindow) - p0;
        var far = NVector2.Transform(d.P2, toWindow);
        if (NVector2.Distance(p0 + across + up, far) > 0.01f) return null;
        float u0 = Math.Max(Math.Min(d.T0.X, d.T1.X), core.Left + 1), u1 = Math.Min(Math.Max(d.T0.X, d.T1.X), core.Right - 1);
        float v0 = Math.Max(Math.Min(d.T0.Y, d.T3.Y), core.Top + 1), v1 = Math.Min(Math.Max(d.T0.Y, d.T3.Y), core.Bottom - 1);
        if (u1 <= u0 || v1 <= v0) return null;
        var t0 = d.T0;
        NVector2 At(float u, float v) => p0 + (u - t0.X) / du * across + (v - t0.Y) / dv * up;
        Span<NVector2> corner = [At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1)];
        Span<float> xs = [corner[0].X, corner[1].X, corner[2].X, corner[3].X];
        Span<float> ys = [corner[0].Y, corner[1].Y, corner[2].Y, corner[3].Y];
        xs.Sort();
        ys.Sort();
        var min = new NVector2(xs[1], ys[1]);
        var max = new NVector2(xs[2], ys[2]);
        // The box between the inner two of each axis lies within the four sides of a quad turned less than an
        // eighth of a turn; every corner of it is checked to be sure.
        if (!Inside(corner, min) || !Inside(corner, max) || !Inside(corner, new(min.X, max.Y)) || !Inside(corner, new(max.X, min.Y))) return null;
        var fills = PixelBounds.Inside(min, max);
        return fills.IsEmpty ? null : fills;
    }

    /// <summary>Whether a point lies within (or on) the convex quad of the four corners in their order.</summary>
    static bool Inside(ReadOnlySpan<NVector2> quad, NVector2 p)
    {
        int sign = 0;
        for (int k = 0; k < 4; k++)
        {
            var a = quad[k];
            var b = quad[(k + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }

    const int MaxPieces = 64;
    /// <summary>The pixels a further draw call must leave out to be worth making.</summary>
    const int PixelsPerCall = 32 * 32;

    static bool WorthSplitting(Rectangle reach, ReadOnlySpan<Rectangle> pieces)
    {
        long left = (long)reach.Width * reach.Height;
        foreach (var r in pieces) left -= (long)r.Width * r.Height;
        return left >= (long)pieces.Length * PixelsPerCall;
    }

    /// <summary>What of <paramref name="region"/> the opaque pictures drawn after command <paramref name="above"/> leave
    /// uncovered, as rectangles written to <paramref name="result"/>: their count, 0 when all of it is hidden. What is
    /// left is cut into rectangles as each picture is taken away; past <see cref="MaxPieces"/> the answer is -1, the
    /// region drawn as it is, which only draws more.</summary>
    int Uncovered(Rectangle region, int above, Span<Rectangle> result)
    {
        Span<Rectangle> pieces = stackalloc Rectangle[MaxPieces];
        Span<Rectangle> left = stackalloc Rectangle[MaxPieces];
        pieces[0] = region;
        int count = 1;
        for (int c = _covers.Count - 1; c >= 0 && _covers[c].index > above && count > 0; c--)
        {
            var cover = _covers[c].fills;
            int n = 0;
            for (int p = 0; p < count; p++)
            {
                var piece = pieces[p];
                if (!cover.Intersects(piece))
                {
                    if (!Put(left, ref n, piece)) return -1;
                    continue;
                }
                int top = Math.Max(piece.Top, cover.Top), bottom = Math.Min(piece.Bottom, cover.Bottom);
                if (!Put(left, ref n, new Rectangle(piece.Left, piece.Top, piece.Width, top - piece.Top))
                    || !Put(left, ref n, new Rectangle(piece.Left, bottom, piece.Width, piece.Bottom - bottom))
                    || !Put(left, ref n, new Rectangle(piece.Left, top, cover.Left - piece.Left, bottom - top))
                    || !Put(left, ref n, new Rectangle(cover.Right, top, piece.Right - cover.Right, bottom - top)))
                    return -1;
            }
            var swap = pieces;
            pieces = left;
            left = swap;
            count = n;
        }
        pieces[..count].CopyTo(result);
        return count;
    }

    /// <summary>Adds a piece that is not empty; false when there is no room for it.</summary>
    static bool Put(Span<Rectangle> pieces, ref int count, Rectangle piece)
    {
        if (piece.Width <= 0 || piece.Height <= 0) return true;
        if (count == pieces.Length) return false;
        pieces[count++] = piece;
        return true;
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
