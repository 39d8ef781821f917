using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Slingsong.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Slingsong.Desktop;

/// <summary>
/// Draws a <see cref="DrawList"/> with the GPU into whatever viewport is set:
/// an orthographic projection maps the list's logical pixels onto it, so the
/// picture is rasterised at the viewport's real size. Every quad is two
/// triangles (quads may be any quadrilateral); runs of quads with the same
/// texture (an atlas page holds most sprites) and blend go out in one call.
/// One premultiplied blend draws both alpha and additive quads, since additive
/// colours carry zero alpha; opaque quads (the sky) skip blending. Quads of a
/// plain colour (the white texture: the sky, the play display's band) are shaded
/// from their corner colours without sampling any texture, and blend only where
/// they are see-through: a software renderer pays for every texel fetched and
/// every pixel blended, and these are the largest quads of a frame.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;

    private readonly BasicEffect _flat;
    private readonly GpuTextures _textures;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private int _quads;
    // The batch being filled: its texture (null for plain colours) and whether it blends.
    private Texture2D? _batchTexture;
    private bool _batchOpaque;
    private int _frames;

    /// <summary>Draw calls of the last <see cref="Draw"/>, for the benchmarks' notes.</summary>
    public int DrawCalls { get; private set; }

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _textures = new GpuTextures(device);
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _flat = new BasicEffect(device)
        {
            TextureEnabled = false,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (short)(q * 4);
            var i = q * 6;
            _indices[i] = v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>
    /// Does the first frame's GPU work that needs no engine, so that it can go on while the engine may still be
    /// starting. A software renderer compiles each shader the first time it draws with it (some 20 ms for the
    /// first) and clears every new texture (about 12 ms for an atlas page): the sky's and the sprites' shaders are
    /// made here by drawing a quad of no area with each, and the first page's texture is made ahead.
    /// </summary>
    public void Prepare()
    {
        var page = _textures.Reserve(TextureStore.PageSize, TextureStore.PageSize);
        ApplyStates();
        var c = XnaColor.White;
        Add(null, true, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, c, c, c, c);
        Add(page, false, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, c, c, c, c);
        Flush();
        _batchTexture = null;
    }

    private void ApplyStates()
    {
        _batchOpaque = false;
        _device.BlendState = BlendState.AlphaBlend; // One, InverseSourceAlpha: premultiplied
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>Draws the list, its clear colour first, over the current viewport.</summary>
    public void Draw(DrawList list, TextureStore store)
    {
        if (list.Width <= 0 || list.Height <= 0) return;
        store.PackPending();
        DrawCalls = 0;
        ApplyStates();
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, list.Width, list.Height, 0, 0, 1);
        _flat.Projection = _effect.Projection;

        _batchTexture = null;
        // The clear colour as a quad, so that it fills the letterboxed area only; not needed when the
        // picture's first quads cover it opaquely anyway (the sky).
        if (!list.CoversSurface)
        {
            float w = list.Width, h = list.Height;
            var c = Pack(list.ClearColor);
            Add(null, true, new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h),
                Vector2.Zero, Vector2.Zero, c, c, c, c);
        }

        foreach (ref readonly var q in list.Quads)
        {
            Texture2D? texture = null;
            System.Numerics.Vector2 uvMin = default, uvSize = default;
            if (q.TextureId != TextureStore.White && !Resolve(store, q.TextureId, out texture, out uvMin, out uvSize)) continue;
            var opaque = q.Blend == BlendMode.Opaque
                         || (texture is null && q.Blend == BlendMode.Alpha && Opaque(q.C0) && Opaque(q.C1) && Opaque(q.C2) && Opaque(q.C3));
            Add(texture, opaque,
                new Vector2(q.P0.X, q.P0.Y), new Vector2(q.P1.X, q.P1.Y), new Vector2(q.P2.X, q.P2.Y), new Vector2(q.P3.X, q.P3.Y),
                new Vector2(uvMin.X + q.Uv0.X * uvSize.X, uvMin.Y + q.Uv0.Y * uvSize.Y),
                new Vector2(uvMin.X + q.Uv1.X * uvSize.X, uvMin.Y + q.Uv1.Y * uvSize.Y),
                Pack(q.C0), Pack(q.C1), Pack(q.C2), Pack(q.C3));
        }
        Flush();
        _device.BlendState = BlendState.AlphaBlend;

        if (++_frames % 120 == 0) _textures.Sweep(store);
    }

    /// <summary>The GPU texture a quad samples and the region of it that stands for the quad's 0..1 coordinates:
    /// the texture's atlas page when it was packed, else its own texture.</summary>
    private bool Resolve(TextureStore store, int id, out Texture2D texture, out System.Numerics.Vector2 uvMin, out System.Numerics.Vector2 uvSize)
    {
        var data = store.Get(id);
        if (data is { Page: >= 0 } && _textures.Get(store, data.Page) is { } page)
        {
            texture = page;
            uvMin = data.PageUvMin;
            uvSize = data.PageUvSize;
            return true;
        }
        uvMin = System.Numerics.Vector2.Zero;
        uvSize = System.Numerics.Vector2.One;
        texture = _textures.Get(store, id)!;
        return texture is not null;
    }

    private static bool Opaque(uint rgba) => (rgba & 0xFF) == 0xFF;

    /// <param name="texture">What the quad samples; null for a plain colour, shaded from its corners.</param>
    private void Add(Texture2D? texture, bool opaque, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1,
        XnaColor c0, XnaColor c1, XnaColor c2, XnaColor c3)
    {
        if (!ReferenceEquals(texture, _batchTexture) || opaque != _batchOpaque || _quads == MaxQuads)
        {
            Flush();
            _batchTexture = texture;
            if (opaque != _batchOpaque) _device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
            _batchOpaque = opaque;
        }
        var v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), c0, uv0);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), c1, new Vector2(uv1.X, uv0.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), c2, uv1);
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), c3, new Vector2(uv0.X, uv1.Y));
        _quads++;
    }

    private void Flush()
    {
        if (_quads == 0) return;
        var effect = _batchTexture is null ? _flat : _effect;
        if (_batchTexture is not null) _effect.Texture = _batchTexture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
            DrawCalls++;
        }
        _quads = 0;
    }

    /// <summary>0xRRGGBBAA (premultiplied) to MonoGame's colour, which packs as ABGR.</summary>
    private static XnaColor Pack(uint rgba) =>
        new((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF), (int)(rgba & 0xFF));

    public void Dispose()
    {
        _effect.Dispose();
        _flat.Dispose();
        _textures.Dispose();
    }
}
