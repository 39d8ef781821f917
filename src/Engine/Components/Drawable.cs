using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine;

/// <summary>Anything that puts quads on the screen. World drawables are drawn first,
/// ordered by <see cref="sortingOrder"/> then creation; screen-space ones (the UI) after them.</summary>
public abstract class Drawable : Behaviour
{
    [DataRange(short.MinValue, short.MaxValue)] public int sortingOrder;

    /// <summary>A world drawable that is drawn among the UI, by <see cref="sortingOrder"/>, still
    /// placed through the camera: a model shown in front of a screen.</summary>
    public bool drawOverUi;

    /// <summary>Laid out in screen pixels rather than through the camera.</summary>
    public virtual bool ScreenSpace => false;

    internal abstract void Emit(RenderContext context);

    /// <summary>False when the drawable is surely outside the view this frame; a drawable that cannot
    /// tell cheaply says true and is laid out (its quads are still dropped when off the surface).</summary>
    internal virtual bool MayShow(in ViewBounds view) => true;
}

/// <summary>What the main camera sees, in world units.</summary>
internal readonly record struct ViewBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public static ViewBounds Of(Camera camera)
    {
        var p = camera.Transform.Position;
        var half = camera.orthographicSize;
        var halfW = camera.HalfWidth;
        return new ViewBounds(p.X - halfW, p.Y - half, p.X + halfW, p.Y + half);
    }

    public bool Overlaps(float minX, float minY, float maxX, float maxY) =>
        maxX >= MinX && minX <= MaxX && maxY >= MinY && minY <= MaxY;
}

/// <summary>What a drawable needs to lay out its quads for one frame.</summary>
public sealed class RenderContext
{
    internal RenderContext(TextureStore textures) => Textures = textures;

    public DrawList List { get; internal set; } = null!;
    public TextureStore Textures { get; }
    public Camera? Camera { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>A world point to draw-list pixels (top-left origin, y down).</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        if (Camera is null) return Vector2.Zero;
        var p = Camera.Transform.Position;
        var half = Camera.orthographicSize;
        var halfW = half * Width / Height;
        var x = ((world.X - p.X) / halfW + 1f) * 0.5f * Width;
        var y = ((world.Y - p.Y) / half + 1f) * 0.5f * Height;
        return new Vector2(x, Height - y);
    }

    /// <summary>Screen pixels (bottom-left origin, y up) to draw-list pixels.</summary>
    public Vector2 ScreenToPixel(Vector2 screen) => new(screen.X, Height - screen.Y);

    /// <summary>A quad given by four world-space corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public void WorldQuad(int texture, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector2 uv0, Vector2 uv1, Color color, BlendMode blend)
    {
        Vector2 p0 = WorldToPixel(tl), p1 = WorldToPixel(tr), p2 = WorldToPixel(br), p3 = WorldToPixel(bl);
        // A quad wholly off the surface (most of a tall level's column) costs the backend nothing if it is never added.
        if (MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) < 0f
            || MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) > Width
            || MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) < 0f
            || MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) > Height)
        {
            return;
        }
        ref var q = ref List.Add();
        q.TextureId = texture;
        q.Blend = blend;
        q.P0 = p0;
        q.P1 = p1;
        q.P2 = p2;
        q.P3 = p3;
        q.Uv0 = uv0;
        q.Uv1 = uv1;
        q.C0 = q.C1 = q.C2 = q.C3 = Premultiply(color, blend);
    }

    /// <summary>Colours in the draw list are premultiplied; additive quads carry zero alpha,
    /// which makes the one premultiplied blend add them.</summary>
    public static uint Premultiply(Color c, BlendMode blend)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        static uint Byte(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        var alpha = blend == BlendMode.Additive ? 0u : Byte(a);
        return (Byte(c.R * a) << 24) | (Byte(c.G * a) << 16) | (Byte(c.B * a) << 8) | alpha;
    }
}
