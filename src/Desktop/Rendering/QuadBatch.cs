using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Collects textured quads with any four corners (the sprite batch only draws rectangles, and a radial fill
/// or a skewed child needs more) and draws them in as few calls as the textures allow: one call per run of
/// quads on the same texture and blending. Positions are window pixels; colours are premultiplied. Opaque quads
/// are drawn without blending: the software renderers spend much of a frame reading back what lies under a blend.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    const int MaxQuads = 4096;

    readonly GraphicsDevice _device;
    readonly SpriteEffect _effect;
    readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    readonly short[] _indices = new short[MaxQuads * 6];
    readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    Texture2D? _texture;
    bool _opaque;
    int _quads;

    /// <summary>Draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new SpriteEffect(device);
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Starts a frame; nothing is drawn outside <paramref name="clip"/> (window pixels).</summary>
    public void Begin(Rectangle clip)
    {
        DrawCalls = 0;
        var pp = _device.PresentationParameters;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clipped;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = clip;
    }

    /// <summary>Adds a quad drawn as the triangles 0-1-2 and 0-2-3, blended.</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture v0, in VertexPositionColorTexture v1,
        in VertexPositionColorTexture v2, in VertexPositionColorTexture v3) => Add(texture, false, v0, v1, v2, v3);

    /// <summary>Adds a quad; an <paramref name="opaque"/> one (texture and colour opaque all over) replaces what lies under it.</summary>
    public void Add(Texture2D texture, bool opaque, in VertexPositionColorTexture v0, in VertexPositionColorTexture v1,
        in VertexPositionColorTexture v2, in VertexPositionColorTexture v3)
    {
        if (!ReferenceEquals(texture, _texture) || opaque != _opaque || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
            _opaque = opaque;
        }
        int v = _quads * 4;
        _vertices[v] = v0;
        _vertices[v + 1] = v1;
        _vertices[v + 2] = v2;
        _vertices[v + 3] = v3;
        _quads++;
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null) return;
        // Applying the effect binds its own (empty) texture parameter, so the texture goes in afterwards.
        _device.BlendState = _opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.Textures[0] = _texture;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _clipped.Dispose();
    }
}
