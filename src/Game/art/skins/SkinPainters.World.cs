/*
 * Paints the patterns for a planet, a melon, three sports balls, fire, ice and a galaxy.
 * SkinPainters.For hands the methods out as Painter delegates, and SkinArt.Disc calls the chosen
 * one with the origin at the ball's centre and the canvas clipped to radius r, so shapes may run
 * past the rim and are cut there. A base coat goes down first and details cover it, so the order
 * of draws matters. Random uses fixed seeds, so a look and palette repeat the same pixels, as the
 * texture key in SkinArt.Paint expects.
 */
using SkiaSharp;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

// Sports balls, fruit and the looks from nature and space.
internal static partial class SkinPainters
{
    private static void Planet(SKCanvas c, float r, SkinPalette p)
    {
        c.Clear(p.Primary);
        // Top edges and heights as fractions of r, matched by index: the first band runs from
        // -0.72r to -0.56r. The loop counts by bandY, so a new entry needs a partner in
        // bandHeight.
        float[] bandY = [-0.72f, -0.34f, 0.12f, 0.52f];
        float[] bandHeight = [0.16f, 0.22f, 0.14f, 0.24f];
        for (var i = 0; i < bandY.Length; i++)
        {
            var color = i % 2 == 0 ? p.Secondary : Mix(p.Primary, SKColors.White, 0.3f);
            using var band = ShapePainter.Fill(color.WithAlpha(210));
            using var path = WavyBand(r, bandY[i] * r, bandHeight[i] * r, 0.04f * r, 2.5f + i);
            c.DrawPath(path, band);
        }
        using var storm = ShapePainter.Fill(Mix(p.Secondary, SKColors.Black, 0.25f));
        c.DrawOval(0.32f * r, 0.3f * r, 0.16f * r, 0.09f * r, storm);
    }

    private static void Watermelon(SKCanvas c, float r, SkinPalette p)
    {
        c.Clear(p.Primary);
        using (var speckle = ShapePainter.Fill(p.Accent.WithAlpha(120)))
        {
            var rnd = new Random(11);
            for (var i = 0; i < 40; i++)
                c.DrawCircle(Next(rnd, r), Next(rnd, r), 0.03f * r, speckle);
        }
        using var stripe = ShapePainter.Stroke(p.Secondary, 0.15f * r);
        stripe.PathEffect = SKPathEffect.CreateDiscrete(0.1f * r, 0.035f * r, 7);
        for (var k = -3; k <= 3; k++)
        {
            // Meridians meet at the poles, which is what makes the melon look round.
            var x = k * 0.42f * r;
            using var path = new SKPath();
            // Both ends lie 0.05r outside the disc, where the clip hides them. The curve reaches
            // three quarters of its control x, so k = 3 with x = 1.26r bulges to 0.945r, just
            // inside the rim.
            path.MoveTo(0, -1.05f * r);
            path.CubicTo(x, -0.55f * r, x, 0.55f * r, 0, 1.05f * r);
            c.DrawPath(path, stripe);
        }
    }

    private static void Soccer(SKCanvas c, float r, SkinPalette p)
    {
        c.Clear(p.Primary);
        using var patch = ShapePainter.Fill(p.Secondary);
        using var seam = ShapePainter.Stroke(p.Accent, 0.035f * r);
        seam.StrokeCap = SKStrokeCap.Round;
        using (var centre = Star(5, 0.3f * r, 0f, pointy: false))
            c.DrawPath(centre, patch);
        for (var i = 0; i < 5; i++)
        {
            var vertex = Polar(0.3f * r, -90f + 72f * i);
            var joint = Polar(0.6f * r, -90f + 72f * i);
            c.DrawLine(vertex, joint, seam);

            // Outer patches sit midway between the centre patch's corners, at -54, 18, 90, 162 and
            // 234 degrees. Centred at 0.98r, they lose about half their area to the clip.
            var outerAngle = -90f + 36f + 72f * i;
            var outerCentre = Polar(0.98f * r, outerAngle);
            using var outer = Star(5, 0.3f * r, 0f, pointy: false);
            // Star's first corner points to -90 degrees, so for outerAngle = -54 the turn of 216
            // brings it to 126, straight back at the ball's centre.
            c.Save();
            c.Translate(outerCentre.X, outerCentre.Y);
            // Each outer patch turns a corner towards the centre.
            c.RotateDegrees(outerAngle + 90f + 180f);
            c.DrawPath(outer, patch);
            c.Restore();

            var towardsJoint = Polar(0.3f * r, outerAngle + 180f);
            var near = new SKPoint(outerCentre.X + towardsJoint.X, outerCentre.Y + towardsJoint.Y);
            // Two seams run from this joint through a bend at 0.75r to the patch's inward corner,
            // and two more do the same from the next joint. For i = 0 the angles run -90, -78,
            // -54, -30, -18. At i = 4 the next joint is at 270, the same point as -90, so the net
            // closes.
            c.DrawLine(joint, Polar(0.75f * r, outerAngle - 24f), seam);
            c.DrawLine(Polar(0.75f * r, outerAngle - 24f), near, seam);
            c.DrawLine(Polar(0.6f * r, -90f + 72f * (i + 1)), Polar(0.75f * r, outerAngle + 24f), seam);
            c.DrawLine(Polar(0.75f * r, outerAngle + 24f), near, seam);
        }
    }

    private static void Basketball(SKCanvas c, float r, SkinPalette p)
    {
        // Glossy fades out to Secondary, which is the seam colour here, so it gets a palette copy
        // with a darkened primary instead; p itself still colours the seams.
        Glossy(c, r, p with { Secondary = Mix(p.Primary, SKColors.Black, 0.2f), Primary = p.Primary });
        using (var pebble = ShapePainter.Fill(SKColors.Black.WithAlpha(28)))
        {
            var rnd = new Random(5);
            for (var i = 0; i < 160; i++) c.DrawCircle(Next(rnd, r), Next(rnd, r), 0.018f * r, pebble);
        }
        using var seam = ShapePainter.Stroke(p.Secondary, 0.055f * r);
        c.DrawLine(0, -r, 0, r, seam);
        c.DrawLine(-r, 0, r, 0, seam);
        c.DrawCircle(-1.32f * r, 0, 0.98f * r, seam);
        c.DrawCircle(1.32f * r, 0, 0.98f * r, seam);
    }

    private static void Tennis(SKCanvas c, float r, SkinPalette p)
    {
        c.Clear(p.Primary);
        using (var fuzz = new SKPaint { IsAntialias = true })
        {
            // Felt: fine noise, darker and lighter in turns.
            fuzz.Shader = SKShader.CreatePerlinNoiseFractalNoise(0.35f, 0.35f, 2, 3f);
            // SrcIn keeps the accent's colour and takes the noise's alpha as its strength, so the
            // noise's own colours don't show.
            fuzz.ColorFilter = SKColorFilter.CreateBlendMode(p.Accent.WithAlpha(120), SKBlendMode.SrcIn);
            c.DrawCircle(0, 0, r, fuzz);
        }
        using var shadow = ShapePainter.Stroke(SKColors.Black.WithAlpha(45), 0.11f * r);
        using var seam = ShapePainter.Stroke(p.Secondary, 0.085f * r);
        foreach (var side in new[] { -1f, 1f })
        {
            c.DrawCircle(side * 0.98f * r + 0.02f * r, 0.03f * r, 0.64f * r, shadow);
            c.DrawCircle(side * 0.98f * r, 0, 0.64f * r, seam);
        }
    }

    private static void Ember(SKCanvas c, float r, SkinPalette p)
    {
        using (var fill = ShapePainter.Fill(p.Secondary))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0.2f * r), 1.2f * r,
                [p.Primary, p.Secondary, p.Accent], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, r, fill);
        }
        using var tongue = ShapePainter.Fill(p.Primary);
        // Hot at the root, fading out towards the tip, as a flame does.
        tongue.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.7f * r), new SKPoint(0, -0.85f * r),
            [Mix(p.Primary, SKColors.White, 0.5f).WithAlpha(220), p.Primary.WithAlpha(170), p.Secondary.WithAlpha(0)],
            [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        tongue.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.03f * r);
        for (var i = 0; i < 6; i++)
        {
            // Remainders vary the six tongues without random numbers: bases alternate between
            // 0.72r and 0.6r, leans between right and left, and tips cycle through -0.2r, -0.44r
            // and -0.68r while the half width goes 0.13r, 0.16r, 0.19r, so the tallest tongues are
            // also the widest.
            var x = (-0.66f + i * 0.265f) * r;
            var baseY = (0.72f - (i % 2) * 0.12f) * r;
            var tip = (-0.2f - (i * 7 % 3) * 0.24f) * r;
            var lean = (i % 2 == 0 ? 1f : -1f) * 0.12f * r;
            var half = (0.13f + (i % 3) * 0.03f) * r;
            using var path = new SKPath();
            path.MoveTo(x - half, baseY);
            path.CubicTo(x - half * 1.3f, baseY - 0.35f * r, x + lean - half * 0.2f, tip + 0.3f * r, x + lean, tip);
            path.CubicTo(x + lean + half * 0.4f, tip + 0.35f * r, x + half * 1.3f, baseY - 0.3f * r, x + half, baseY);
            path.Close();
            c.DrawPath(path, tongue);
        }
        using var core = ShapePainter.Fill(p.Primary);
        core.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0.3f * r), 0.45f * r,
            [SKColors.White.WithAlpha(200), p.Primary.WithAlpha(140), p.Primary.WithAlpha(0)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(0, 0.3f * r, 0.45f * r, core);
    }

    private static void Ice(SKCanvas c, float r, SkinPalette p)
    {
        c.Clear(p.Primary);
        var hub = new SKPoint(-0.18f * r, -0.12f * r);
        // One more angle than shades: facet i spans angles[i] to angles[i + 1], and the closing
        // 360 meets the opening 0. Keep the angles rising and the lengths one apart.
        float[] angles = [0f, 31f, 70f, 104f, 142f, 171f, 208f, 245f, 281f, 322f, 360f];
        float[] shades = [0.15f, 0.55f, 0.3f, 0.8f, 0.45f, 0.2f, 0.65f, 0.35f, 0.9f, 0.5f];
        using var crack = ShapePainter.Stroke(p.Accent.WithAlpha(200), 0.022f * r);
        for (var i = 0; i < shades.Length; i++)
        {
            // Corners lie 1.5r out so the facets' straight outer sides clear the rim: across the
            // widest step, 41 degrees, the side comes no closer than 1.5r * cos(20.5) = 1.4r.
            var a = Polar(1.5f * r, angles[i]);
            var b = Polar(1.5f * r, angles[i + 1]);
            using var facet = new SKPath();
            facet.MoveTo(hub);
            facet.LineTo(a);
            facet.LineTo(b);
            facet.Close();
            // Alternate facets lean towards white or the deep colour, like cut ice.
            var tint = i % 2 == 0 ? Mix(p.Primary, p.Secondary, shades[i]) : Mix(p.Primary, p.Accent, shades[i] * 0.6f);
            using (var fill = ShapePainter.Fill(tint))
                c.DrawPath(facet, fill);
            c.DrawLine(hub, a, crack);
        }
        using var sparkle = ShapePainter.Fill(SKColors.White);
        foreach (var (x, y, s) in new[] { (0.45f, -0.5f, 0.12f), (-0.55f, 0.4f, 0.08f), (0.3f, 0.55f, 0.06f) })
        {
            using var star = Star(4, s * r, s * r * 0.22f);
            c.Save();
            c.Translate(x * r, y * r);
            c.DrawPath(star, sparkle);
            c.Restore();
        }
    }

    private static void Galaxy(SKCanvas c, float r, SkinPalette p)
    {
        using (var fill = ShapePainter.Fill(p.Primary))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), r,
                [Mix(p.Primary, p.Secondary, 0.25f), p.Primary, Mix(p.Primary, SKColors.Black, 0.4f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, r, fill);
        }
        c.Save();
        // Points are scaled first and then turned, so the spiral is flattened in its own frame and
        // the flattened shape is tilted by 25 degrees.
        c.RotateDegrees(25f);
        c.Scale(1f, 0.7f);
        using (var arm = ShapePainter.Fill(p.Secondary))
        {
            arm.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.05f * r);
            foreach (var start in new[] { 0f, MathF.PI })
            {
                for (var k = 0; k < 44; k++)
                {
                    var theta = k * 0.1f;
                    var rho = (0.08f + 0.19f * theta) * r;
                    var (s, co) = MathF.SinCos(theta + start);
                    // Alpha falls from 150 to 64 along the arm. More than 76 dots would take it
                    // below zero, and the byte cast would wrap to almost opaque.
                    arm.Color = Mix(p.Secondary, p.Accent, theta / 4.4f).WithAlpha((byte)(150 - k * 2));
                    c.DrawCircle(co * rho, s * rho, MathF.Max(0.03f, 0.13f - 0.022f * theta) * r, arm);
                }
            }
        }
        using (var core = ShapePainter.Fill(SKColors.White))
        {
            core.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.3f * r,
                [SKColors.White, p.Accent.WithAlpha(160), p.Accent.WithAlpha(0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, 0.3f * r, core);
        }
        c.Restore();
        var rnd = new Random(23);
        using var star = ShapePainter.Fill(SKColors.White);
        for (var i = 0; i < 42; i++)
        {
            // The upper bound is exclusive, so alpha stays within 130 to 255. Alpha, x, y and size
            // draw from one sequence, so adding or reordering a draw changes the stars after it.
            star.Color = SKColors.White.WithAlpha((byte)rnd.Next(130, 256));
            c.DrawCircle(Next(rnd, r), Next(rnd, r), (0.01f + 0.016f * (float)rnd.NextDouble()) * r, star);
        }
    }

    /// <summary>A horizontal band with wavy edges across the whole disc.</summary>
    private static SKPath WavyBand(float r, float y, float height, float amplitude, float waves)
    {
        // Traces the upper edge left to right and the lower one back, so the outline doesn't cross
        // itself while height exceeds twice the amplitude. The caller owns the path and must
        // dispose it.
        var path = new SKPath();
        const int steps = 24;
        for (var i = 0; i <= steps; i++)
        {
            var x = -r + 2f * r * i / steps;
            var wave = amplitude * MathF.Sin(i / (float)steps * waves * MathF.Tau);
            if (i == 0) path.MoveTo(x, y + wave);
            else path.LineTo(x, y + wave);
        }
        for (var i = steps; i >= 0; i--)
        {
            var x = -r + 2f * r * i / steps;
            var wave = amplitude * MathF.Sin(i / (float)steps * waves * MathF.Tau + 1.3f);
            path.LineTo(x, y + height + wave);
        }
        path.Close();
        return path;
    }

    private static SKPoint Polar(float radius, float degrees)
    {
        // Zero degrees points right and, with y down, angles grow clockwise: -90 is up, so
        // Polar(0.6r, -90) is (0, -0.6r).
        var (s, co) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new SKPoint(co * radius, s * radius);
    }

    /// <summary>A fixed-seed position inside the square around the disc: the same picture every start.</summary>
    private static float Next(Random rnd, float r) => ((float)rnd.NextDouble() * 2f - 1f) * r;
}
