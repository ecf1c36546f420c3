/*
 * Flattens the object tree into one array of draw commands, starting over at each Build. Build has
 * the canvases laid out and sorted, then gives each canvas object to Visit, which recurses with
 * matrix, size and opacity as arguments, so one branch cannot disturb its siblings. For images,
 * raw images and texts Visit calls the matching Add method, and all of these end in AddQuad, which
 * appends to the shared array and advances Count. Position in the array is drawing order, and the
 * commands hold only until the next Build overwrites them.
 */
using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// What a frame draws, in order: screen canvases by sorting order, each tree depth-first (an object before
/// its children, later children on top), with placements, rectangles, group opacity and fills resolved.
/// The headless back end keeps it for tests; the window's renderer draws it. Building reuses its storage,
/// so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] _items = new DrawCommand[256];
    readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Set by Build before each canvas is walked and stamped on its commands by AddQuad.
    /// </summary>
    int _order;

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => new(_items, 0, Count);
    /// <summary>
    /// The index must be below Count: the array is usually longer, and slots past Count may still
    /// hold commands of an earlier frame.
    /// </summary>
    public ref readonly DrawCommand this[int index] => ref _items[index];

    /// <summary>Lays out the screen canvases of <paramref name="world"/> and collects what they draw.</summary>
    public void Build(Engine world)
    {
        Count = 0;
        var set = CanvasSet.Of(world);
        // Layout comes first because the walk below reads the canvas's size and world matrix.
        set.LayoutAll();
        set.Sorted(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var o = _canvases[i].SceneObject;
            _order = _canvases[i].SortingOrder;
            Visit(o, o.WorldMatrix, o.RectSize, 1f);
        }
        // Emptied so that the list keeps no canvas referenced between frames.
        _canvases.Clear();
    }

    void Visit(SceneObject o, in Matrix4x4 world, Vector2 size, float alpha)
    {
        var comps = o._components;
        // Groups are multiplied in before anything is added, so a group also fades images on its
        // own object, whatever the order of the components. Opacities of 0.5 above and 0.5 here
        // give 0.25.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && Live(g)) alpha *= g.Alpha;
        // Leaves out the whole subtree, since opacity only multiplies on the way down.
        if (alpha <= 0f) return;

        var pivot = o.Rect?.Pivot ?? Vector2.Zero;
        // The pivot is the origin of the object's own units: a 100 x 40 rectangle with pivot (0.5,
        // 0.5) starts at (-50, -20).
        var min = -pivot * size;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Live(c)) continue;
            switch (c)
            {
                case Image img: AddImage(o, img, world, min, size, alpha); break;
                case RawImage raw: AddRaw(o, raw, world, min, size, alpha); break;
                case Text text: AddText(o, text, world, min, size, alpha); break;
            }
        }

        bool hasRect = o.Rect is not null;
        var children = o._children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch._activeInHierarchy || ch._destroyed) continue;
            var rect = ch.Rect;
            // Sizes resolve from the parent downwards; a child without a rectangle passes zero
            // size on to its own children.
            var childSize = rect is null ? Vector2.Zero : rect.ResolvedSize(size);
            var anchor = rect is not null && hasRect ? rect.AnchorOffset(size, pivot) : Vector2.Zero;
            // Vectors are rows here, so the local matrix stands left of the parent's.
            var childWorld = LocalMatrix(ch, anchor) * world;
            Visit(ch, childWorld, childSize, alpha);
        }
    }

    static bool Live(Component c) => c._enabled && c.IsLive;

    /// <summary>The same matrix as <see cref="SceneObject.LocalMatrix"/>, without the rotation when there is none.</summary>
    static Matrix4x4 LocalMatrix(SceneObject o, Vector2 anchor)
    {
        var t = o.LocalPosition + new Vector3(anchor, 0);
        var s = o.LocalScale;
        // Must equal the product below for zero angles: scale on the diagonal, translation in the
        // last row.
        if (o.LocalEulerAngles == Vector3.Zero)
            return new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, t.X, t.Y, t.Z, 1);
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(SceneObject.EulerToQuaternion(o.LocalEulerAngles))
               * Matrix4x4.CreateTranslation(t);
    }

    void AddImage(SceneObject o, Image img, in Matrix4x4 world, Vector2 min, Vector2 size, float alpha)
    {
        var sprite = img.Sprite;
        if (sprite is not null && sprite.IsMissing) return;
        var color = img.Color;
        color.A *= alpha;
        if (color.A <= 0f) return;
        var kind = sprite is null ? DrawKind.Plain : DrawKind.Picture;
        // The picture's pixels as a box: x, y of the top-left corner, width, height.
        var tex = sprite is null ? Vector4.Zero : new Vector4(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        if (!img.Filled)
        {
            AddQuad(o, kind, sprite, null, world, min, size, tex, color, Vector2.Zero, new(1, 0), Vector2.One, new(0, 1));
            return;
        }
        float f = Math.Clamp(img.FillAmount, 0f, 1f);
        if (f <= 0f) return;
        switch (img.FillMethod)
        {
            case ImageFillMethod.Horizontal:
            {
                // With a fill of 0.25, origin 1 covers 0.75 to 1 and any other origin 0 to 0.25.
                // The texture is cut by the same fractions, so the picture is cropped, not
                // squeezed.
                float a = img.FillOrigin == 1 ? 1 - f : 0, b = a + f;
                AddQuad(o, kind, sprite, null, world, min, size, tex, color, new(a, 0), new(b, 0), new(b, 1), new(a, 1));
                break;
            }
            case ImageFillMethod.Vertical:
            {
                float a = img.FillOrigin == 1 ? 1 - f : 0, b = a + f;
                AddQuad(o, kind, sprite, null, world, min, size, tex, color, new(0, a), new(1, a), new(1, b), new(0, b));
                break;
            }
            default:
            {
                Span<Vector2> edge = stackalloc Vector2[RadialFill.MaxPoints];
                int n = RadialFill.Outline(f, img.FillOrigin, img.FillClockwise, edge);
                var centre = new Vector2(0.5f, 0.5f);
                // A fan from the centre, two triangles per quad.
                for (int i = 0; i + 1 < n; i += 2)
                {
                    var last = i + 2 < n ? edge[i + 2] : edge[i + 1];
                    AddQuad(o, kind, sprite, null, world, min, size, tex, color, centre, edge[i], edge[i + 1], last);
                }
                break;
            }
        }
    }

    void AddRaw(SceneObject o, RawImage raw, in Matrix4x4 world, Vector2 min, Vector2 size, float alpha)
    {
        var t = raw.Texture;
        if (t is null) return;
        var color = raw.Color;
        color.A *= alpha;
        if (color.A <= 0f) return;
        var uv = raw.UvRect;
        // The shown part in texture pixels, top-left origin: rows run downwards, the rectangle's y upwards.
        var tex = new Vector4(uv.X * t.Width, (1 - uv.Y - uv.W) * t.Height, uv.Z * t.Width, uv.W * t.Height);
        AddQuad(o, DrawKind.Raw, null, t, world, min, size, tex, color, Vector2.Zero, new(1, 0), Vector2.One, new(0, 1));
    }

    void AddText(SceneObject o, Text text, in Matrix4x4 world, Vector2 min, Vector2 size, float alpha)
    {
        // Written as a negated comparison so that a NaN size is refused too.
        if (string.IsNullOrEmpty(text.Value) || !(text.FontSize > 0)) return;
        var color = text.Color;
        color.A *= alpha;
        if (color.A <= 0f) return;
        // The reference points into the array, so it must be filled in before another AddQuad can
        // replace that array by growing it.
        ref var d = ref AddQuad(o, DrawKind.Text, null, null, world, min, size, Vector4.Zero, color, Vector2.Zero, new(1, 0), Vector2.One, new(0, 1));
        d.String = text.Value;
        d.FontSize = text.FontSize;
        d.Alignment = text.Alignment;
        d.LineSpacing = text.LineSpacing;
        d.Wrap = text.Wrap;
        d.MinFontSize = text.MinFontSize;
    }

    /// <summary>Adds a quad given by four points of the rectangle as fractions (0–1, y up).</summary>
    ref DrawCommand AddQuad(SceneObject o, DrawKind kind, Sprite? sprite, RawTexture? texture, in Matrix4x4 world,
        Vector2 min, Vector2 size, Vector4 tex, Rgba color, Vector2 f0, Vector2 f1, Vector2 f2, Vector2 f3)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var d = ref _items[Count++];
        // Slots are reused, so this clears what an earlier frame left, such as a text's string.
        d = default;
        d.Kind = kind;
        d.Source = o;
        d.SortingOrder = _order;
        d.Sprite = sprite;
        d.Texture = texture;
        d.Color = color;
        d.Transform = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        d.RectMin = min;
        d.RectSize = size;
        d.P0 = Point(d.Transform, min + f0 * size);
        d.P1 = Point(d.Transform, min + f1 * size);
        d.P2 = Point(d.Transform, min + f2 * size);
        d.P3 = Point(d.Transform, min + f3 * size);
        d.T0 = Texel(tex, f0);
        d.T1 = Texel(tex, f1);
        d.T2 = Texel(tex, f2);
        d.T3 = Texel(tex, f3);
        return ref d;
    }

    static Vector2 Point(in Matrix3x2 m, Vector2 p) => Vector2.Transform(p, m);

    /// <summary>
    /// Flips y: fraction 1 is the top of the rectangle and gives the box's first row, fraction 0
    /// its bottom edge.
    /// </summary>
    static Vector2 Texel(Vector4 box, Vector2 f) => new(box.X + f.X * box.Z, box.Y + (1 - f.Y) * box.W);
}
