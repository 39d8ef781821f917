/*
 * Draws the pictures for the screens and registers them under the names the screens use. Paint
 * wraps the store and the library in a local Add function, uses it for the basic shapes and the
 * logo, and then passes it on to PaintIcons and PaintLevelEnd. Fill, Stroke, Line and Rounded
 * prepare the paints, while Path and Star build the outlines. Most pictures are plain white so
 * that they can be tinted, but the diamond and the logo carry their own colours.
 */
using SkiaSharp;
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

/// <summary>
/// The screens' pictures, painted once per process one texture pixel per screen
/// pixel: white shapes that a UI image tints, drawn nine-sliced where they
/// frame panels and buttons ("ui-round" with a border of 22, "ui-pill" of 50),
/// and white line icons. Screens in data/scenes name them.
/// </summary>
public static partial class UiArt
{
    public const string Round = "ui-round", Pill = "ui-pill", Circle = "ui-circle";

    /// <summary>Paints every screen sprite (textures already in the store are reused) into <paramref name="into"/>.</summary>
    public static SpriteLibrary Paint(TextureStore store, SpriteLibrary? into = null)
    {
        var sprites = into ?? new SpriteLibrary();
        // The sprite's size is its pixel size, so one unit equals one texture pixel. The painter
        // gets the same numbers as floats.
        void Add(string name, int w, int h, Action<SKCanvas, float, float> paint) =>
            sprites.Add(ShapePainter.AddSharedSprite(store, name, w, h, w, h, c => paint(c, w, h)));

        // The half-pixel inset leaves room for the smoothed edge. The radius of 22 equals the
        // nine-slice border, so the whole curve stays in the corners that are not stretched;
        // change the two together.
        Add(Round, 64, 64, (c, w, h) => RoundRect(c, new SKRect(0.5f, 0.5f, w - 0.5f, h - 0.5f), 22f, SKColors.White));
        // A full circle is enough for a pill: with a border of 50 in a 100 pixel picture, each
        // corner slice holds a quarter circle and the stretching happens in the middle.
        Add(Pill, 100, 100, (c, w, h) => c.DrawCircle(w / 2f, h / 2f, w / 2f - 0.5f, Fill(SKColors.White)));
        Add(Circle, 128, 128, (c, w, h) => c.DrawCircle(w / 2f, h / 2f, w / 2f - 1f, Fill(SKColors.White)));
        // A five-pointed star reaches less far below its centre than above it, about 49 against 60
        // pixels here. Moving the centre down by 4 evens out the space: about 8 pixels above and
        // 11 below.
        Add("ui-star", 128, 128, (c, w, h) => c.DrawPath(Star(w / 2f, h / 2f + 4f, w * 0.47f, w * 0.2f), Rounded(Fill(SKColors.White), 10f)));
        Add("ui-star-outline", 128, 128, (c, w, h) =>
        {
            using var p = Stroke(SKColors.White, 7f);
            // The same corner radius as in the filled star, so that the two look alike. The star
            // itself is a little smaller, to leave room for half the line's width.
            p.PathEffect = SKPathEffect.CreateCorner(10f);
            c.DrawPath(Star(w / 2f, h / 2f + 4f, w * 0.44f, w * 0.19f), p);
        });
        // Already in colour, and painted by the same code as the diamond in the game.
        Add("ui-diamond", 96, 96, (c, w, h) => GameArt.DiamondGem(c, w, h));
        Add("ui-sparkle", 64, 64, (c, w, h) =>
        {
            // A round dot that fades evenly to nothing at the picture's edge, without points or
            // rays.
            using var p = Fill(SKColors.White);
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f,
                [SKColors.White, SKColors.White.WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(w / 2f, h / 2f, w / 2f, p);
        });
        Add("ui-logo", 360, 250, Logo);
        // A rounded outline nine-sliced like "ui-round" (border 22): the frame of a chosen tile.
        Add("ui-round-frame", 64, 64, (c, w, h) =>
        {
            // The rectangle is inset by half the line, so the frame's outer side touches the
            // picture's edge.
            using var p = Stroke(SKColors.White, 5f);
            c.DrawRoundRect(new SKRect(2.5f, 2.5f, w - 2.5f, h - 2.5f), 20f, 20f, p);
        });
        PaintIcons(Add);
        PaintLevelEnd(Add);
        return sprites;
    }

    private static void PaintIcons(Action<string, int, int, Action<SKCanvas, float, float>> add)
    {
        // The icons below use fixed coordinates on a 96 pixel square and ignore w and h, so
        // another value here would crop them or leave them off centre.
        const int S = 96;
        add("ui-icon-back", S, S, (c, w, h) =>
        {
            using var p = Line(11f);
            // Path leaves three points open, which gives an arrowhead without a back side.
            c.DrawPath(Path((58, 22), (32, 48), (58, 74)), p);
        });
        add("ui-icon-close", S, S, (c, w, h) =>
        {
            using var p = Line(10f);
            c.DrawLine(28, 28, 68, 68, p);
            c.DrawLine(68, 28, 28, 68, p);
        });
        add("ui-icon-gear", S, S, (c, w, h) =>
        {
            using var body = Fill(SKColors.White);
            var gear = new SKPath();
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                // Each tooth is laid out above the origin, from 40 to 22 pixels away, then turned
                // by a multiple of 45 degrees and only then moved to the middle. The disc of
                // radius 27 covers the inner ends of the teeth.
                var tooth = SKRect.Create(-7f, -40f, 14f, 18f);
                using var t = new SKPath();
                t.AddRoundRect(tooth, 3, 3);
                t.Transform(SKMatrix.CreateRotation(a) .PostConcat(SKMatrix.CreateTranslation(48, 48)));
                gear.AddPath(t);
            }
            gear.AddCircle(48, 48, 27);
            c.DrawPath(gear, body);
            // Clear erases what is there instead of painting over it, so the hole is transparent.
            // It must come after the gear.
            using var hole = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
            c.DrawCircle(48, 48, 11, hole);
        });
        add("ui-icon-music", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            c.DrawOval(new SKRect(18, 60, 42, 80), f);
            c.DrawOval(new SKRect(54, 52, 78, 72), f);
            using var stem = Line(7f);
            c.DrawLine(39, 70, 39, 22, stem);
            c.DrawLine(75, 62, 75, 14, stem);
            using var beam = Fill(SKColors.White);
            c.DrawPath(Path((36, 18), (78, 10), (78, 24), (36, 32)), beam);
        });
        add("ui-icon-sound", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            // Rounded sets the corner effect on f itself, so anything drawn with f after this
            // would be rounded too.
            c.DrawPath(Path((16, 38), (32, 38), (52, 20), (52, 76), (32, 58), (16, 58)), Rounded(f, 4f));
            using var wave = Line(7f);
            // From -50 degrees over 100, each arc is centred on the right-hand direction, away
            // from the speaker.
            c.DrawArc(new SKRect(44, 30, 72, 66), -50, 100, false, wave);
            c.DrawArc(new SKRect(46, 18, 88, 78), -50, 100, false, wave);
        });
        add("ui-icon-home", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            c.DrawPath(Path((48, 14), (84, 46), (74, 46), (74, 80), (56, 80), (56, 60), (40, 60), (40, 80), (22, 80), (22, 46), (12, 46)), Rounded(f, 4f));
        });
        add("ui-icon-pause", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(26, 20, 42, 76), 5, 5, f);
            c.DrawRoundRect(new SKRect(54, 20, 70, 76), 5, 5, f);
        });
        add("ui-icon-video", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(10, 26, 64, 70), 10, 10, f);
            c.DrawPath(Path((68, 42), (86, 30), (86, 66), (68, 54)), Rounded(f, 3f));
        });
        add("ui-icon-lock", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(20, 42, 76, 84), 9, 9, f);
            using var shackle = Line(9f);
            // The upper half of the oval, whose ends lie at y = 35. The two lines carry them down
            // to 44, just inside the body that starts at 42.
            c.DrawArc(new SKRect(30, 14, 66, 56), 180, 180, false, shackle);
            c.DrawLine(30, 35, 30, 44, shackle);
            c.DrawLine(66, 35, 66, 44, shackle);
        });
        add("ui-icon-chest", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            // The lid's curve over a box, with the clasp cut out so the tint shows the gap.
            c.DrawRoundRect(new SKRect(12, 44, 84, 82), 7, 7, f);
            using (var lid = new SKPath())
            {
                lid.MoveTo(12, 40);
                lid.CubicTo(12, 14, 84, 14, 84, 40);
                lid.Close();
                c.DrawPath(lid, f);
            }
            // Clear makes these areas transparent whatever the paint's colour. Both cuts must
            // follow the box and the lid, or they would erase nothing. The strip from 40 to 45
            // separates the lid from the box and also trims the box's top pixel.
            using var clear = Fill(SKColors.Transparent);
            clear.BlendMode = SKBlendMode.Clear;
            c.DrawRect(new SKRect(12, 40, 84, 45), clear);
            c.DrawRoundRect(new SKRect(40, 36, 56, 58), 4, 4, clear);
        });
        add("ui-icon-globe", S, S, (c, w, h) =>
        {
            using var p = Line(6f);
            c.DrawCircle(48, 48, 34, p);
            // The oval has the circle's top and bottom, 14 and 82, so the curves meet at the
            // poles.
            c.DrawOval(new SKRect(32, 14, 64, 82), p);
            c.DrawLine(14, 48, 82, 48, p);
            c.DrawLine(48, 14, 48, 82, p);
        });
        add("ui-icon-star", S, S, (c, w, h) => c.DrawPath(Star(48, 51, 40, 17), Rounded(Fill(SKColors.White), 6f)));
        add("ui-icon-trophy", S, S, (c, w, h) =>
        {
            using var f = Fill(SKColors.White);
            // The corner effect stays on f, so the stem and the foot drawn next pass through it as
            // well.
            c.DrawPath(Path((26, 14), (70, 14), (68, 42), (56, 56), (40, 56), (28, 42)), Rounded(f, 6f));
            c.DrawRect(new SKRect(43, 54, 53, 70), f);
            c.DrawRoundRect(new SKRect(30, 70, 66, 82), 4, 4, f);
            using var handle = Line(6f);
            // Left half of an oval, from the bottom round to the top; the next line draws the
            // right half in the same way.
            c.DrawArc(new SKRect(12, 18, 34, 44), 90, 180, false, handle);
            c.DrawArc(new SKRect(62, 18, 84, 44), -90, 180, false, handle);
        });
    }

    /// <summary>The title art: a ball at the top of its slingshot arc, with notes flying off it.</summary>
    private static void Logo(SKCanvas c, float w, float h)
    {
        // The arc of the throw, in dots that grow towards the ball.
        for (var i = 0; i < 9; i++)
        {
            // Runs from 0 to 8/9 and never reaches 1, so the last dot stops at the ball's rim, at
            // x of about 217 while the ball starts at 218.
            var t = i / 9f;
            var x = 30f + t * 210f;
            // The sine peaks at t of about 0.81, so the dots climb from y = 220 nearly to 70 and
            // just begin to drop at the end.
            var y = h - 30f - MathF.Sin(t * MathF.PI * 0.62f) * 150f;
            // The alpha goes from 90 to 214, well within a byte.
            using var dot = Fill(SKColor.Parse("#FFF8EC").WithAlpha((byte)(90 + 140 * t)));
            c.DrawCircle(x, y, 4f + 5f * t, dot);
        }
        // The halo, the body and the highlight are all placed from this point, but the dots' arc
        // above is not, so moving the ball means adjusting the arc too.
        var ball = new SKPoint(270f, 92f);
        using (var halo = Fill(SKColor.Parse("#FF6F91").WithAlpha(110)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16f);
            c.DrawCircle(ball, 62f, halo);
        }
        using (var body = Fill(SKColors.White))
        {
            // The lit spot lies about 27 pixels up and to the left. The ball's far rim is then
            // about 79 pixels from it, nearly the gradient's radius of 78, so the darkest pink
            // falls right at that rim.
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(ball.X - 18f, ball.Y - 20f), 78f,
                [SKColor.Parse("#FFC2D1"), SKColor.Parse("#FF6F91"), SKColor.Parse("#C23B63")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(ball, 52f, body);
        }
        using (var shine = Fill(SKColors.White.WithAlpha(200)))
        {
            shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawOval(new SKRect(ball.X - 34f, ball.Y - 38f, ball.X - 8f, ball.Y - 20f), shine);
        }
        Note(c, new SKPoint(150f, 60f), 1.0f, SKColor.Parse("#FFC857"));
        Note(c, new SKPoint(70f, 110f), 0.75f, SKColor.Parse("#4FD1A5"));
        Note(c, new SKPoint(330f, 200f), 0.6f, SKColor.Parse("#5AA9FF"));
    }

    /// <summary>An eighth note with its head at <paramref name="head"/>.</summary>
    private static void Note(SKCanvas c, SKPoint head, float scale, SKColor colour)
    {
        using var f = Fill(colour);
        c.Save();
        // Moving first and scaling after means that all sizes below count from the head's centre
        // and grow with the scale, line widths included.
        c.Translate(head.X, head.Y);
        c.Scale(scale);
        c.RotateDegrees(-20f);
        c.DrawOval(new SKRect(-14f, -10f, 14f, 10f), f);
        // Takes back the head's tilt so that the stem and the flag stand upright.
        c.RotateDegrees(20f);
        using var stem = Stroke(colour, 5f);
        stem.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(11f, -4f, 11f, -52f, stem);
        // Four points, so Path closes the flag.
        c.DrawPath(Path((11, -54), (30, -40), (28, -30), (11, -40)), f);
        c.Restore();
    }

    /// <summary>A five-pointed star around (cx, cy), point upwards.</summary>
    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Even corners are the tips and odd ones the notches. The angle starts at -90 degrees,
            // straight up, and advances by 36 each time.
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Joins the points with straight lines and closes the shape only when there are more than
    /// three, so three points make an open line when stroked. At least one point is needed, since
    /// the first is read unchecked.
    /// </summary>
    private static SKPath Path(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) path.LineTo(points[i].X, points[i].Y);
        if (points.Length > 3) path.Close();
        return path;
    }

    private static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor colour)
    {
        using var p = Fill(colour);
        c.DrawRoundRect(r, radius, radius, p);
    }

    private static SKPaint Fill(SKColor colour) => ShapePainter.Fill(colour);

    private static SKPaint Stroke(SKColor colour, float width) => ShapePainter.Stroke(colour, width);

    /// <summary>
    /// Rounds the line's ends and corners, so strokes reach half their width past their end points.
    /// </summary>
    private static SKPaint Line(float width)
    {
        var p = Stroke(SKColors.White, width);
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        return p;
    }

    /// <summary>
    /// Changes the paint it is given and returns that same paint, not a copy: the rounding stays
    /// for every later draw with it, and a path effect set before is replaced.
    /// </summary>
    private static SKPaint Rounded(SKPaint paint, float radius)
    {
        paint.PathEffect = SKPathEffect.CreateCorner(radius);
        return paint;
    }
}
