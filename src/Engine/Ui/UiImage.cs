using System.Numerics;
using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Ui;

/// <summary>A tinted sprite (or a plain colour) filling its rectangle.</summary>
public class UiImage : UiElement
{
    public Sprite? sprite;
    public Color color = Color.White;
    public BlendMode blend = BlendMode.Alpha;

    /// <summary>How much of the width is drawn, 0..1, from the left (progress bars).</summary>
    public float fillAmount = 1f;

    internal override void Emit(RenderContext context)
    {
        if (color.A <= 0f) return;
        var (min, sz) = Rect;
        var uv0 = sprite?.Uv0 ?? Vector2.Zero;
        var uv1 = sprite?.Uv1 ?? Vector2.One;
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill < 1f)
        {
            sz.X *= fill;
            uv1.X = uv0.X + (uv1.X - uv0.X) * fill;
        }
        EmitRect(context, sprite?.TextureId ?? TextureStore.White, min, sz, uv0, uv1, color, blend);
    }
}
