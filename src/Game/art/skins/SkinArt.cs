using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

/// <summary>The sprites of one painted skin. The rings exist only for looks that wear one.</summary>
public sealed record SkinSprites(Sprite Body, Sprite Shade, Sprite Icon, Sprite Glow, Sprite? RingBack, Sprite? RingFront);

/// <summary>
/// Paints ball skins by code and builds their model templates. A model is the
/// ball's look: the skin's pattern on the root (it turns with the ball) and an
/// upright part above it (light, shade and highlight, and a planet's ring)
/// that stays level, so the light keeps coming from the upper left however the
/// ball spins.
/// </summary>
public static class SkinArt
{
    /// <summary>The ball's radius in world units; the body sprite is its diameter across.</summary>
    public const float BallRadius = 0.35f;

    /// <summary>Pixels across a ball texture.</summary>
    public const int TexturePixels = 128;

    /// <summary>Drawing order of the body; the shade draws just above it, a ring's back just below.</summary>
    public const int BodyOrder = 20;

    /// <summary>World size of the glow sprite behind a shop icon.</summary>
    public const float GlowWorldSize = 1.3f;

    private const float RingWidthFactor = 1.6f;

    /// <summary>Paints the skin's sprites into <paramref name="store"/> under names starting "skin/<paramref name="id"/>/".</summary>
    public static SkinSprites Paint(TextureStore store, string id, SkinLook look, SkinPalette palette)
    {
        var px = TexturePixels;
        var d = BallRadius * 2f;
        var painter = SkinPainters.For(look);
        var r = px / 2f - 1.5f;
        // The pixels are a function of the look and palette, whatever the id under which a list names them.
        var key = $"skin/{look}/{(uint)palette.Primary:X8}-{(uint)palette.Secondary:X8}-{(uint)palette.Accent:X8}";

        var body = ShapePainter.AddSharedSprite(store, $"skin/{id}/body", px, px, d, d, c => Disc(c, px / 2f, px / 2f, r, painter, palette), key + "/body");
        var glossOnly = IsSelfLit(look);
        var shade = ShapePainter.AddSharedSprite(store, glossOnly ? "skin/shade-gloss" : "skin/shade", px, px, d, d,
            c => Shade(c, px / 2f, px / 2f, r, glossOnly));
        var glow = ShapePainter.AddSharedSprite(store, $"skin/{id}/glow", px, px, GlowWorldSize, GlowWorldSize, c => Glow(c, px, GlowColor(palette)), key + "/glow");

        Sprite? ringBack = null, ringFront = null;
        if (look == SkinLook.Planet)
        {
            var w = (int)MathF.Round(px * RingWidthFactor);
            ringBack = ShapePainter.AddSharedSprite(store, $"skin/{id}/ring-back", w, px, d * RingWidthFactor, d,
                c => SkinPainters.Ring(c, w / 2f, px / 2f, r, palette, frontOnly: false), key + "/ring-back");
            ringFront = ShapePainter.AddSharedSprite(store, $"skin/{id}/ring-front", w, px, d * RingWidthFactor, d,
                c => SkinPainters.Ring(c, w / 2f, px / 2f, r, palette, frontOnly: true), key + "/ring-front");
        }

        var icon = ShapePainter.AddSharedSprite(store, $"skin/{id}/icon", px, px, 1f, 1f, c =>
        {
            var ringed = look == SkinLook.Planet;
            // A ringed ball shrinks on its icon so the ring fits inside the square.
            var ir = ringed ? px / 2f / (RingWidthFactor * 0.95f) : r;
            if (ringed) SkinPainters.Ring(c, px / 2f, px / 2f, ir, palette, frontOnly: false);
            Disc(c, px / 2f, px / 2f, ir, painter, palette);
            Shade(c, px / 2f, px / 2f, ir, glossOnly);
            if (ringed) SkinPainters.Ring(c, px / 2f, px / 2f, ir, palette, frontOnly: true);
        }, key + "/icon");
        return new SkinSprites(body, shade, icon, glow, ringBack, ringFront);
    }

    /// <summary>A model template: body on the root at the ball's centre, the upright part as a child.</summary>
    public static SceneObject BuildModel(Runtime runtime, string name, SkinSprites sprites)
    {
        var root = runtime.CreateTemplate(name);
        var body = root.AddBehaviour<SpriteRenderer>();
        body.sprite = sprites.Body;
        body.sortingOrder = BodyOrder;

        var upright = runtime.CreateTemplate("upright", root);
        upright.AddBehaviour<SkinUpright>();
        AddPart(runtime, upright, "shade", sprites.Shade, BodyOrder + 1);
        if (sprites.RingBack is not null) AddPart(runtime, upright, "ring-back", sprites.RingBack, BodyOrder - 1);
        if (sprites.RingFront is not null) AddPart(runtime, upright, "ring-front", sprites.RingFront, BodyOrder + 2);
        return root;
    }

    /// <summary>Looks that glow on their own get only a highlight, no shadow side.</summary>
    public static bool IsSelfLit(SkinLook look) => look is SkinLook.Ember or SkinLook.Neon or SkinLook.Galaxy;

    /// <summary>The most colourful bright colour of the palette: the glow should light up, never darken.</summary>
    public static SKColor GlowColor(SkinPalette p)
    {
        static float Score(SKColor c)
        {
            c.ToHsv(out _, out var s, out var v);
            return s / 100f + v / 100f;
        }
        var best = p.Primary;
        if (Score(p.Secondary) > Score(best)) best = p.Secondary;
        if (Score(p.Accent) > Score(best)) best = p.Accent;
        return best;
    }

    private static void AddPart(Runtime runtime, SceneObject parent, string name, Sprite sprite, int order)
    {
        var part = runtime.CreateTemplate(name, parent);
        var r = part.AddBehaviour<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
    }

    private static void Disc(SKCanvas c, float cx, float cy, float r, SkinPainters.Painter painter, SkinPalette palette)
    {
        c.Save();
        c.Translate(cx, cy);
        using (var clip = new SKPath())
        {
            clip.AddCircle(0, 0, r);
            c.ClipPath(clip, antialias: true);
            painter(c, r, palette);
        }
        c.Restore();
        // A faint dark rim keeps a pale ball readable on a pale sky.
        using var rim = ShapePainter.Stroke(new SKColor(0, 0, 0, 60), MathF.Max(1f, r * 0.035f));
        c.DrawCircle(cx, cy, r - rim.StrokeWidth / 2f, rim);
    }

    /// <summary>Light from the upper left: a shadow side towards the lower right and a soft highlight.</summary>
    private static void Shade(SKCanvas c, float cx, float cy, float r, bool glossOnly)
    {
        var light = new SKPoint(cx - 0.35f * r, cy - 0.4f * r);
        if (!glossOnly)
        {
            using var shadow = ShapePainter.Fill(SKColors.Black);
            shadow.Shader = SKShader.CreateRadialGradient(light, 1.45f * r,
                [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(45), SKColors.Black.WithAlpha(120)],
                [0f, 0.45f, 0.78f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, shadow);

            // Light bounced up from below, so the shadow side isn't flat.
            using var bounce = ShapePainter.Stroke(SKColors.White.WithAlpha(40), r * 0.06f);
            bounce.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.04f);
            c.DrawArc(new SKRect(cx - r * 0.86f, cy - r * 0.86f, cx + r * 0.86f, cy + r * 0.86f), 20f, 70f, false, bounce);
        }
        else
        {
            using var edge = ShapePainter.Fill(SKColors.Black);
            edge.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(50)],
                [0f, 0.8f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, edge);
        }

        c.Save();
        c.Translate(light.X, light.Y);
        c.RotateDegrees(-35f);
        using (var gloss = ShapePainter.Fill(SKColors.White.WithAlpha(glossOnly ? (byte)120 : (byte)160)))
        {
            gloss.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.07f);
            c.DrawOval(0, 0, r * 0.3f, r * 0.18f, gloss);
        }
        c.Restore();
        using var spark = ShapePainter.Fill(SKColors.White.WithAlpha(235));
        spark.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.015f);
        c.DrawCircle(light.X - r * 0.06f, light.Y - r * 0.06f, r * 0.065f, spark);
    }

    private static void Glow(SKCanvas c, int px, SKColor color)
    {
        var h = px / 2f;
        using var p = ShapePainter.Fill(color);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(h, h), h,
            [color.WithAlpha(210), color.WithAlpha(120), color.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(h, h, h, p);
    }
}
