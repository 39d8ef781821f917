/*
 * Paints the three jump pads and adds them to the sprite library. PaintPads calls Pad once per
 * colour with a PadLook, which holds what differs between them: colours, number of chevrons and
 * whether a shield is shown. Pad draws from back to front, first the beam and glow, then the mount
 * with its lip and bolts, and last the shield and chevrons through ShieldEmblem and Chevron.
 */
using SkiaSharp;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

// Jump pads: a dark mount with a glowing lip and chevrons pointing the way the
// pad throws, in the colour of the piano voice the throw plays.
public static partial class GameArt
{
    public const string PadGreen = "pad-green", PadRed = "pad-red", PadBlue = "pad-blue";

    /// <summary>A pad's picture in world units; its trigger is a little larger, so a ball grazing the picture is thrown.</summary>
    public const float PadWidth = 1.8f, PadHeight = 0.9f;

    /// <summary>A pad's colours: its glow, the bright core of its chevrons, and its shadow.</summary>
    private sealed record PadLook(string Glow, string Core, string Shade, int Chevrons, bool Shield);

    /// <summary>
    /// The pads differ by shape as well as colour: two chevrons here, three on red, and one with a
    /// shield on blue.
    /// </summary>
    private static readonly PadLook Green = new("#3DF58A", "#D9FFE8", "#0E7A45", 2, false);
    private static readonly PadLook Red = new("#FF4E5F", "#FFE0E3", "#8E1426", 3, false);
    private static readonly PadLook Blue = new("#4FB6FF", "#E0F2FF", "#124E8C", 1, true);

    private static void PaintPads(TextureStore store, SpriteLibrary sprites)
    {
        sprites.Add(Add(store, PadGreen, PadWidth, PadHeight, (c, w, h) => Pad(c, w, h, Green)));
        sprites.Add(Add(store, PadRed, PadWidth, PadHeight, (c, w, h) => Pad(c, w, h, Red)));
        sprites.Add(Add(store, PadBlue, PadWidth, PadHeight, (c, w, h) => Pad(c, w, h, Blue)));
    }

    private static void Pad(SKCanvas c, float w, float h, PadLook look)
    {
        // The mount sits in the lower third; the chevrons stand above it in a beam of light.
        var mount = new SKRect(w * 0.05f, h * 0.64f, w * 0.95f, h * 0.96f);
        // Half the mount's height, 0.16 of the canvas height, which gives it round ends; the beam,
        // lip and bolts are placed by it too.
        var r = mount.Height / 2f;
        using (var beam = ShapePainter.Fill(SKColors.White))
        {
            // Fades from the mount up to nothing at the canvas top; without stop positions the two
            // colours are spread evenly.
            beam.Shader = SKShader.CreateLinearGradient(new SKPoint(0, mount.Top), new SKPoint(0, 0),
                [Hex(look.Glow, 120), Hex(look.Glow, 0)], null, SKShaderTileMode.Clamp);
            // Narrows upwards to the middle 0.4 of the width. The lower edge reaches 2 into the
            // mount, which is drawn later and hides the seam.
            c.DrawPath(Polygon(new(mount.Left + r, mount.Top + 2f), new(w * 0.3f, 0), new(w * 0.7f, 0), new(mount.Right - r, mount.Top + 2f)), beam);
        }
        // Drawn before the mount, so only the part spilling over its top edge remains visible.
        using (var glow = ShapePainter.Fill(Hex(look.Glow, 120)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.07f);
            c.DrawRoundRect(new SKRect(mount.Left + r, mount.Top - h * 0.06f, mount.Right - r, mount.Top + h * 0.08f), r, r, glow);
        }
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, mount.Top), new SKPoint(0, mount.Bottom),
                [Hex("#4A5166"), Hex("#262B3A"), Hex("#161A25")], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(mount, r, r, fill);
        }
        using (var rim = ShapePainter.Stroke(Hex("#0B0D14", 220), 1.5f))
            c.DrawRoundRect(Inset(mount, 0.75f), r, r, rim);

        // The lit lip along the top of the mount.
        var lip = new SKRect(mount.Left + r * 0.6f, mount.Top + mount.Height * 0.12f, mount.Right - r * 0.6f, mount.Top + mount.Height * 0.42f);
        using (var lit = ShapePainter.Fill(SKColors.White))
        {
            // Runs sideways, brightest in the middle and partly transparent at the ends.
            lit.Shader = SKShader.CreateLinearGradient(new SKPoint(lip.Left, 0), new SKPoint(lip.Right, 0),
                [Hex(look.Glow, 160), Hex(look.Core), Hex(look.Glow, 160)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(lip, lip.Height / 2f, lip.Height / 2f, lit);
        }
        // Bolts at the ends of the mount.
        using (var bolt = ShapePainter.Fill(Hex("#8C93A8")))
        {
            c.DrawCircle(mount.Left + r, mount.MidY + mount.Height * 0.12f, r * 0.28f, bolt);
            c.DrawCircle(mount.Right - r, mount.MidY + mount.Height * 0.12f, r * 0.28f, bolt);
        }

        // The emblem's tip comes to 0.28 + 0.95 * 0.26 = 0.527 heights, so the shield pad's
        // chevron starts just below it, at 0.54.
        if (look.Shield) ShieldEmblem(c, new SKPoint(w / 2f, h * 0.28f), h * 0.26f, look);
        var top = look.Shield ? h * 0.54f : h * 0.1f;
        var drop = h * 0.17f;
        // The last tip's height, set so that its arms end at 0.58, above the mount at 0.64. Green
        // gets tips at 0.1 and 0.41, red at 0.1, 0.255 and 0.41.
        var bottom = h * 0.58f - drop;
        // A single chevron has no spacing; dividing by zero here would make its position NaN.
        var step = look.Chevrons == 1 ? 0f : (bottom - top) / (look.Chevrons - 1);
        for (var i = 0; i < look.Chevrons; i++)
        {
            // The upper chevrons are brighter: the eye reads them as where the ball goes.
            Chevron(c, w / 2f, top + i * step, w * 0.21f, drop, h * 0.1f, look, (byte)(255 - i * 45));
        }
    }

    /// <summary>
    /// Strokes one upward pointing path three times, widest first: blurred glow, dark edge, bright
    /// core. Each narrower stroke leaves a border of the one before, so the order matters. tipY is
    /// the path's top; the arms end drop below it.
    /// </summary>
    private static void Chevron(SKCanvas c, float cx, float tipY, float halfWidth, float drop, float stroke, PadLook look, byte alpha)
    {
        using var path = new SKPath();
        path.MoveTo(cx - halfWidth, tipY + drop);
        path.LineTo(cx, tipY);
        path.LineTo(cx + halfWidth, tipY + drop);
        // The glow gets 0.7 of the chevron's alpha, so it dims along with the other strokes.
        using (var glow = ShapePainter.Stroke(Hex(look.Glow, (byte)(alpha * 0.7f)), stroke * 2.2f))
        {
            glow.StrokeCap = SKStrokeCap.Round;
            glow.StrokeJoin = SKStrokeJoin.Round;
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, stroke * 0.8f);
            c.DrawPath(path, glow);
        }
        using (var edge = ShapePainter.Stroke(Hex(look.Shade, alpha), stroke * 1.5f))
        {
            edge.StrokeCap = SKStrokeCap.Round;
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, edge);
        }
        using var core = ShapePainter.Stroke(Hex(look.Core, alpha), stroke * 0.8f);
        core.StrokeCap = SKStrokeCap.Round;
        core.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, core);
    }

    /// <summary>A small heater shield above the shield pad's chevron, with a bright stripe down its middle.</summary>
    private static void ShieldEmblem(SKCanvas c, SKPoint centre, float size, PadLook look)
    {
        using var shield = new SKPath();
        // Half the shield's width; all other measures also scale with size, so the emblem can be
        // resized by that one number.
        var half = size * 0.85f;
        var top = centre.Y - size * 0.8f;
        var tip = centre.Y + size * 0.95f;
        shield.MoveTo(centre.X - half, top);
        shield.QuadTo(centre.X, top - size * 0.25f, centre.X + half, top);
        // The right side down to the tip; the next curve climbs back with mirrored control points,
        // so change both or the shield turns lopsided.
        shield.CubicTo(centre.X + half, centre.Y + size * 0.2f, centre.X + half * 0.6f, centre.Y + size * 0.65f, centre.X, tip);
        shield.CubicTo(centre.X - half * 0.6f, centre.Y + size * 0.65f, centre.X - half, centre.Y + size * 0.2f, centre.X - half, top);
        shield.Close();
        using (var glow = ShapePainter.Fill(Hex(look.Glow, 160)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.22f);
            c.DrawPath(shield, glow);
        }
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            // Runs from the upper left corner to the lower right, pale to dark, as if lit from
            // above.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(centre.X - half, top), new SKPoint(centre.X + half, tip),
                [Hex(look.Core), Hex(look.Glow), Hex(look.Shade)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(shield, fill);
        }
        using (var stripe = ShapePainter.Stroke(SKColors.White.WithAlpha(210), size * 0.16f))
        {
            stripe.StrokeCap = SKStrokeCap.Round;
            // Ends 0.35 sizes above the tip, where the narrowing shield still has room for the
            // stripe and its round cap.
            c.DrawLine(centre.X, top + size * 0.05f, centre.X, tip - size * 0.35f, stripe);
        }
        // Drawn last, so the outline lies cleanly over the fill's border and the inner part of the
        // glow.
        using var edge = ShapePainter.Stroke(Hex(look.Shade, 240), size * 0.12f);
        edge.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(shield, edge);
    }
}
