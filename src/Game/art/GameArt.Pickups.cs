/*
 * Draws the super note, the electric orb and the poison flask as vector shapes and puts them into
 * the sprite library. Paint calls PaintPickups, which hands one painter per pickup to Add; Add
 * turns the world size into whole pixels and calls the painter with a canvas and that pixel size.
 * The painters place their shapes by fractions of w and h, so a picture follows its size
 * constants. Each one paints from back to front, with a blurred glow first, then the body, its
 * dark edge and the highlights, so the order of the blocks decides what stays visible.
 */
using SkiaSharp;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

// Pickups that change the ball's state: the golden super note, the electric
// orb and the poison flask. Each carries its own colours and a soft glow, so it
// reads against every theme's sky.
public static partial class GameArt
{
    /// <summary>
    /// These names also decide texture reuse in the store, so two different pictures must not share
    /// one.
    /// </summary>
    public const string SuperNoteSprite = "super-note", ElectricOrb = "electric-orb", PoisonFlask = "poison-flask";

    /// <summary>
    /// World units, which Add multiplies by 128 and rounds: the note becomes 141 pixels square, the
    /// orb 102 pixels square and the flask 90 by 115.
    /// </summary>
    public const float SuperNoteSize = 1.1f, ElectricOrbSize = 0.8f, PoisonWidth = 0.7f, PoisonHeight = 0.9f;

    private static void PaintPickups(TextureStore store, SpriteLibrary sprites)
    {
        sprites.Add(Add(store, SuperNoteSprite, SuperNoteSize, SuperNoteSize, Note));
        sprites.Add(Add(store, ElectricOrb, ElectricOrbSize, ElectricOrbSize, Orb));
        sprites.Add(Add(store, PoisonFlask, PoisonWidth, PoisonHeight, Flask));
    }

    /// <summary>Two beamed eighth notes in gold, with a warm glow and a sparkle.</summary>
    private static void Note(SKCanvas c, float w, float h)
    {
        var stem = w * 0.095f;
        var headRx = w * 0.17f;
        var headRy = h * 0.125f;
        var leftHead = new SKPoint(w * 0.28f, h * 0.76f);
        var rightHead = new SKPoint(w * 0.72f, h * 0.66f);
        // This is the stem's right edge. At 0.85 of the head's radius it falls inside the head, so
        // the two join without a gap; for w = 141 the left one lies at about 59.9, and the stem
        // reaches 13.4 pixels to its left.
        var leftStemX = leftHead.X + headRx * 0.85f;
        var rightStemX = rightHead.X + headRx * 0.85f;
        // Collects the overlapping pieces that Simplify merges below. If Simplify gives null, a
        // copy stands in for the merged shape, so the two using declarations never dispose the
        // same path.
        using var parts = new SKPath();
        AddHead(parts, leftHead, headRx, headRy);
        AddHead(parts, rightHead, headRx, headRy);
        // Each stem overlaps the beam at its top and ends just above the head's centre, so the
        // merged glyph is a single connected shape.
        parts.AddRect(new SKRect(leftStemX - stem, h * 0.22f, leftStemX, leftHead.Y - headRy * 0.2f));
        parts.AddRect(new SKRect(rightStemX - stem, h * 0.1f, rightStemX, rightHead.Y - headRy * 0.2f));
        // The beam, thick and slanted like the heads.
        parts.AddPoly([new(leftStemX - stem, h * 0.2f), new(rightStemX, h * 0.08f), new(rightStemX, h * 0.23f), new(leftStemX - stem, h * 0.35f)]);
        // One outline for the whole glyph, so the edge does not cross where the parts meet.
        using var shape = parts.Simplify() ?? new SKPath(parts);

        using (var glow = ShapePainter.Fill(Hex("#FFC94A", 170)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.07f);
            c.DrawPath(shape, glow);
        }
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            // With a shader set, only the paint's alpha still counts, so white simply means full
            // strength. The gradient's axis leans to the right, and Clamp carries the end colours
            // on past it.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.1f), new SKPoint(w * 0.3f, h * 0.9f),
                [Hex("#FFF6C9"), Hex("#FFD24A"), Hex("#E08A12")], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(shape, fill);
        }
        // The stroke is centred on the outline and comes after the fill, or the fill would hide
        // its inner half.
        using (var edge = ShapePainter.Stroke(Hex("#8A4B06", 230), w * 0.022f))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(shape, edge);
        }
        Sparkle(c, new SKPoint(w * 0.25f, h * 0.7f), w * 0.07f);
        Sparkle(c, new SKPoint(w * 0.86f, h * 0.2f), w * 0.09f);
    }

    /// <summary>
    /// Adds an ellipse tilted by 20 degrees, its right side raised. The tilt is applied to a
    /// temporary path because Transform moves everything in a path, and would turn the pieces
    /// already collected too.
    /// </summary>
    private static void AddHead(SKPath path, SKPoint centre, float rx, float ry)
    {
        using var head = new SKPath();
        head.AddOval(new SKRect(centre.X - rx, centre.Y - ry, centre.X + rx, centre.Y + ry));
        head.Transform(SKMatrix.CreateRotationDegrees(-20f, centre.X, centre.Y));
        path.AddPath(head);
    }

    /// <summary>A glassy cyan orb with a yellow lightning bolt inside.</summary>
    private static void Orb(SKCanvas c, float w, float h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // The radius leaves a tenth of the width free on each side for the halo. At w = 102 the
        // orb has a radius of 40.8 and the halo about 44, with the picture's edge at 51.
        var r = w * 0.4f;
        using (var halo = ShapePainter.Fill(Hex("#6FE8FF", 130)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.05f);
            c.DrawCircle(centre, r * 1.08f, halo);
        }
        using (var glass = ShapePainter.Fill(SKColors.White))
        {
            // The gradient's centre sits up and to the left, like a lit spot. The orb's far rim is
            // about 1.46 r away from it, past the gradient's 1.35 r, so Clamp keeps that rim in
            // the darkest blue.
            glass.Shader = SKShader.CreateRadialGradient(new SKPoint(centre.X - r * 0.3f, centre.Y - r * 0.35f), r * 1.35f,
                [Hex("#E6FBFF"), Hex("#4CC9F0"), Hex("#1B4F9C")], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(centre, r, glass);
        }
        using (var ring = ShapePainter.Stroke(Hex("#0E2F66", 220), w * 0.03f))
            c.DrawCircle(centre, r, ring);

        // One path serves the bolt's glow, fill and edge, so the three stay aligned when a corner
        // moves.
        using var bolt = Polygon(
            new(w * 0.56f, h * 0.16f), new(w * 0.32f, h * 0.54f), new(w * 0.48f, h * 0.54f),
            new(w * 0.42f, h * 0.86f), new(w * 0.7f, h * 0.44f), new(w * 0.53f, h * 0.44f));
        using (var glow = ShapePainter.Fill(Hex("#FFF27A", 200)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.035f);
            c.DrawPath(bolt, glow);
        }
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            // The gradient starts and ends at the bolt's own top and bottom, 0.16 h and 0.86 h;
            // move them together with the corners above.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.16f), new SKPoint(0, h * 0.86f),
                [Hex("#FFFFFF"), Hex("#FFE94A"), Hex("#FFB020")], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(bolt, fill);
        }
        using (var edge = ShapePainter.Stroke(Hex("#8A5A00", 230), w * 0.02f))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(bolt, edge);
        }
        // The glass's highlight, over the bolt.
        using var shine = ShapePainter.Fill(SKColors.White.WithAlpha(150));
        c.DrawOval(new SKRect(centre.X - r * 0.62f, centre.Y - r * 0.78f, centre.X - r * 0.05f, centre.Y - r * 0.42f), shine);
    }

    /// <summary>A round-bellied flask of bubbling green poison with a cork.</summary>
    private static void Flask(SKCanvas c, float w, float h)
    {
        var belly = new SKPoint(w / 2f, h * 0.62f);
        // The radius comes from the width but the centre's height from h, so the belly stays above
        // the lower edge only while w is no larger than h.
        var r = w * 0.38f;
        var neck = new SKRect(w * 0.38f, h * 0.14f, w * 0.62f, h * 0.4f);
        // The circle and the neck overlap in one path and are filled in one go, so the translucent
        // glass does not get denser where they meet.
        using var glass = new SKPath();
        glass.AddCircle(belly.X, belly.Y, r);
        glass.AddRoundRect(neck, w * 0.04f, w * 0.04f);
        using (var halo = ShapePainter.Fill(Hex("#7CFF5A", 110)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.06f);
            c.DrawPath(glass, halo);
        }
        using (var fill = ShapePainter.Fill(Hex("#E9FFE6", 120)))
            c.DrawPath(glass, fill);

        // The liquid fills the belly below a wavy surface.
        c.Save();
        // The clip is slightly smaller than the belly, which leaves a thin rim of glass around the
        // liquid and the bubbles.
        using (var clip = new SKPath())
        {
            clip.AddCircle(belly.X, belly.Y, r - w * 0.03f);
            c.ClipPath(clip, antialias: true);
        }
        using (var liquid = new SKPath())
        {
            // The surface lies a quarter radius above the belly's centre, at about 62.7 for a 90
            // by 115 picture. The liquid is drawn across the full width down to the bottom, and
            // the clip gives it its round shape.
            var surface = belly.Y - r * 0.25f;
            liquid.MoveTo(0, surface);
            liquid.CubicTo(w * 0.3f, surface - h * 0.05f, w * 0.6f, surface + h * 0.05f, w, surface - h * 0.01f);
            liquid.LineTo(w, h);
            liquid.LineTo(0, h);
            liquid.Close();
            using var green = ShapePainter.Fill(SKColors.White);
            green.Shader = SKShader.CreateLinearGradient(new SKPoint(0, surface), new SKPoint(0, belly.Y + r),
                [Hex("#B6FF6A"), Hex("#41D83A"), Hex("#137A2A")], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(liquid, green);
        }
        using (var bubble = ShapePainter.Stroke(Hex("#EFFFD9", 220), w * 0.025f))
        {
            c.DrawCircle(w * 0.4f, h * 0.7f, w * 0.06f, bubble);
            c.DrawCircle(w * 0.6f, h * 0.78f, w * 0.04f, bubble);
            c.DrawCircle(w * 0.55f, h * 0.62f, w * 0.035f, bubble);
        }
        // The clip has to end here, because the edge, neck and cork below lie wholly or partly
        // outside it.
        c.Restore();

        using (var edge = ShapePainter.Stroke(Hex("#1C4A26", 230), w * 0.035f))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawCircle(belly.X, belly.Y, r, edge);
            c.DrawRoundRect(neck, w * 0.04f, w * 0.04f, edge);
        }
        // Drawn after the neck's edge so that the cork covers the neck's top rim. Its rectangle is
        // repeated for the cork's edge below, and the two must change together.
        using (var cork = ShapePainter.Fill(Hex("#B07A45")))
            c.DrawRoundRect(new SKRect(w * 0.35f, h * 0.04f, w * 0.65f, h * 0.17f), w * 0.05f, w * 0.05f, cork);
        using (var corkEdge = ShapePainter.Stroke(Hex("#5C3A1A", 230), w * 0.025f))
            c.DrawRoundRect(new SKRect(w * 0.35f, h * 0.04f, w * 0.65f, h * 0.17f), w * 0.05f, w * 0.05f, corkEdge);
        using var shine = ShapePainter.Fill(SKColors.White.WithAlpha(170));
        c.DrawOval(new SKRect(belly.X - r * 0.7f, belly.Y - r * 0.72f, belly.X - r * 0.25f, belly.Y - r * 0.35f), shine);
    }
}
