using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Assets;

namespace Slingsong.Engine;

/// <summary>A region of a texture with its size in world units and its pivot (0..1, from bottom-left).</summary>
public sealed record Sprite(string Name, int TextureId, Vector2 Size, Vector2 Pivot, Vector2 Uv0, Vector2 Uv1)
{
    public static Sprite Whole(string name, int textureId, Vector2 size) =>
        new(name, textureId, size, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
}

/// <summary>
/// Draws a sprite in the world with the object's transform, tinted by
/// <see cref="color"/>. Renderers draw in ascending <see cref="sortingOrder"/>,
/// then in creation order.
/// </summary>
public class SpriteRenderer : Drawable
{
    public Sprite? sprite;
    public Color color = Color.White;
    public BlendMode blend = BlendMode.Alpha;

    /// <summary>Size in world units; zero means the sprite's own size.</summary>
    [DataRange(0, 1000)] public Vector2 size;

    public bool flipX;
    public bool flipY;

    public Vector2 DrawSize => size == Vector2.Zero ? sprite?.Size ?? Vector2.One : size;

    // The world-space box of the last layout, kept while the transform, sprite and size stand still.
    private Transform? _boundsTransform;
    private int _boundsVersion = -1;
    private Sprite? _boundsSprite;
    private Vector2 _boundsSize;
    private Vector2 _boundsMin, _boundsMax;

    internal override bool MayShow(in ViewBounds view)
    {
        if (sprite is null || color.A <= 0f) return false;
        var t = Transform;
        var s = DrawSize;
        if (!ReferenceEquals(t, _boundsTransform) || t.Version != _boundsVersion || !ReferenceEquals(sprite, _boundsSprite) || s != _boundsSize)
        {
            var x0 = -sprite.Pivot.X * s.X;
            var y0 = -sprite.Pivot.Y * s.Y;
            var m = t.WorldMatrix;
            var a = Vector3.Transform(new Vector3(x0, y0, 0), m);
            var b = Vector3.Transform(new Vector3(x0 + s.X, y0, 0), m);
            var c = Vector3.Transform(new Vector3(x0 + s.X, y0 + s.Y, 0), m);
            var d = Vector3.Transform(new Vector3(x0, y0 + s.Y, 0), m);
            _boundsMin = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            _boundsMax = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            _boundsTransform = t;
            _boundsVersion = t.Version;
            _boundsSprite = sprite;
            _boundsSize = s;
        }
        return view.Overlaps(_boundsMin.X, _boundsMin.Y, _boundsMax.X, _boundsMax.Y);
    }

    internal override void Emit(RenderContext context)
    {
        if (sprite is null || color.A <= 0f) return;
        var s = DrawSize;
        var x0 = -sprite.Pivot.X * s.X;
        var y0 = -sprite.Pivot.Y * s.Y;
        var x1 = x0 + s.X;
        var y1 = y0 + s.Y;
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (y0, y1) = (y1, y0);
        var m = Transform.WorldMatrix;
        context.WorldQuad(sprite.TextureId,
            Vector3.Transform(new Vector3(x0, y1, 0), m),
            Vector3.Transform(new Vector3(x1, y1, 0), m),
            Vector3.Transform(new Vector3(x1, y0, 0), m),
            Vector3.Transform(new Vector3(x0, y0, 0), m),
            sprite.Uv0, sprite.Uv1, color, blend);
    }
}

/// <summary>A full-screen vertical gradient behind everything: the sky.</summary>
public sealed class GradientBackground : Behaviour
{
    public Color bottom = new(0.15f, 0.2f, 0.45f);
    public Color top = new(0.45f, 0.6f, 0.9f);

    /// <summary>Where between bottom (0) and top (1) the middle colour sits; negative for two colours only.</summary>
    public float middleAt = -1f;
    public Color middle = Color.White;
}
