/*
 * Maps a look to the method that paints it and holds the simpler patterns, the planet's ring and
 * the drawing helpers. SkinArt asks For once per skin and runs the returned painter for both the
 * body and the icon, so a painter must depend on nothing but its arguments and scale with r.
 * Painters start by covering the whole disc and then layer details on top. Ring stands apart:
 * SkinArt calls it directly, outside the disc's clip, because it reaches beyond the ball. Glossy
 * doubles as the base coat of other looks.
 */
using SkiaSharp;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

/// <summary>
/// The pattern of every look, painted around the origin into a disc of radius
/// r (the canvas is clipped to it, y down). Light and shade are added on top by
/// <see cref="SkinArt"/>, so patterns stay flat and bright here.
/// </summary>
internal static partial class SkinPainters
{
    /// <summary>
    /// Here r is in pixels and varies: 62.5 on a 128-pixel body texture, about 42 on the planet's
    /// icon. Fixed pixel sizes would therefore change the pattern between the two.
    /// </summary>
    public delegate void Painter(SKCanvas c, float r, SkinPalette p);

    /// <summary>
    /// An unlisted look paints as Glossy instead of throwing, so a new enum member without an arm
    /// here goes unnoticed until someone sees the ball.
    /// </summary>
    public static Painter For(SkinLook look) => look switch
    {
        SkinLook.Glossy => Glossy,
        SkinLook.Striped => Striped,
        SkinLook.EightBall => EightBall,
        SkinLook.Smiley => Smiley,
        SkinLook.Planet => Planet,
        SkinLook.Watermelon => Watermelon,
        SkinLook.Soccer => Soccer,
        SkinLook.Basketball => Basketball,
        SkinLook.Tennis => Tennis,
        SkinLook.Eye => Eye,
        SkinLook.Ember => Ember,
        SkinLook.Ice => Ice,
        SkinLook.Galaxy => Galaxy,
        SkinLook.Coin => Coin,
        SkinLook.Neon => Neon,
        _ => Glossy,
    };

    private static void Glossy(SKCanvas c, float r, SkinPalette p)
    {
        using var fill = ShapePainter.Fill(p.Primary);
        // The bright spot lies 0.46r up and to the left, so the far rim is 1.46r away, past the
        // gradient's 1.4r, and Clamp holds it at the full secondary colour.
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.3f * r, -0.35f * r), 1.4f * r,
            [Mix(p.Primary, SKColors.White, 0.35f), p.Primary, p.Secondary], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(0, 0, r, fill);
    }

    private static void Striped(SKCanvas c, float r, SkinPalette p)
    {
        c.Clear(p.Primary);
        c.Save();
        c.RotateDegrees(-30f);
        using var band = ShapePainter.Fill(p.Secondary);
        using var pin = ShapePainter.Stroke(p.Accent, 0.035f * r);
        // Stripes repeat every 0.62r, so k = -1, 0 and 1 give the visible bands. At k = 2 the band
        // starts at 1.08r, outside the disc, but its inner pinstripe at 1.0r still touches the
        // rim.
        for (var k = -3; k <= 3; k++)
        {
            var x = k * 0.62f * r;
            c.DrawRect(x - 0.16f * r, -2f * r, 0.32f * r, 4f * r, band);
            c.DrawLine(x - 0.24f * r, -2f * r, x - 0.24f * r, 2f * r, pin);
            c.DrawLine(x + 0.24f * r, -2f * r, x + 0.24f * r, 2f * r, pin);
        }
        c.Restore();
    }

    private static void EightBall(SKCanvas c, float r, SkinPalette p)
    {
        using (var fill = ShapePainter.Fill(p.Primary))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.3f * r, -0.35f * r), 1.4f * r,
                [Mix(p.Primary, SKColors.White, 0.18f), p.Primary], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, r, fill);
        }
        var centre = new SKPoint(-0.08f * r, -0.14f * r);
        using (var spot = ShapePainter.Fill(p.Secondary))
            c.DrawCircle(centre, 0.42f * r, spot);
        using var eight = ShapePainter.Stroke(p.Accent, 0.06f * r);
        // The centres are 0.225r apart and the radii add up to 0.22r, so the two outlines just
        // meet and their strokes merge into the waist of the figure.
        c.DrawCircle(centre.X, centre.Y - 0.115f * r, 0.095f * r, eight);
        c.DrawCircle(centre.X, centre.Y + 0.11f * r, 0.125f * r, eight);
    }

    private static void Smiley(SKCanvas c, float r, SkinPalette p)
    {
        // Secondary is the dark colour of eyes and mouth, so the base coat gets a palette copy
        // that fades to a darker primary instead.
        Glossy(c, r, p with { Secondary = Mix(p.Primary, SKColors.Black, 0.12f) });
        using (var cheek = ShapePainter.Fill(p.Accent.WithAlpha(150)))
        {
            cheek.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.05f * r);
            c.DrawCircle(-0.55f * r, 0.2f * r, 0.13f * r, cheek);
            c.DrawCircle(0.55f * r, 0.2f * r, 0.13f * r, cheek);
        }
        using (var eye = ShapePainter.Fill(p.Secondary))
        {
            c.DrawOval(-0.28f * r, -0.22f * r, 0.09f * r, 0.16f * r, eye);
            c.DrawOval(0.28f * r, -0.22f * r, 0.09f * r, 0.16f * r, eye);
        }
        using var smile = ShapePainter.Stroke(p.Secondary, 0.09f * r);
        smile.StrokeCap = SKStrokeCap.Round;
        // Angles run clockwise from the right with y down: 28 to 152 degrees is centred on 90, the
        // bottom, which makes the mouth curve upwards at its ends.
        c.DrawArc(new SKRect(-0.48f * r, -0.42f * r, 0.48f * r, 0.52f * r), 28f, 124f, false, smile);
    }

    private static void Eye(SKCanvas c, float r, SkinPalette p)
    {
        using (var white = ShapePainter.Fill(p.Secondary))
        {
            white.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), r,
                [p.Secondary, p.Secondary, Mix(p.Secondary, p.Accent, 0.25f)], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, r, white);
        }
        using (var vein = ShapePainter.Stroke(p.Accent.WithAlpha(120), 0.022f * r))
        {
            vein.PathEffect = SKPathEffect.CreateDiscrete(0.08f * r, 0.025f * r, 3);
            for (var i = 0; i < 7; i++)
            {
                // Seven veins, 51 degrees apart from 10 to 316. They stop at 0.6r, clear of the
                // iris, whose slightly shifted edge reaches about 0.5r.
                var a = (i * 51f + 10f) * MathF.PI / 180f;
                var (s, co) = MathF.SinCos(a);
                c.DrawLine(co * 0.98f * r, s * 0.98f * r, co * 0.6f * r, s * 0.6f * r, vein);
            }
        }
        var iris = new SKPoint(0.04f * r, 0.02f * r);
        using (var fill = ShapePainter.Fill(p.Primary))
        {
            fill.Shader = SKShader.CreateRadialGradient(iris, 0.46f * r,
                [Mix(p.Primary, SKColors.White, 0.45f), p.Primary, Mix(p.Primary, SKColors.Black, 0.45f)], [0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(iris, 0.46f * r, fill);
        }
        using (var streak = ShapePainter.Stroke(Mix(p.Primary, SKColors.Black, 0.5f).WithAlpha(90), 0.02f * r))
        {
            for (var i = 0; i < 28; i++)
            {
                // Streaks start at 0.22r, just outside the pupil's 0.2r, and end at 0.44r, where
                // the ring drawn next covers their tips. Moving either radius means adjusting
                // these too.
                var (s, co) = MathF.SinCos(i * MathF.Tau / 28f);
                c.DrawLine(iris.X + co * 0.22f * r, iris.Y + s * 0.22f * r, iris.X + co * 0.44f * r, iris.Y + s * 0.44f * r, streak);
            }
        }
        using (var ring = ShapePainter.Stroke(Mix(p.Primary, SKColors.Black, 0.65f), 0.035f * r))
            c.DrawCircle(iris, 0.455f * r, ring);
        using (var pupil = ShapePainter.Fill(new SKColor(12, 12, 16)))
            c.DrawCircle(iris, 0.2f * r, pupil);
        using var catchlight = ShapePainter.Fill(SKColors.White.WithAlpha(230));
        c.DrawCircle(iris.X - 0.13f * r, iris.Y - 0.14f * r, 0.075f * r, catchlight);
    }

    private static void Coin(SKCanvas c, float r, SkinPalette p)
    {
        using (var fill = ShapePainter.Fill(p.Primary))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-0.25f * r, -0.3f * r), 1.3f * r,
                [p.Accent, p.Primary, p.Secondary], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, r, fill);
        }
        using (var reed = ShapePainter.Stroke(Mix(p.Secondary, SKColors.Black, 0.2f).WithAlpha(150), 0.03f * r))
        {
            for (var i = 0; i < 56; i++)
            {
                var (s, co) = MathF.SinCos(i * MathF.Tau / 56f);
                c.DrawLine(co * 0.88f * r, s * 0.88f * r, co * r, s * r, reed);
            }
        }
        using (var ring = ShapePainter.Stroke(Mix(p.Secondary, p.Primary, 0.3f), 0.055f * r))
            c.DrawCircle(0, 0, 0.74f * r, ring);
        using (var lit = ShapePainter.Stroke(p.Accent.WithAlpha(180), 0.02f * r))
            c.DrawArc(new SKRect(-0.7f * r, -0.7f * r, 0.7f * r, 0.7f * r), 180f, 90f, false, lit);

        // One path serves three draws, and their order makes the relief: the dark copy shifted
        // right and down goes first, the bright face hides most of it, and the outline comes last.
        using var star = Star(5, 0.44f * r, 0.19f * r);
        using (var emboss = ShapePainter.Fill(Mix(p.Secondary, SKColors.Black, 0.15f).WithAlpha(170)))
        {
            c.Save();
            c.Translate(0.035f * r, 0.035f * r);
            c.DrawPath(star, emboss);
            c.Restore();
        }
        using (var face = ShapePainter.Fill(p.Accent))
            c.DrawPath(star, face);
        using var edge = ShapePainter.Stroke(p.Secondary.WithAlpha(160), 0.02f * r);
        c.DrawPath(star, edge);
    }

    private static void Neon(SKCanvas c, float r, SkinPalette p)
    {
        using (var fill = ShapePainter.Fill(p.Primary))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), r,
                [Mix(p.Primary, SKColors.White, 0.08f), p.Primary], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, r, fill);
        }
        using (var ring = new SKPath())
        {
            ring.AddCircle(0, 0, 0.62f * r);
            GlowStroke(c, ring, p.Secondary, r);
        }
        using (var rim = new SKPath())
        {
            rim.AddCircle(0, 0, 0.9f * r);
            // The path already has its size; the last argument scales just the stroke widths and
            // blur, so the rim's tube is 0.033r wide against the inner ring's 0.055r.
            GlowStroke(c, rim, p.Accent, r * 0.6f);
        }
        using var triangle = Star(3, 0.34f * r, 0.34f * r * 0.5f, pointy: false);
        GlowStroke(c, triangle, p.Accent, r);
    }

    /// <summary>The two bands of a planet's ring, tilted; only the half in front of the ball when asked.</summary>
    public static void Ring(SKCanvas c, float cx, float cy, float r, SkinPalette p, bool frontOnly)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(-18f);
        // The clip is set after the tilt, so it cuts along the ring's own long axis and keeps the
        // lower half. Without it the full ring is drawn, and the ball painted over it hides the
        // part behind. The outer edge reaches 1.44r, about 61 of the 64 pixels available on the
        // icon.
        if (frontOnly) c.ClipRect(new SKRect(-2f * r, 0f, 2f * r, 2f * r));
        using (var outer = ShapePainter.Stroke(p.Accent, 0.16f * r))
        {
            outer.Shader = SKShader.CreateLinearGradient(new SKPoint(-1.4f * r, 0), new SKPoint(1.4f * r, 0),
                [Mix(p.Accent, SKColors.Black, 0.25f), p.Accent, Mix(p.Accent, SKColors.White, 0.35f), p.Accent],
                [0f, 0.35f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawOval(0, 0, 1.36f * r, 0.4f * r, outer);
        }
        using (var inner = ShapePainter.Stroke(Mix(p.Accent, p.Secondary, 0.55f), 0.06f * r))
            c.DrawOval(0, 0, 1.13f * r, 0.32f * r, inner);
        c.Restore();
    }

    /// <summary>A tube of light: a wide soft halo, the coloured tube, a white-hot core.</summary>
    private static void GlowStroke(SKCanvas c, SKPath path, SKColor color, float r)
    {
        // Widths shrink from 0.16r to 0.055r to 0.018r, so the order must stay: a wider stroke
        // drawn later would bury the narrower ones.
        using (var halo = ShapePainter.Stroke(color.WithAlpha(110), 0.16f * r))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.07f * r);
            c.DrawPath(path, halo);
        }
        using (var tube = ShapePainter.Stroke(color, 0.055f * r))
            c.DrawPath(path, tube);
        using var core = ShapePainter.Stroke(Mix(color, SKColors.White, 0.7f), 0.018f * r);
        c.DrawPath(path, core);
    }

    /// <summary>A star (or, not pointy, a polygon) with its first point straight up.</summary>
    private static SKPath Star(int points, float outer, float inner, bool pointy = true)
    {
        var path = new SKPath();
        // A star alternates outer and inner corners, so 5 points make 10 corners 36 degrees apart;
        // a polygon has 5 corners 72 degrees apart and ignores inner. The caller disposes the
        // path.
        var corners = pointy ? points * 2 : points;
        for (var i = 0; i < corners; i++)
        {
            var radius = pointy && i % 2 == 1 ? inner : outer;
            var (s, co) = MathF.SinCos(-MathF.PI / 2f + i * MathF.Tau / corners);
            if (i == 0) path.MoveTo(co * radius, s * radius);
            else path.LineTo(co * radius, s * radius);
        }
        path.Close();
        return path;
    }

    private static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Subtracting bytes gives an int, so a falling channel works: 242 towards 0 at t = 0.2 is
        // 193.6, rounded to 194. The clamp matters for t outside 0 to 1. Alpha is mixed like the
        // colours.
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp((int)MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red, t), L(a.Green, b.Green, t), L(a.Blue, b.Blue, t), L(a.Alpha, b.Alpha, t));
    }
}
