/*
 * Paints the pictures of the hazards and adds them to the sprite library under fixed or computed
 * names. PaintHazards drives the work: it passes Add a name, a size in world units and a shape
 * method, and that method draws to the canvas width and height it is given. ThornStrip and
 * ThornBar share Rail for their striped mount, and together with Cap and Mine they share
 * SpikePaint and SpikeEdge. Within a shape the order of calls is the layering: spikes come first,
 * so that the mount, hub or ball drawn later covers their bases. No state is kept between calls.
 */
using SkiaSharp;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;

namespace Slingsong.Game.Art;

// Hazards in the column: spikes in the wall traps' warning red on dark mounts,
// the floating spike mine, and the cracked hammer platform.
public static partial class GameArt
{
    /// <summary>
    /// Names of the two pictures that come in one size; the bars' names carry a width and are built
    /// by the methods below.
    /// </summary>
    public const string ThornCap = "thorn-cap", SpikeMine = "spike-mine";

    /// <summary>Widths of the bars that carry thorns or break, in world units.</summary>
    public static readonly float[] HazardWidths = [2.0f, 2.3f, 2.6f];

    /// <summary>
    /// World units, shared by each width in HazardWidths, so a wider thorn bar gets more spikes,
    /// not taller ones.
    /// </summary>
    public const float ThornStripHeight = 0.42f, ThornBarHeight = 0.78f, HammerHeight = 0.42f;
    public const float ThornCapWidth = 0.6f, ThornCapHeight = 0.72f, SpikeMineSize = 0.8f;

    /// <summary>
    /// Builds the name a strip is stored under: 2.3 gives "thorn-strip-2.3". PaintHazards makes
    /// pictures just for the entries of HazardWidths, so another width yields a name that it has
    /// not painted.
    /// </summary>
    public static string ThornStripSprite(float width) => $"thorn-strip-{Width(width)}";

    public static string ThornBarSprite(float width) => $"thorn-bar-{Width(width)}";

    public static string HammerSprite(float width) => $"hammer-{Width(width)}";

    /// <summary>
    /// The invariant culture keeps the point in "2.0" where the system language would write a
    /// comma. One decimal is kept, so widths such as 2.3 and 2.34 would share a name.
    /// </summary>
    private static string Width(float width) => width.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds eleven pictures: three kinds of bar in three widths, then the cap and the mine. A new
    /// entry in HazardWidths is picked up here for all three kinds.
    /// </summary>
    private static void PaintHazards(TextureStore store, SpriteLibrary sprites)
    {
        foreach (var w in HazardWidths)
        {
            sprites.Add(Add(store, ThornStripSprite(w), w, ThornStripHeight, ThornStrip));
            sprites.Add(Add(store, ThornBarSprite(w), w, ThornBarHeight, ThornBar));
            sprites.Add(Add(store, HammerSprite(w), w, HammerHeight, CrackedBar));
        }
        sprites.Add(Add(store, ThornCap, ThornCapWidth, ThornCapHeight, Cap));
        sprites.Add(Add(store, SpikeMine, SpikeMineSize, SpikeMineSize, Mine));
    }

    /// <summary>
    /// A red to pale gradient running from a spike's base to its tip. The points are canvas
    /// positions, not relative to a spike, so one paint serves a whole row. The opaque white leaves
    /// the shader's colours at full strength. The caller disposes the paint.
    /// </summary>
    private static SKPaint SpikePaint(SKPoint from, SKPoint to)
    {
        var p = ShapePainter.Fill(SKColors.White);
        p.Shader = SKShader.CreateLinearGradient(from, to,
            [Hex("#E8344F"), Hex("#FF7A5C"), Hex("#FFD9C2")], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        return p;
    }

    /// <summary>
    /// Round joins keep the outline from shooting past the sharp tips, as a mitred corner would.
    /// The caller disposes the paint.
    /// </summary>
    private static SKPaint SpikeEdge()
    {
        var p = ShapePainter.Stroke(Hex("#7A1426", 230), 1.5f);
        p.StrokeJoin = SKStrokeJoin.Round;
        return p;
    }

    /// <summary>A dark rail with hazard stripes.</summary>
    private static void Rail(SKCanvas c, SKRect rail)
    {
        // Half the height as radius gives fully round ends.
        var r = rail.Height / 2f;
        using (var fill = ShapePainter.Fill(Hex("#2B1F3D")))
            c.DrawRoundRect(rail, r, r, fill);
        // The clip holds the slanted stripes inside the round ends; Restore must lift it before
        // the edge is drawn.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(rail, r, r);
            c.ClipPath(clip, antialias: true);
        }
        using (var stripe = ShapePainter.Fill(Hex("#FFC23D")))
        {
            // A stripe is 0.8 heights wide and the step is 1.6, so stripes and gaps are equally
            // wide.
            var step = rail.Height * 1.6f;
            // Starts one height before the left end because each stripe leans right by 0.8
            // heights; starting at the end itself would leave its upper corner bare.
            for (var x = rail.Left - rail.Height; x < rail.Right + rail.Height; x += step)
                c.DrawPath(Polygon(new(x, rail.Bottom), new(x + rail.Height * 0.8f, rail.Top), new(x + rail.Height * 1.6f, rail.Top), new(x + rail.Height * 0.8f, rail.Bottom)), stripe);
        }
        c.Restore();
        // The inset is half the stroke width, so the line's outer side meets the rail's own
        // outline.
        using var edge = ShapePainter.Stroke(Hex("#160F22", 220), 1.2f);
        c.DrawRoundRect(Inset(rail, 0.6f), r, r, edge);
    }

    /// <summary>Spikes pointing down from a striped rail: it hangs under a plain bar.</summary>
    private static void ThornStrip(SKCanvas c, float w, float h)
    {
        var rail = new SKRect(2f, 1f, w - 2f, h * 0.3f);
        // Spikes about 0.55 heights wide, and at least three. With equal scale on both axes, a
        // strip of 2.0 by 0.42 gives 8.66, so nine spikes.
        var count = Math.Max(3, (int)MathF.Round(w / (h * 0.55f)));
        // The rounded count is spread over the rail less 2 at each end, so the row fits exactly
        // whatever the rounding did.
        var step = (rail.Width - 4f) / count;
        using var fill = SpikePaint(new SKPoint(0, rail.Bottom), new SKPoint(0, h));
        using var edge = SpikeEdge();
        for (var i = 0; i < count; i++)
        {
            var left = rail.Left + 2f + i * step;
            // The base reaches 1 up into the rail so no gap shows, and the tip stops 1.5 short of
            // the canvas edge to leave room for the outline.
            var spike = Polygon(new(left, rail.Bottom - 1f), new(left + step / 2f, h - 1.5f), new(left + step, rail.Bottom - 1f));
            c.DrawPath(spike, fill);
            c.DrawPath(spike, edge);
        }
        Rail(c, rail);
    }

    /// <summary>A striped core with spikes above and below: deadly all over.</summary>
    private static void ThornBar(SKCanvas c, float w, float h)
    {
        var core = new SKRect(2f, h * 0.36f, w - 2f, h * 0.64f);
        // Narrower spikes than the strip's, measured against the taller bar: 2.0 by 0.78 gives
        // 8.01, so eight above and eight below.
        var count = Math.Max(3, (int)MathF.Round(w / (h * 0.32f)));
        var step = (core.Width - 4f) / count;
        // Two paints, because the gradient has to run away from the core in both directions.
        using var up = SpikePaint(new SKPoint(0, core.Top), new SKPoint(0, 0));
        using var down = SpikePaint(new SKPoint(0, core.Bottom), new SKPoint(0, h));
        using var edge = SpikeEdge();
        for (var i = 0; i < count; i++)
        {
            var left = core.Left + 2f + i * step;
            var top = Polygon(new(left, core.Top + 1f), new(left + step / 2f, 1.5f), new(left + step, core.Top + 1f));
            var bottom = Polygon(new(left, core.Bottom - 1f), new(left + step / 2f, h - 1.5f), new(left + step, core.Bottom - 1f));
            c.DrawPath(top, up);
            c.DrawPath(top, edge);
            c.DrawPath(bottom, down);
            c.DrawPath(bottom, edge);
        }
        Rail(c, core);
    }

    /// <summary>A spiked cap for the right end of a bar (mirror it for the left): a hub on the left, spikes fanning right.</summary>
    private static void Cap(SKCanvas c, float w, float h)
    {
        // The hub sits left of the middle to give the spikes room on the right; the gradient
        // starts at its centre.
        var hub = new SKPoint(w * 0.22f, h / 2f);
        using var fill = SpikePaint(hub, new SKPoint(w, h / 2f));
        using var edge = SpikeEdge();
        // Degrees from pointing right. The list is symmetric about 0, so the cap looks the same
        // above and below its middle line.
        float[] angles = [-70f, -35f, 0f, 35f, 70f];
        foreach (var a in angles)
        {
            var rad = a * MathF.PI / 180f;
            var dir = new SKPoint(MathF.Cos(rad), MathF.Sin(rad));
            // The direction turned by a quarter; it spreads the two base corners to either side of
            // the hub's centre.
            var side = new SKPoint(-dir.Y, dir.X);
            // The exact test works because the angles are literals. The middle spike ends at 0.22
            // + 0.76 = 0.98 of the width. The others are shorter to fit the height: at 70 degrees
            // a 0.6 by 0.72 cap rises 0.35 of the 0.36 available.
            var reach = a == 0f ? w * 0.76f : w * 0.62f;
            // Must stay below the hub's radius of 0.24 heights, or the base corners would show
            // around the hub.
            var baseHalf = h * 0.15f;
            var spike = Polygon(
                new(hub.X + side.X * baseHalf, hub.Y + side.Y * baseHalf),
                new(hub.X + dir.X * reach, hub.Y + dir.Y * reach),
                new(hub.X - side.X * baseHalf, hub.Y - side.Y * baseHalf));
            c.DrawPath(spike, fill);
            c.DrawPath(spike, edge);
        }
        using (var body = ShapePainter.Fill(Hex("#2B1F3D")))
            c.DrawCircle(hub, h * 0.24f, body);
        using (var bolt = ShapePainter.Fill(Hex("#FFC23D")))
            c.DrawCircle(hub, h * 0.09f, bolt);
        using var rim = ShapePainter.Stroke(Hex("#160F22", 220), 1.2f);
        c.DrawCircle(hub, h * 0.24f, rim);
    }

    /// <summary>A floating mine: a dark ball with eight spikes and a red glowing eye.</summary>
    private static void Mine(SKCanvas c, float w, float h)
    {
        var centre = new SKPoint(w / 2f, h / 2f);
        // The ball's radius; the halo, spike bases, shading and eye scale with it, while the spike
        // tips follow the canvas width.
        var body = w * 0.27f;
        using (var halo = ShapePainter.Fill(Hex("#FF3B4E", 90)))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.06f);
            c.DrawCircle(centre, body * 1.25f, halo);
        }
        // The gradient runs from the centre to the lower right corner, so spikes on that side grow
        // pale while those at the upper left keep the deep red.
        using (var fill = SpikePaint(centre, new SKPoint(w, h)))
        using (var edge = SpikeEdge())
        {
            for (var i = 0; i < 8; i++)
            {
                // Eighths of a turn, shifted by a sixteenth: the first spike stands at 22.5
                // degrees and none points straight up, down or sideways.
                var a = i * MathF.PI / 4f + MathF.PI / 8f;
                var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
                var side = new SKPoint(-dir.Y, dir.X);
                var baseHalf = body * 0.38f;
                // The base corners lie about 0.89 radii from the centre, hidden once the ball is
                // drawn; the tip ends at 0.48 widths, just inside the canvas.
                var spike = Polygon(
                    new(centre.X + dir.X * body * 0.8f + side.X * baseHalf, centre.Y + dir.Y * body * 0.8f + side.Y * baseHalf),
                    new(centre.X + dir.X * w * 0.48f, centre.Y + dir.Y * w * 0.48f),
                    new(centre.X + dir.X * body * 0.8f - side.X * baseHalf, centre.Y + dir.Y * body * 0.8f - side.Y * baseHalf));
                c.DrawPath(spike, fill);
                c.DrawPath(spike, edge);
            }
        }
        using (var shell = ShapePainter.Fill(SKColors.White))
        {
            // The gradient's centre is moved up and left, which makes the ball look lit from
            // there.
            shell.Shader = SKShader.CreateRadialGradient(new SKPoint(centre.X - body * 0.35f, centre.Y - body * 0.35f), body * 1.4f,
                [Hex("#5B4A78"), Hex("#2B1F3D"), Hex("#120C1C")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(centre, body, shell);
        }
        using (var eye = ShapePainter.Fill(SKColors.White))
        {
            // The last stop has alpha 0, so the eye fades into the shell without a hard rim.
            eye.Shader = SKShader.CreateRadialGradient(centre, body * 0.45f,
                [Hex("#FFE3B0"), Hex("#FF3B4E"), Hex("#FF3B4E", 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(centre, body * 0.45f, eye);
        }
        using var rim = ShapePainter.Stroke(Hex("#0B0712", 220), 1.4f);
        c.DrawCircle(centre, body, rim);
    }

    /// <summary>A sandstone slab with dark cracks and chipped corners: it will not hold.</summary>
    private static void CrackedBar(SKCanvas c, float w, float h)
    {
        // The inset keeps the outer half of the 1.6 rim, 0.8, on the canvas.
        var body = new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f);
        var r = body.Height * 0.3f;
        using var slab = new SKPath();
        // Chips: the outline steps in at a few places along the edges.
        slab.MoveTo(body.Left + r, body.Top);
        // The outline runs clockwise, with notches at 0.33 and 0.81 along the top and 0.56 along
        // the bottom. The long cracks below start or end at these notches, so move them together.
        slab.LineTo(body.Left + body.Width * 0.3f, body.Top);
        slab.LineTo(body.Left + body.Width * 0.33f, body.Top + body.Height * 0.12f);
        slab.LineTo(body.Left + body.Width * 0.37f, body.Top);
        slab.LineTo(body.Right - body.Width * 0.22f, body.Top);
        slab.LineTo(body.Right - body.Width * 0.19f, body.Top + body.Height * 0.1f);
        slab.LineTo(body.Right - body.Width * 0.16f, body.Top);
        slab.LineTo(body.Right - r, body.Top);
        slab.QuadTo(body.Right, body.Top, body.Right, body.Top + r);
        slab.LineTo(body.Right, body.Bottom - r);
        slab.QuadTo(body.Right, body.Bottom, body.Right - r, body.Bottom);
        slab.LineTo(body.Left + body.Width * 0.6f, body.Bottom);
        slab.LineTo(body.Left + body.Width * 0.56f, body.Bottom - body.Height * 0.14f);
        slab.LineTo(body.Left + body.Width * 0.52f, body.Bottom);
        slab.LineTo(body.Left + r, body.Bottom);
        slab.QuadTo(body.Left, body.Bottom, body.Left, body.Bottom - r);
        slab.LineTo(body.Left, body.Top + r);
        slab.QuadTo(body.Left, body.Top, body.Left + r, body.Top);
        slab.Close();
        using (var fill = ShapePainter.Fill(SKColors.White))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                [Hex("#F6D39B"), Hex("#D9A066"), Hex("#9C6234")], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(slab, fill);
        }
        using (var rim = ShapePainter.Stroke(Hex("#5A3418", 220), 1.6f))
        {
            rim.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(slab, rim);
        }

        // The minimum widths keep the cracks and their highlights visible on a small canvas.
        using var crack = ShapePainter.Stroke(Hex("#3E2210", 245), MathF.Max(2f, h * 0.065f));
        crack.StrokeCap = SKStrokeCap.Round;
        crack.StrokeJoin = SKStrokeJoin.Round;
        using var light = ShapePainter.Stroke(Hex("#FFF0D6", 150), MathF.Max(1f, h * 0.025f));
        light.StrokeCap = SKStrokeCap.Round;
        // Draws one crack through points given as fractions of the slab, (0, 0) being its upper
        // left and (1, 1) its lower right. At least one point is needed.
        void Crack(params (float X, float Y)[] at)
        {
            using var path = new SKPath();
            path.MoveTo(body.Left + at[0].X * body.Width, body.Top + at[0].Y * body.Height);
            for (var i = 1; i < at.Length; i++) path.LineTo(body.Left + at[i].X * body.Width, body.Top + at[i].Y * body.Height);
            // A pale copy, shifted down and right and drawn first, shows beside the dark line as a
            // lit edge, so the crack looks cut in.
            using var shifted = new SKPath(path);
            shifted.Offset(1.2f, 1.2f);
            c.DrawPath(shifted, light);
            c.DrawPath(path, crack);
        }
        Crack((0.33f, 0.1f), (0.36f, 0.35f), (0.31f, 0.55f), (0.35f, 0.8f), (0.32f, 1f));
        // Branches off the first crack by starting at its second point.
        Crack((0.36f, 0.35f), (0.45f, 0.42f), (0.5f, 0.62f));
        Crack((0.56f, 0.86f), (0.6f, 0.6f), (0.68f, 0.5f), (0.74f, 0.3f), (0.81f, 0.1f));
        // Starts at the third point of the crack above, so the two must change together.
        Crack((0.68f, 0.5f), (0.76f, 0.62f));
        Crack((0.12f, 0.6f), (0.19f, 0.48f), (0.24f, 0.55f));
        Crack((0.9f, 0.55f), (0.95f, 0.75f));
    }
}
