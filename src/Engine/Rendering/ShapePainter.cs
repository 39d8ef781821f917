using SkiaSharp;

namespace Slingsong.Engine.Rendering;

/// <summary>
/// Draws the game's vector-style art into textures at start: rounded bars,
/// discs with glows, spikes, polygons. Each call paints on a fresh canvas and
/// returns premultiplied RGBA pixels ready for <see cref="TextureStore"/>.
/// </summary>
public static class ShapePainter
{
    /// <summary>Paints with a caller-supplied routine on a transparent canvas of the given pixel size.</summary>
    public static byte[] Paint(int width, int height, Action<SKCanvas> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"canvas {width}×{height} is empty");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return bitmap.Bytes;
    }

    /// <summary>
    /// As <see cref="AddSprite"/>, for art that is a pure function of <paramref name="key"/> (by default its
    /// name) and its pixel size: the game's own art, painted from code and shipped data. It is painted once per
    /// process and the same pixels go to every engine, so an engine built for a bot try or a test paints nothing;
    /// what an earlier run left in <see cref="PaintedArtCache"/> is not painted at all (<see cref="PaintedArt"/>).
    /// The pixels are shared: nothing may write to them.
    /// </summary>
    public static Sprite AddSharedSprite(TextureStore store, string name, int width, int height, float worldWidth, float worldHeight,
        Action<SKCanvas> paint, string? key = null)
    {
        if (!store.TryFind(name, out var id))
        {
            id = store.Add(name, width, height, PaintedArt.Process.GetOrPaint(key ?? name, width, height, paint));
        }
        return Sprite.Whole(name, id, new System.Numerics.Vector2(worldWidth, worldHeight));
    }

    /// <summary>Adds a painted texture to the store and returns a sprite of the given world size.</summary>
    public static Sprite AddSprite(TextureStore store, string name, int width, int height, float worldWidth, float worldHeight, Action<SKCanvas> paint)
    {
        var id = store.TryFind(name, out var existing) ? existing : store.Add(name, width, height, Paint(width, height, paint));
        return Sprite.Whole(name, id, new System.Numerics.Vector2(worldWidth, worldHeight));
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>A white disc with an optional soft rim, tinted by the renderer's colour.</summary>
    public static byte[] Disc(int size, float softness = 0f)
    {
        return Paint(size, size, c =>
        {
            var r = size / 2f;
            using var p = Fill(SKColors.White);
            if (softness > 0f)
            {
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
                    new[] { SKColors.White, SKColors.White, SKColors.White.WithAlpha(0) },
                    new[] { 0f, 1f - softness, 1f }, SKShaderTileMode.Clamp);
            }
            c.DrawCircle(r, r, r - 1f, p);
        });
    }

    /// <summary>A white rounded rectangle, tinted by the renderer's colour.</summary>
    public static byte[] RoundedBar(int width, int height, float radius)
    {
        return Paint(width, height, c =>
        {
            using var p = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(1, 1, width - 1, height - 1), radius, radius, p);
        });
    }
}
