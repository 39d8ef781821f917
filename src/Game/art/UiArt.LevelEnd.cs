/*
 * Draws the chest, rays, ring, orbit, heart and hand that the level-end screens and the tutorial
 * use. Paint calls PaintLevelEnd with its own Add function, so these pictures land in the same
 * library as the other screen sprites. Most coordinates are fixed pixels that belong to the size
 * given in the add call, so changing a size means changing the drawing too. ChestBody and ChestLid
 * draw into a given rectangle, which lets the closed chest and the two loose pieces share them.
 */
using SkiaSharp;

namespace Slingsong.Game.Art;

/// <summary>The level-end screens' and the tutorial's pictures: the chest, its progress marker, the
/// reward's rays, the countdown ring and the pointing hand. Shades of grey where a tint should keep detail.</summary>
public static partial class UiArt
{
    /// <summary>
    /// Neutral greys at about 78% and 55% of full brightness. With equal channels they bring no hue
    /// of their own to a tint.
    /// </summary>
    private static readonly SKColor Shade = new(0xC8, 0xC8, 0xC8), DeepShade = new(0x8C, 0x8C, 0x8C);

    private static void PaintLevelEnd(Action<string, int, int, Action<SKCanvas, float, float>> add)
    {
        add("ui-chest", 160, 140, (c, w, h) =>
        {
            // The body starts at 58 and the lid ends at 64. The lid is drawn second, so it covers
            // the body's top edge and the top 6 pixels of the lock plate.
            ChestBody(c, new SKRect(10, 58, 150, 134));
            ChestLid(c, new SKRect(6, 10, 154, 64));
        });
        add("ui-chest-body", 200, 110, (c, w, h) => ChestBody(c, new SKRect(6, 4, w - 6, h - 6)));
        add("ui-chest-lid", 210, 80, (c, w, h) => ChestLid(c, new SKRect(4, 4, w - 4, h - 4)));
        add("ui-rays", 256, 256, (c, w, h) =>
        {
            using var p = Fill(SKColors.White);
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f,
                [SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            using var rays = new SKPath();
            // Each ray has a slot of 30 degrees and fills 45% of it: 13.5 degrees of light, then a
            // gap of 16.5.
            const int count = 12;
            for (var i = 0; i < count; i++)
            {
                var a0 = i * MathF.Tau / count;
                var a1 = a0 + MathF.Tau / count * 0.45f;
                rays.MoveTo(w / 2f, h / 2f);
                // The outer corners lie a full width from the centre, outside the picture, so the
                // rays' flat ends never show; the gradient has already faded out at half the
                // width.
                rays.LineTo(w / 2f + MathF.Cos(a0) * w, h / 2f + MathF.Sin(a0) * w);
                rays.LineTo(w / 2f + MathF.Cos(a1) * w, h / 2f + MathF.Sin(a1) * w);
                rays.Close();
            }
            c.DrawPath(rays, p);
        });
        add("ui-ring", 128, 128, (c, w, h) =>
        {
            using var p = Stroke(SKColors.White, 10f);
            // The radius is 57 and half the line is 5, so the ring's outer side reaches 62 of the
            // 64 pixels available.
            c.DrawCircle(w / 2f, h / 2f, w / 2f - 7f, p);
        });
        add("ui-orbit", 96, 96, (c, w, h) =>
        {
            // An electron's path around the marker's core, tilted, with the electron on it.
            using var path = Stroke(SKColors.White.WithAlpha(200), 4f);
            c.Save();
            // The electron is drawn before Restore, so it tilts with its path. It reaches 47
            // pixels from the centre, which just fits at any angle.
            c.RotateDegrees(-30f, w / 2f, h / 2f);
            c.DrawOval(new SKRect(6, 34, w - 6, h - 34), path);
            using var electron = Fill(SKColors.White);
            c.DrawCircle(w - 8f, h / 2f, 7f, electron);
            c.Restore();
        });
        add("ui-icon-heart", 96, 96, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            using var heart = new SKPath();
            // The two halves mirror each other about x = 48, so matching x values add up to 96;
            // edit them in pairs.
            heart.MoveTo(48, 82);
            heart.CubicTo(10, 58, 8, 34, 20, 22);
            heart.CubicTo(32, 10, 46, 16, 48, 30);
            heart.CubicTo(50, 16, 64, 10, 76, 22);
            heart.CubicTo(88, 34, 86, 58, 48, 82);
            heart.Close();
            c.DrawPath(heart, f);
        });
        add("ui-hand", 120, 150, Hand);
    }

    private static void ChestBody(SKCanvas c, SKRect r)
    {
        using var body = Fill(SKColors.White);
        c.DrawRoundRect(r, 12, 12, body);
        using var band = Fill(Shade);
        // ChestLid uses the same fractions for its bands, so they nearly line up with these when
        // the two rectangles are about equally wide.
        var bandWidth = r.Width * 0.12f;
        c.DrawRect(new SKRect(r.Left + r.Width * 0.18f, r.Top, r.Left + r.Width * 0.18f + bandWidth, r.Bottom), band);
        c.DrawRect(new SKRect(r.Right - r.Width * 0.18f - bandWidth, r.Top, r.Right - r.Width * 0.18f, r.Bottom), band);
        // The 4 pixel line is inset by 2, so its outer side lies on the rectangle's edge.
        using var edge = Stroke(DeepShade, 4f);
        c.DrawRoundRect(SKRect.Inflate(r, -2f, -2f), 11, 11, edge);
        // The lock plate at the top middle.
        var cx = r.MidX;
        using var plate = Fill(DeepShade);
        c.DrawRoundRect(new SKRect(cx - 14, r.Top, cx + 14, r.Top + 30), 6, 6, plate);
        using var hole = Fill(SKColors.White);
        // The keyhole is this circle and the slot below it, which starts at the circle's centre so
        // that the two merge.
        c.DrawCircle(cx, r.Top + 12, 5, hole);
        c.DrawRect(new SKRect(cx - 2, r.Top + 12, cx + 2, r.Top + 22), hole);
    }

    private static void ChestLid(SKCanvas c, SKRect r)
    {
        using var lid = Fill(SKColors.White);
        using var shape = new SKPath();
        shape.AddRoundRect(r, r.Height * 0.45f, r.Height * 0.45f);
        c.Save();
        c.ClipRect(new SKRect(r.Left - 1, r.Top - 1, r.Right + 1, r.Bottom + 1));
        c.DrawPath(shape, lid);
        c.Restore();
        using var band = Fill(Shade);
        var bandWidth = r.Width * 0.12f;
        c.DrawRect(new SKRect(r.Left + r.Width * 0.18f, r.Top + 3, r.Left + r.Width * 0.18f + bandWidth, r.Bottom), band);
        c.DrawRect(new SKRect(r.Right - r.Width * 0.18f - bandWidth, r.Top + 3, r.Right - r.Width * 0.18f, r.Bottom), band);
        using var rim = Fill(DeepShade);
        // Painted over the bands, so the rim runs unbroken along the lid's lower side.
        c.DrawRect(new SKRect(r.Left, r.Bottom - 8, r.Right, r.Bottom), rim);
        using var edge = Stroke(DeepShade, 4f);
        c.DrawRoundRect(SKRect.Inflate(r, -2f, -2f), r.Height * 0.42f, r.Height * 0.42f, edge);
    }

    /// <summary>A hand pointing up, its fingertip at the top middle of the picture.</summary>
    private static void Hand(SKCanvas c, float w, float h)
    {
        using var shape = new SKPath();
        // Index finger, then the folded fingers and the palm, then the thumb on the left.
        shape.AddRoundRect(new SKRect(46, 6, 74, 86), 14, 14);
        shape.AddRoundRect(new SKRect(70, 52, 94, 96), 12, 12);
        shape.AddRoundRect(new SKRect(88, 60, 110, 102), 11, 11);
        shape.AddRoundRect(new SKRect(34, 70, 110, 140), 26, 26);
        using (var thumb = new SKPath())
        {
            // Built around the origin so that it turns about its own upper part. The rotation must
            // come before the move: the other way round, the offset of (36, 86) would be rotated
            // as well. The long end then points down into the palm and the short one up and to the
            // left.
            thumb.AddRoundRect(new SKRect(-12, -12, 12, 34), 12, 12);
            thumb.Transform(SKMatrix.CreateRotationDegrees(-35f).PostConcat(SKMatrix.CreateTranslation(36, 86)));
            shape.AddPath(thumb);
        }
        // Merges the overlapping parts so that the outline follows only the outside of the hand;
        // if that gives null, the unmerged path is used.
        var simple = shape.Simplify() ?? shape;
        using var outline = Stroke(DeepShade, 7f);
        outline.StrokeJoin = SKStrokeJoin.Round;
        // The outline goes first and the fill covers its inner half, which leaves 3.5 pixels of
        // line around the hand.
        c.DrawPath(simple, outline);
        using var fill = Fill(SKColors.White);
        c.DrawPath(simple, fill);
        using var crease = Stroke(Shade, 3f);
        crease.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(74, 64, 74, 84, crease);
        c.DrawLine(92, 70, 92, 90, crease);
        // The fingernail: 140 degrees from 200 to 340, centred on the top of the oval.
        c.DrawArc(new SKRect(50, 12, 70, 30), 200, 140, false, crease);
    }
}
