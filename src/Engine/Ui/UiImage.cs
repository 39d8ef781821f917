using System.Numerics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Ui;

/// <summary>
/// A tinted sprite (or a plain colour) filling its rectangle. With
/// <see cref="sliceBorder"/> the sprite is drawn in nine pieces: the corners
/// keep their size and the edges and middle stretch, so one small rounded
/// picture makes panels and buttons of any size.
/// </summary>
public class UiImage : UiElement
{
    public Sprite? sprite;
    public Color color = Color.White;
    public BlendMode blend = BlendMode.Alpha;

    /// <summary>How much of the width is drawn, 0..1, from the left (progress bars).</summary>
    public float fillAmount = 1f;

    /// <summary>How much of the colour's alpha is left at the bottom edge of an unsliced image, 0..1: 0 fades it
    /// out downwards (the soft edge of a band). Shaded from the corners, so a plain-colour fade samples no texture.</summary>
    public float bottomAlpha = 1f;

    /// <summary>Width of the unstretched border, in pixels of the sprite (UI sprites are painted one
    /// texture pixel per screen pixel, so this is also screen pixels); 0 stretches the whole sprite.</summary>
    public float sliceBorder;

    internal override void Emit(RenderContext context)
    {
        if (color.A <= 0f) return;
        var (min, sz) = Rect;
        var uv0 = sprite?.Uv0 ?? Vector2.Zero;
        var uv1 = sprite?.Uv1 ?? Vector2.One;
        var texture = sprite?.TextureId ?? TextureStore.White;
        if (sliceBorder > 0f && sprite is not null)
        {
            EmitSliced(context, texture, min, sz, uv0, uv1, sprite.Size);
            return;
        }
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill < 1f)
        {
            sz.X *= fill;
            uv1.X = uv0.X + (uv1.X - uv0.X) * fill;
        }
        if (bottomAlpha >= 1f)
        {
            EmitRect(context, texture, min, sz, uv0, uv1, color, blend);
            return;
        }
        EmitRect(context, BeginEmit(), texture, min, sz, uv0, uv1, color, blend, color.WithAlpha(color.A * Math.Max(0f, bottomAlpha)));
    }

    private void EmitSliced(RenderContext context, int texture, Vector2 min, Vector2 sz, Vector2 uv0, Vector2 uv1, Vector2 spritePixels)
    {
        // A rectangle smaller than two borders shrinks the corners evenly instead of overlapping them.
        var border = MathF.Min(sliceBorder, MathF.Min(spritePixels.X, spritePixels.Y) / 2f);
        var shown = MathF.Min(border, MathF.Min(sz.X, sz.Y) / 2f);
        var uvBorder = (uv1 - uv0) / spritePixels * border;

        Span<float> xs = [min.X, min.X + shown, min.X + sz.X - shown, min.X + sz.X];
        // Screen y grows upwards, texture v downwards: the top row of the rectangle is the top of the sprite.
        Span<float> ys = [min.Y + sz.Y, min.Y + sz.Y - shown, min.Y + shown, min.Y];
        Span<float> us = [uv0.X, uv0.X + uvBorder.X, uv1.X - uvBorder.X, uv1.X];
        Span<float> vs = [uv0.Y, uv0.Y + uvBorder.Y, uv1.Y - uvBorder.Y, uv1.Y];
        var frame = BeginEmit();
        for (var row = 0; row < 3; row++)
        {
            if (ys[row] - ys[row + 1] <= 0f) continue;
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] - xs[column] <= 0f) continue;
                var cellMin = new Vector2(xs[column], ys[row + 1]);
                var cellSize = new Vector2(xs[column + 1] - xs[column], ys[row] - ys[row + 1]);
                EmitRect(context, frame, texture, cellMin, cellSize, new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]), color, blend);
            }
        }
    }
}
