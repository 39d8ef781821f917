using SkiaSharp;

namespace Slingsong.Engine.Text;

/// <summary>
/// Rasterises labels: lays the text out (<see cref="TextLayouter"/>) and draws shadow, outline and
/// fill into a fresh premultiplied RGBA bitmap. Every call rasterises; <see cref="LabelCache"/> and
/// <see cref="TextLabelHandle"/> are what keep labels from doing so every frame.
/// Not thread-safe: use it from the thread that draws.
/// </summary>
public sealed class TextRenderer
{
    /// <summary>Bitmaps are cut to this many pixels a side, the texture limit of the GPUs the game targets.</summary>
    public const int MaxBitmapSide = 8192;

    // Warn about a character no font has only a bounded number of times, so a broken text cannot flood the log.
    private const int MaxMissingWarnings = 32;

    private readonly FontLibrary _fonts;
    private readonly HashSet<int> _warnedMissing = [];
    private long _lastVersion;

    public TextRenderer(FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    public FontLibrary Fonts => _fonts;

    /// <summary>The Han forms of the language the game is shown in; labels drawn from now on take them.</summary>
    public HanForms LanguageHan { get; set; }

    /// <summary>Number of bitmaps rasterised so far; also the version of the newest one.</summary>
    public long RenderCount => _lastVersion;

    /// <summary>Lays out and rasterises <paramref name="text"/>; '\n' starts a new line.</summary>
    public TextBitmap Render(in TextStyle style, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        style.Validate();
        var version = ++_lastVersion;
        if (text.Length == 0)
        {
            return new TextBitmap(0, 0, [], 0, 0, 0, 0, 0, 0, version);
        }

        using var layout = Layout(style, text);
        return Rasterise(style, layout, version, 0f, 0f, TextLayers.All);
    }

    /// <summary>
    /// Rasterises some layers of <paramref name="text"/> with its pen started <paramref name="phase"/> pixels to the
    /// right of a whole pixel and its baseline <paramref name="drop"/> pixels below one. Pieces laid side by side in one layer after another (every shadow, then every outline,
    /// then every fill) at the phases their pens reach draw what the whole text would: the same ink, on the same
    /// pixel grid, layered the same way.
    /// </summary>
    /// <param name="follows">The text before the piece in the whole (see <see cref="TextLayouter.Build"/>).</param>
    public TextBitmap RenderPiece(in TextStyle style, string text, string follows, float phase, float drop, TextLayers layers)
    {
        ArgumentNullException.ThrowIfNull(text);
        style.Validate();
        var version = ++_lastVersion;
        if (text.Length == 0)
        {
            return new TextBitmap(0, 0, [], 0, 0, 0, 0, 0, 0, version);
        }

        using var layout = Layout(style, text, follows);
        return Rasterise(style, layout, version, phase, drop, layers);
    }

    /// <summary>How far the pen moves over <paramref name="text"/>, and how far its line reaches above and below the baseline.</summary>
    public (float Advance, float Ascent, float Descent, bool RightToLeft) Measure(in TextStyle style, string text, string follows = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        using var layout = Layout(style, text, follows);
        return (layout.Width, layout.Ascent, layout.Descent, layout.Lines.Count > 0 && layout.Lines[0].RightToLeft);
    }

    internal TextLayout Layout(in TextStyle style, string text, string follows = "")
    {
        style.Validate();
        var layout = TextLayouter.Build(_fonts, style, text, follows);
        foreach (var cp in layout.Missing)
        {
            if (_warnedMissing.Count < MaxMissingWarnings && _warnedMissing.Add(cp))
            {
                _fonts.Warn($"Text: no font has U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; it is drawn as a box (re-run tools/fonts/subset.sh?).");
            }
        }

        return layout;
    }

    /// <param name="phase">How far right of a whole pixel the pen starts, so a piece lands on the pixel grid where it stands in a longer text.</param>
    /// <param name="drop">How far down the line is moved, so a piece's baseline falls where the longer text's does among the pixels.</param>
    private static unsafe TextBitmap Rasterise(in TextStyle style, TextLayout layout, long version, float phase, float drop, TextLayers layers)
    {
        var ink = InkBounds(style, layout);
        ink.Offset(phase, drop);
        var left = (int)MathF.Floor(ink.Left);
        var top = (int)MathF.Floor(ink.Top);
        var width = Math.Clamp((int)MathF.Ceiling(ink.Right) - left, 1, MaxBitmapSide);
        var height = Math.Clamp((int)MathF.Ceiling(ink.Bottom) - top, 1, MaxBitmapSide);
        var pixels = new byte[width * height * 4];

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* data = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)data, width * 4)
                ?? throw new InvalidOperationException($"Skia could not make a {width}x{height} surface");
            var canvas = surface.Canvas;
            canvas.Translate(phase - left, drop - top);
            var blobs = layout.Lines.Select(BuildBlob).ToList();
            try
            {
                if (style.HasShadow && (layers & TextLayers.Shadow) != 0)
                {
                    using var shadow = Paint(style.ShadowRgba, style.HasOutline ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill,
                        style.HasOutline ? style.OutlinePx * 2 : 0);
                    DrawLines(canvas, layout, blobs, shadow, style.ShadowOffsetXPx, style.ShadowOffsetYPx);
                }

                if (style.HasOutline && (layers & TextLayers.Outline) != 0)
                {
                    using var outline = Paint(style.OutlineRgba, SKPaintStyle.Stroke, style.OutlinePx * 2);
                    DrawLines(canvas, layout, blobs, outline, 0, 0);
                }

                if ((layers & TextLayers.Fill) != 0)
                {
                    using var fill = Paint(style.ColorRgba, SKPaintStyle.Fill, 0);
                    DrawLines(canvas, layout, blobs, fill, 0, 0);
                }

                canvas.Flush();
            }
            finally
            {
                foreach (var blob in blobs)
                {
                    blob?.Dispose();
                }
            }
        }

        return new TextBitmap(width, height, pixels, phase - left, drop - top, layout.Ascent + drop - top,
            layout.Width, layout.Height, layout.Lines.Count, version, layout.Lines.Exists(static l => l.Cut));
    }

    private static SKTextBlob? BuildBlob(LaidLine line)
    {
        if (line.Runs.All(run => run.Glyphs.Length == 0))
        {
            return null;
        }

        using var builder = new SKTextBlobBuilder();
        foreach (var run in line.Runs)
        {
            if (run.Glyphs.Length == 0)
            {
                continue;
            }

            var positions = new SKPoint[run.Positions.Length];
            for (var g = 0; g < positions.Length; g++)
            {
                positions[g] = new SKPoint(run.Positions[g].X + run.X, run.Positions[g].Y);
            }

            builder.AddPositionedRun(run.Glyphs, run.Font, positions);
        }

        return builder.Build();
    }

    private static void DrawLines(SKCanvas canvas, TextLayout layout, List<SKTextBlob?> blobs, SKPaint paint, float dx, float dy)
    {
        for (var i = 0; i < blobs.Count; i++)
        {
            if (blobs[i] is { } blob)
            {
                var line = layout.Lines[i];
                canvas.DrawText(blob, line.X + dx, line.Baseline + dy, paint);
            }
        }
    }

    /// <summary>
    /// The layout box joined with every glyph's ink (accents and Arabic marks can rise above the
    /// ascent), grown by the outline and an antialiasing pixel, then joined with its shadow copy.
    /// </summary>
    private static SKRect InkBounds(in TextStyle style, TextLayout layout)
    {
        var bounds = new SKRect(0, 0, layout.Width, layout.Height);
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length == 0)
                {
                    continue;
                }

                var widths = new float[run.Glyphs.Length];
                var glyphBounds = new SKRect[run.Glyphs.Length];
                run.Font.GetGlyphWidths(run.Glyphs, widths, glyphBounds, null);
                var grow = run.Face.Embolden ? style.SizePx / 24 : 0;
                for (var g = 0; g < glyphBounds.Length; g++)
                {
                    var box = glyphBounds[g];
                    if (box.IsEmpty)
                    {
                        continue;
                    }

                    box.Offset(line.X + run.X + run.Positions[g].X, line.Baseline + run.Positions[g].Y);
                    box.Inflate(grow, grow);
                    bounds.Union(box);
                }
            }
        }

        var margin = (style.HasOutline ? style.OutlinePx : 0) + 1;
        bounds.Inflate(margin, margin);
        if (style.HasShadow)
        {
            var shadow = bounds;
            shadow.Offset(style.ShadowOffsetXPx, style.ShadowOffsetYPx);
            bounds.Union(shadow);
        }

        return bounds;
    }

    private static SKPaint Paint(uint rgba, SKPaintStyle paintStyle, float strokeWidth) => new()
    {
        Color = new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba),
        IsAntialias = true,
        Style = paintStyle,
        StrokeWidth = strokeWidth,
        StrokeJoin = SKStrokeJoin.Round,
    };
}

/// <summary>The layers a label is drawn in, bottom first.</summary>
[Flags]
public enum TextLayers : byte
{
    Shadow = 1,
    Outline = 2,
    Fill = 4,
    All = Shadow | Outline | Fill,
}
