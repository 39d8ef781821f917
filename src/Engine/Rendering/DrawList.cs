using System.Numerics;

namespace Slingsong.Engine.Rendering;

public enum BlendMode : byte
{
    Alpha,
    Additive,

    /// <summary>Replaces what is beneath without blending; for quads whose colours are fully opaque (the sky).</summary>
    Opaque,
}

/// <summary>
/// One textured quad in screen pixels (origin top-left, y down, the backend's
/// native orientation). Corners go clockwise from top-left of the texture
/// region. Colours are 0xRRGGBBAA, multiplied with the texture per corner, so a
/// white texture with two corner colours draws a gradient.
/// </summary>
public struct Quad
{
    public int TextureId;
    public BlendMode Blend;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1;
    public uint C0, C1, C2, C3;
}

/// <summary>
/// Everything one frame draws, in back-to-front order. The engine fills it
/// after the late-update phase; a backend (the window, or the offline PNG
/// renderer) consumes it. Reused frame after frame, so steady state allocates
/// nothing.
/// </summary>
public sealed class DrawList
{
    private Quad[] _quads = new Quad[1024];

    public int Count { get; private set; }

    /// <summary>Size of the surface in pixels that the quads are laid out on.</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Colour that the frame is cleared to, 0xRRGGBBAA.</summary>
    public uint ClearColor { get; set; } = 0x000000FF;

    /// <summary>Set when the first quads cover the whole surface opaquely, so a backend need not fill it first.</summary>
    public bool CoversSurface { get; set; }

    public ReadOnlySpan<Quad> Quads => _quads.AsSpan(0, Count);

    internal Span<Quad> Editable => _quads.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        CoversSurface = false;
    }

    public ref Quad Add()
    {
        if (Count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }
        ref var q = ref _quads[Count++];
        q = default;
        return ref q;
    }

    public void AddQuad(int textureId, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, uint color, BlendMode blend = BlendMode.Alpha)
    {
        ref var q = ref Add();
        q.TextureId = textureId;
        q.Blend = blend;
        q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
        q.Uv0 = Vector2.Zero; q.Uv1 = Vector2.One;
        q.C0 = q.C1 = q.C2 = q.C3 = color;
    }
}
