/*
 * Paints the moving platforms and the small particle pictures and adds them to the sprite library.
 * PaintMovers draws each platform through MarkedBar, which lays down the common PlatformBar and
 * then calls one of three mark methods with a shared ink. PaintParticles gives each effect its own
 * shape method. Shapes are placed by fractions of the canvas size, so they hold at any texture
 * scale.
 */
using SkiaSharp;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

// Moving platforms are plain bars, near white so the theme tints them like the
// rest, with engraved marks that tell how they move; and the small white
// pictures that particle effects tint with their own colours.
public static partial class GameArt
{
    public const string SlideBar = "platform-slide", LiftBar = "platform-lift", SpinBar = "platform-spin";
    /// <summary>
    /// World units; the height is PlatformHeight for all three.
    /// </summary>
    public const float SlideWidth = 2.0f, LiftWidth = 2.0f, SpinWidth = 2.3f;

    public const string FxSpark = "fx-spark", FxBubble = "fx-bubble", FxShard = "fx-shard", FxBolt = "fx-bolt", FxNote = "fx-note";

    private static void PaintMovers(TextureStore store, SpriteLibrary sprites)
    {
        // The lambda binds the marks to the bar, because Add's painter takes just a canvas and a
        // size.
        sprites.Add(Add(store, SlideBar, SlideWidth, PlatformHeight, (c, w, h) => MarkedBar(c, w, h, SlideMarks)));
        sprites.Add(Add(store, LiftBar, LiftWidth, PlatformHeight, (c, w, h) => MarkedBar(c, w, h, LiftMarks)));
        sprites.Add(Add(store, SpinBar, SpinWidth, PlatformHeight, (c, w, h) => MarkedBar(c, w, h, SpinMarks)));
    }

    /// <summary>
    /// Draws the bar first, as the marks would otherwise be hidden under it. The ink belongs to
    /// this method and is disposed on return, so a marks method must not keep it.
    /// </summary>
    private static void MarkedBar(SKCanvas c, float w, float h, Action<SKCanvas, float, float, SKPaint> marks)
    {
        PlatformBar(c, w, h);
        // Line width follows the height, so marks weigh the same on bars of different widths.
        using var ink = ShapePainter.Stroke(Hex("#8E94AA", 235), h * 0.13f);
        ink.StrokeCap = SKStrokeCap.Round;
        ink.StrokeJoin = SKStrokeJoin.Round;
        marks(c, w, h, ink);
    }

    /// <summary>Chevrons pointing out at both ends: it slides from side to side.</summary>
    private static void SlideMarks(SKCanvas c, float w, float h, SKPaint ink)
    {
        var y = h * 0.55f;
        var d = h * 0.2f;
        // Two chevrons per end, 0.9 and 1.35 heights in from it; dir is -1 for left and 1 for
        // right. Measuring in heights keeps their shape and spacing whatever the bar's width.
        foreach (var (x, dir) in new[] { (h * 0.9f, -1f), (h * 1.35f, -1f), (w - h * 0.9f, 1f), (w - h * 1.35f, 1f) })
        {
            using var p = new SKPath();
            // The tip lies on the dir side and both arms trail behind it, so one path serves both
            // directions.
            p.MoveTo(x - dir * d * 0.6f, y - d);
            p.LineTo(x + dir * d * 0.6f, y);
            p.LineTo(x - dir * d * 0.6f, y + d);
            c.DrawPath(p, ink);
        }
    }

    /// <summary>An up and a down chevron in the middle: it rides up and down.</summary>
    private static void LiftMarks(SKCanvas c, float w, float h, SKPaint ink)
    {
        var d = h * 0.2f;
        // Canvas y grows downwards, so dir -1 puts the left chevron's tip at 0.44 heights with its
        // arms at 0.66, pointing up; the right one is its mirror.
        foreach (var (x, dir) in new[] { (w / 2f - h * 0.45f, -1f), (w / 2f + h * 0.45f, 1f) })
        {
            using var p = new SKPath();
            var y = h * 0.55f;
            p.MoveTo(x - d, y - dir * d * 0.55f);
            p.LineTo(x, y + dir * d * 0.55f);
            p.LineTo(x + d, y - dir * d * 0.55f);
            c.DrawPath(p, ink);
        }
    }

    /// <summary>A hub in the middle and notches towards the ends: it turns about its middle.</summary>
    private static void SpinMarks(SKCanvas c, float w, float h, SKPaint ink)
    {
        // The ink strokes, so the hub is a ring and not a disc. The two notches mirror each other
        // about the middle.
        c.DrawCircle(w / 2f, h * 0.52f, h * 0.2f, ink);
        c.DrawLine(w * 0.22f, h * 0.52f, w * 0.32f, h * 0.52f, ink);
        c.DrawLine(w * 0.68f, h * 0.52f, w * 0.78f, h * 0.52f, ink);
    }

    /// <summary>
    /// All five are square, so the shape methods can use the width for radii and line widths
    /// without distortion.
    /// </summary>
    private static void PaintParticles(TextureStore store, SpriteLibrary sprites)
    {
        sprites.Add(Add(store, FxSpark, 0.25f, 0.25f, SparkShape));
        sprites.Add(Add(store, FxBubble, 0.25f, 0.25f, BubbleShape));
        sprites.Add(Add(store, FxShard, 0.25f, 0.25f, ShardShape));
        sprites.Add(Add(store, FxBolt, 0.25f, 0.25f, BoltShape));
        sprites.Add(Add(store, FxNote, 0.25f, 0.25f, NoteShape));
    }

    /// <summary>
    /// A blurred, half transparent glow goes under the sharp star, which Sparkle draws around the
    /// same centre.
    /// </summary>
    private static void SparkShape(SKCanvas c, float w, float h)
    {
        using (var glow = ShapePainter.Fill(SKColors.White.WithAlpha(120)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.08f);
            c.DrawCircle(w / 2f, h / 2f, w * 0.18f, glow);
        }
        Sparkle(c, new SKPoint(w / 2f, h / 2f), w * 0.45f);
    }

    /// <summary>
    /// A faint disc under a solid ring. The ring spans radii 0.34 to 0.42 of the width and so
    /// covers the disc's edge at 0.4.
    /// </summary>
    private static void BubbleShape(SKCanvas c, float w, float h)
    {
        using (var fill = ShapePainter.Fill(SKColors.White.WithAlpha(60)))
            c.DrawCircle(w / 2f, h / 2f, w * 0.4f, fill);
        using (var ring = ShapePainter.Stroke(SKColors.White, w * 0.08f))
            c.DrawCircle(w / 2f, h / 2f, w * 0.38f, ring);
        using var shine = ShapePainter.Fill(SKColors.White);
        c.DrawCircle(w * 0.38f, h * 0.36f, w * 0.08f, shine);
    }

    /// <summary>
    /// A triangle with unequal sides, so its turning can be seen.
    /// </summary>
    private static void ShardShape(SKCanvas c, float w, float h)
    {
        using var fill = ShapePainter.Fill(SKColors.White);
        c.DrawPath(Polygon(new(w * 0.2f, h * 0.15f), new(w * 0.88f, h * 0.42f), new(w * 0.35f, h * 0.88f)), fill);
    }

    /// <summary>
    /// An open zigzag, stroked and not filled. The round caps add half the line width beyond each
    /// end, which still fits within the 0.1 margin.
    /// </summary>
    private static void BoltShape(SKCanvas c, float w, float h)
    {
        using var stroke = ShapePainter.Stroke(SKColors.White, w * 0.11f);
        stroke.StrokeJoin = SKStrokeJoin.Round;
        stroke.StrokeCap = SKStrokeCap.Round;
        using var path = new SKPath();
        path.MoveTo(w * 0.6f, h * 0.1f);
        path.LineTo(w * 0.35f, h * 0.5f);
        path.LineTo(w * 0.62f, h * 0.5f);
        path.LineTo(w * 0.4f, h * 0.9f);
        c.DrawPath(path, stroke);
    }

    /// <summary>
    /// Head, stem and flag are separate fills that overlap or touch; being the same opaque white,
    /// they read as one shape.
    /// </summary>
    private static void NoteShape(SKCanvas c, float w, float h)
    {
        using var fill = ShapePainter.Fill(SKColors.White);
        using var head = new SKPath();
        head.AddOval(new SKRect(w * 0.15f, h * 0.62f, w * 0.55f, h * 0.9f));
        // Turns the oval about its own centre, (0.35, 0.76), lifting its right side, where the
        // stem stands.
        head.Transform(SKMatrix.CreateRotationDegrees(-20f, w * 0.35f, h * 0.76f));
        c.DrawPath(head, fill);
        // The stem runs down to 0.74 heights, inside the head, so no gap opens between them.
        c.DrawRect(new SKRect(w * 0.47f, h * 0.12f, w * 0.56f, h * 0.74f), fill);
        c.DrawPath(Polygon(new(w * 0.56f, h * 0.12f), new(w * 0.86f, h * 0.3f), new(w * 0.84f, h * 0.44f), new(w * 0.56f, h * 0.3f)), fill);
    }
}
