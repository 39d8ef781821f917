/*
 * Turns drawing routines into named sprites sized in world units, with Paint as the way in. For
 * each sprite Paint calls Add, which works out the pixel size and has ShapePainter run the
 * painter, and then puts the result into the library. After its own sprites it passes the same
 * store and library to the methods that paint pads, hazards, pickups, movers and particles.
 * Painters all take a canvas with a width and height in pixels, which lets one routine serve
 * several sprites: Glow paints two of them, and Spikes paints both wall traps, one through
 * Mirrored. Small helpers such as Polygon, Hex and Inset are shared by the painters.
 */
using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

/// <summary>
/// Paints the game's sprites into the engine's texture store at start and
/// names them for the templates. Plain platforms are painted near white so a
/// renderer's colour (the colour theme) tints them; pickups and hazards carry
/// their own colours. Sprites are as large in world units as their colliders.
/// The level elements' pictures are in the other parts of this class: pads,
/// hazards, pickups and the small pictures particles are drawn with.
/// </summary>
public static partial class GameArt
{
    /// <summary>Texture pixels per world unit: sharp at the default 540×960 view of 11.25 units across.</summary>
    public const int PixelsPerUnit = 128;

    /// <summary>
    /// All plain bars have this height, which gives 46 pixels of texture.
    /// </summary>
    public const float PlatformHeight = 0.36f;

    /// <summary>The widths of plain platform bars, in world units.</summary>
    public static readonly float[] PlatformWidths = [1.1f, 1.5f, 2.0f, 2.3f, 3.2f];

    /// <summary>
    /// Sprites are found by these names, so wherever a name is written out as text it has to change
    /// along with the constant.
    /// </summary>
    public const string Diamond = "diamond";
    public const string WallTrapRight = "wall-trap-right";
    public const string WallTrapLeft = "wall-trap-left";
    public const string EndPlatform = "end-platform";
    public const string EndFlag = "end-flag";
    public const string EndGlow = "end-glow";
    public const string SoftGlow = "glow-soft";

    /// <summary>The trap's picture is wider than the 0.34 units between its centre and the wall:
    /// its pivot keeps the mount flush with the wall and the spikes reach into the column.</summary>
    public const float WallTrapWidth = 0.6f, WallTrapHeight = 2.6f, WallTrapCentreToWall = 0.17f;
    /// <summary>
    /// The picture comes to 640 by 64 pixels.
    /// </summary>
    public const float EndPlatformWidth = 5f, EndPlatformHeight = 0.5f;

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 2 gives "platform-2.0",
    /// where some locales would write a comma. Only one decimal survives, so widths such as 1.5 and
    /// 1.54 would end up with the same name.
    /// </summary>
    public static string PlatformSprite(float width) => $"platform-{width.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>Paints every sprite (a texture already in the store is reused) and returns them by name.</summary>
    public static SpriteLibrary Paint(TextureStore store, SpriteLibrary? into = null)
    {
        // A library passed in is filled and returned itself; a new one is made only for null.
        var sprites = into ?? new SpriteLibrary();
        foreach (var w in PlatformWidths)
            sprites.Add(Add(store, PlatformSprite(w), w, PlatformHeight, PlatformBar));
        sprites.Add(Add(store, Diamond, 0.7f, 0.7f, DiamondGem));
        // The pivot is a fraction of the picture's width: 1 - 0.17 / 0.6 is about 0.717. That
        // leaves 0.17 units to the right of the trap's centre, up to the wall, and 0.43 units to
        // the left for the spikes.
        var wallPivot = 1f - WallTrapCentreToWall / WallTrapWidth;
        sprites.Add(Add(store, WallTrapRight, WallTrapWidth, WallTrapHeight, Spikes) with { Pivot = new(wallPivot, 0.5f) });
        // The same spikes flipped, so the pivot is flipped as well, to about 0.283. Changing only
        // one of the two would move the mount off the wall.
        sprites.Add(Add(store, WallTrapLeft, WallTrapWidth, WallTrapHeight, (c, w, h) => Mirrored(c, w, h, Spikes)) with { Pivot = new(1f - wallPivot, 0.5f) });
        sprites.Add(Add(store, EndPlatform, EndPlatformWidth, EndPlatformHeight, GoldBar));
        sprites.Add(Add(store, EndFlag, 1.0f, 1.6f, Flag));
        // Both glows use one painter, which fits its gradient to the picture's proportions, here 2
        // to 1 and below 1 to 1.
        sprites.Add(Add(store, EndGlow, 6f, 3f, Glow));
        sprites.Add(Add(store, SoftGlow, 1f, 1f, Glow));
        PaintPads(store, sprites);
        PaintHazards(store, sprites);
        PaintPickups(store, sprites);
        PaintMovers(store, sprites);
        PaintParticles(store, sprites);
        return sprites;
    }

    /// <summary>
    /// Makes the sprite but does not put it into a library; the callers do that. The painter
    /// receives the rounded pixel size rather than the exact product, so its shapes line up with
    /// the texture's real edges. As a texture already in the store is reused by name, a painter is
    /// not run again for a name the store holds.
    /// </summary>
    private static Sprite Add(TextureStore store, string name, float worldWidth, float worldHeight, Action<SKCanvas, float, float> paint)
    {
        // Sizes are rounded to whole pixels and kept at 2 or more, so a painter can divide by w or
        // h. For example, 0.36 units give 46.08 and so 46 pixels, while 0.005 units would give 1
        // and be raised to 2.
        var w = Math.Max(2, (int)MathF.Round(worldWidth * PixelsPerUnit));
        var h = Math.Max(2, (int)MathF.Round(worldHeight * PixelsPerUnit));
        return ShapePainter.AddSharedSprite(store, name, w, h, worldWidth, worldHeight, c => paint(c, w, h));
    }

    /// <summary>
    /// The alpha argument replaces any alpha in the text, and without it the colour is opaque.
    /// Parse throws on text that is not a colour.
    /// </summary>
    private static SKColor Hex(string hex, byte alpha = 255) => SKColor.Parse(hex).WithAlpha(alpha);

    /// <summary>A pill-shaped bar: light top, shaded underside, a soft highlight stripe.</summary>
    private static void PlatformBar(SKCanvas c, float w, float h)
    {
        // One pixel stays free all round for the smoothed edge. Half the body's height as the
        // radius makes the ends semicircles: a 46 pixel picture has a body of 44 and a radius of
        // 22.
        var body = new SKRect(1, 1, w - 1, h - 1);
        var r = body.Height / 2f;
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                [Hex("#FFFFFF"), Hex("#F3F3F6"), Hex("#C4C8D6")], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(body, r, r, fill);
        }
        // Insetting by half the line's width puts the line's outer side on the body's edge. The
        // radius is then a little too large for the smaller rectangle, and Skia scales it down to
        // fit.
        using (var rim = ShapePainter.Stroke(Hex("#7C8197", 120), 1.5f))
            c.DrawRoundRect(Inset(body, 0.75f), r, r, rim);

        // The stripe covers the band from 16% to 42% of the body's height and stops short of both
        // round ends.
        var stripe = new SKRect(body.Left + r * 0.7f, body.Top + body.Height * 0.16f, body.Right - r * 0.7f, body.Top + body.Height * 0.42f);
        using var shine = ShapePainter.Fill(SKColors.White);
        // Runs sideways: transparent at both tips and at full strength from a quarter to three
        // quarters of the length, so the stripe has no hard ends.
        shine.Shader = SKShader.CreateLinearGradient(new SKPoint(stripe.Left, 0), new SKPoint(stripe.Right, 0),
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(0)],
            [0f, 0.25f, 0.75f, 1f], SKShaderTileMode.Clamp);
        shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        c.DrawRoundRect(stripe, stripe.Height / 2f, stripe.Height / 2f, shine);
    }

    /// <summary>A cut gem in cyan facets with a glow behind it and a sparkle.</summary>
    internal static void DiamondGem(SKCanvas c, float w, float h)
    {
        // Lets the corners below be written as fractions from 0 to 1 of the picture. UiArt paints
        // its own diamond picture with this method at another size, so a change here shows in
        // both.
        SKPoint P(float x, float y) => new(x * w, y * h);
        var tl = P(0.3f, 0.2f); var tr = P(0.7f, 0.2f);
        var gl = P(0.1f, 0.4f); var gr = P(0.9f, 0.4f);
        // These two lie inside the outline, on the line from gl to gr, and are where the facets
        // meet; the other five corners form the outline.
        var ml = P(0.38f, 0.4f); var mr = P(0.62f, 0.4f);
        var tip = P(0.5f, 0.9f);

        using (var halo = ShapePainter.Fill(Hex("#7FE6FF", 150)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.06f);
            c.DrawPath(Polygon(tl, tr, gr, tip, gl), halo);
        }
        // The six facets share their corners and together cover the outline exactly. When a corner
        // moves they all follow, but a new corner needs the facet lists changed too.
        Facet(c, "#8AEBFF", gl, tl, ml);
        Facet(c, "#C4F7FF", tl, tr, mr, ml);
        Facet(c, "#5DD2F7", tr, gr, mr);
        Facet(c, "#34B4E6", gl, ml, tip);
        Facet(c, "#57C9F2", ml, mr, tip);
        Facet(c, "#1F8CCB", mr, gr, tip);
        // Comes after the facets, since they would cover the inner half of the line.
        using (var edge = ShapePainter.Stroke(Hex("#0E5A93", 190), w * 0.025f))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(Polygon(tl, tr, gr, tip, gl), edge);
        }
        Sparkle(c, P(0.36f, 0.28f), w * 0.13f);
    }

    /// <summary>
    /// Fills one flat-coloured polygon; the points must be listed in order around it, or its sides
    /// cross.
    /// </summary>
    private static void Facet(SKCanvas c, string colour, params SKPoint[] points)
    {
        using var p = ShapePainter.Fill(Hex(colour));
        c.DrawPath(Polygon(points), p);
    }

    /// <summary>
    /// A four-pointed star made of eight corners that alternate between long tips and a tight inner
    /// square. With size 10 the tips lie 10 pixels from the centre and the inner corners 1.8 pixels
    /// away along each axis.
    /// </summary>
    private static void Sparkle(SKCanvas c, SKPoint at, float size)
    {
        var t = size * 0.18f;
        using var p = ShapePainter.Fill(SKColors.White.WithAlpha(235));
        c.DrawPath(Polygon(new(at.X, at.Y - size), new(at.X + t, at.Y - t), new(at.X + size, at.Y), new(at.X + t, at.Y + t),
            new(at.X, at.Y + size), new(at.X - t, at.Y + t), new(at.X - size, at.Y), new(at.X - t, at.Y - t)), p);
    }

    /// <summary>
    /// Flips about the vertical middle line, so x becomes w - x: in a 77 pixel wide picture the
    /// mount's edge at 61.6 moves to 15.4. Save and Restore keep the flip from affecting later
    /// drawing.
    /// </summary>
    private static void Mirrored(SKCanvas c, float w, float h, Action<SKCanvas, float, float> paint)
    {
        c.Save();
        c.Scale(-1f, 1f, w / 2f, 0f);
        paint(c, w, h);
        c.Restore();
    }

    /// <summary>A wall mount on the right with spikes pointing left, into the column.</summary>
    private static void Spikes(SKCanvas c, float w, float h)
    {
        var baseX = w * 0.8f;
        const int count = 6;
        // Two pixels stay free at each end. A height of 333 gives six steps of about 54.8 pixels.
        var step = (h - 4f) / count;
        using var spikeFill = ShapePainter.Fill(SKColors.White);
        // The gradient runs from the mount towards the left, so the spikes are darkest at their
        // base and palest at the tip.
        spikeFill.Shader = SKShader.CreateLinearGradient(new SKPoint(baseX, 0), new SKPoint(0, 0),
            [Hex("#E8344F"), Hex("#FF7A8C"), Hex("#FFD6DC")], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        using var spikeEdge = ShapePainter.Stroke(Hex("#8E1B31", 220), 1.5f);
        spikeEdge.StrokeJoin = SKStrokeJoin.Round;
        for (var i = 0; i < count; i++)
        {
            var top = 2f + i * step;
            // The base reaches one pixel under the mount, which is painted later and hides the
            // seam.
            var spike = Polygon(new(baseX + 1f, top), new(w * 0.05f, top + step / 2f), new(baseX + 1f, top + step));
            c.DrawPath(spike, spikeFill);
            c.DrawPath(spike, spikeEdge);
        }

        var mount = new SKRect(baseX, 1f, w - 1f, h - 1f);
        using var mountFill = ShapePainter.Fill(SKColors.White);
        // With null for the positions, the colours are spread evenly, here from one side to the
        // other.
        mountFill.Shader = SKShader.CreateLinearGradient(new SKPoint(mount.Left, 0), new SKPoint(mount.Right, 0),
            [Hex("#4A3762"), Hex("#2B1F3D")], null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(mount, mount.Width * 0.45f, mount.Width * 0.45f, mountFill);
        using var mountEdge = ShapePainter.Stroke(Hex("#160F22", 200), 1.2f);
        c.DrawRoundRect(Inset(mount, 0.6f), mount.Width * 0.45f, mount.Width * 0.45f, mountEdge);
    }

    /// <summary>The end platform: a golden bar with a warm highlight.</summary>
    private static void GoldBar(SKCanvas c, float w, float h)
    {
        // Built like PlatformBar, but with its own gold colours and a stripe of one even white.
        var body = new SKRect(1, 1, w - 1, h - 1);
        var r = body.Height / 2f;
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                [Hex("#FFF3C2"), Hex("#FFD15C"), Hex("#E39A1E")], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(body, r, r, fill);
        }
        using (var rim = ShapePainter.Stroke(Hex("#9C5F12", 200), 2f))
            c.DrawRoundRect(Inset(body, 1f), r, r, rim);
        var stripe = new SKRect(body.Left + r, body.Top + body.Height * 0.15f, body.Right - r, body.Top + body.Height * 0.38f);
        using var shine = ShapePainter.Fill(SKColors.White.WithAlpha(200));
        shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        c.DrawRoundRect(stripe, stripe.Height / 2f, stripe.Height / 2f, shine);
    }

    /// <summary>A pennant on a pole, waving to the right, with a star.</summary>
    private static void Flag(SKCanvas c, float w, float h)
    {
        // The pole, the knob and the cloth are all placed from this x. The cloth comes after the
        // pole, so it covers the pole's right half where they meet.
        var poleX = w * 0.14f;
        using (var pole = ShapePainter.Fill(Hex("#F4F1EA")))
        {
            c.DrawRoundRect(new SKRect(poleX - w * 0.035f, h * 0.06f, poleX + w * 0.035f, h - 1f), w * 0.03f, w * 0.03f, pole);
        }
        using (var poleEdge = ShapePainter.Stroke(Hex("#6E6A78", 200), 1.5f))
            c.DrawRoundRect(new SKRect(poleX - w * 0.035f, h * 0.06f, poleX + w * 0.035f, h - 1f), w * 0.03f, w * 0.03f, poleEdge);
        using (var knob = ShapePainter.Fill(Hex("#FFD15C")))
            c.DrawCircle(poleX, h * 0.06f, w * 0.06f, knob);

        using var cloth = new SKPath();
        var top = h * 0.1f;
        var bottom = h * 0.52f;
        // Goes along the waving top edge, in to the notch at 0.74 w, out to the lower tip and back
        // along the bottom; Close adds the side at the pole.
        cloth.MoveTo(poleX, top);
        cloth.CubicTo(w * 0.45f, top - h * 0.05f, w * 0.65f, top + h * 0.06f, w * 0.96f, top + h * 0.02f);
        cloth.LineTo(w * 0.74f, (top + bottom) / 2f);
        cloth.LineTo(w * 0.96f, bottom - h * 0.02f);
        cloth.CubicTo(w * 0.65f, bottom + h * 0.02f, w * 0.45f, bottom - h * 0.08f, poleX, bottom);
        cloth.Close();
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(poleX, 0), new SKPoint(w, 0),
                [Hex("#FF5E6C"), Hex("#FF9A76")], null, SKShaderTileMode.Clamp);
            c.DrawPath(cloth, fill);
        }
        using (var edge = ShapePainter.Stroke(Hex("#A8303E", 210), 1.5f))
            c.DrawPath(cloth, edge);
        Star(c, new SKPoint(w * 0.45f, (top + bottom) / 2f), w * 0.13f);
    }

    private static void Star(SKCanvas c, SKPoint centre, float radius)
    {
        // Ten corners, 36 degrees apart, alternate between the full radius and 45% of it. The
        // first angle is -90 degrees, which points up because y grows downwards.
        var points = new SKPoint[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = new SKPoint(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
        }
        using var p = ShapePainter.Fill(SKColors.White.WithAlpha(240));
        c.DrawPath(Polygon(points), p);
    }

    /// <summary>A soft elliptical glow, white in the middle, for additive drawing.</summary>
    private static void Glow(SKCanvas c, float w, float h)
    {
        using var p = ShapePainter.Fill(SKColors.White);
        // The gradient is a circle of radius w / 2, squeezed by h / w about the centre into an
        // ellipse that touches all four sides. At 768 by 384 the factor is 0.5, so the glow fades
        // out 192 pixels above the centre, right at the edge, and the corners stay transparent.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f,
            [SKColors.White, SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp,
            SKMatrix.CreateScale(1f, h / w, w / 2f, h / 2f));
        c.DrawRect(new SKRect(0, 0, w, h), p);
    }

    /// <summary>
    /// Joins the points in the order given and closes the shape back to the first; the new path
    /// belongs to the caller.
    /// </summary>
    private static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }

    /// <summary>
    /// Takes the amount off every side, so the width and height each shrink by twice as much.
    /// </summary>
    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);
}
