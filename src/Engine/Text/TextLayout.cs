using SkiaSharp;

namespace Slingsong.Engine.Text;

/// <summary>One shaped stretch of a line: a single face and a single direction.</summary>
internal sealed class ShapedRun
{
    public required FaceChoice Face { get; init; }

    public required SKFont Font { get; init; }

    public required ushort[] Glyphs { get; init; }

    /// <summary>Glyph origins in pixels, relative to the run's own left end on the baseline, left to right.</summary>
    public required SKPoint[] Positions { get; init; }

    /// <summary>Per glyph, the index in the layout's text of the first character it draws.</summary>
    public required int[] Clusters { get; init; }

    /// <summary>Per glyph, how far it moves the pen, in pixels.</summary>
    public required float[] Advances { get; init; }

    public required byte Level { get; init; }

    public required float Width { get; init; }

    /// <summary>Left end of the run within its line, set when the line's runs are put in visual order.</summary>
    public float X { get; set; }

    public bool IsRightToLeft => (Level & 1) == 1;
}

/// <summary>One line of a layout; its runs are stored in visual order, left to right.</summary>
internal sealed class LaidLine
{
    public required List<ShapedRun> Runs { get; init; }

    /// <summary>Range of the text drawn on this line (trailing spaces excluded).</summary>
    public required int Start { get; init; }

    public required int End { get; init; }

    public required float Width { get; init; }

    /// <summary>Left end of the line in the layout box, after alignment.</summary>
    public float X { get; set; }

    /// <summary>The line belongs to a paragraph that reads right to left.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>Baseline from the top of the layout box.</summary>
    public float Baseline { get; set; }

    /// <summary>The line ends inside a word that did not fit on a line of its own.</summary>
    public bool Cut { get; init; }
}

/// <summary>
/// Text broken into lines and shaped, in pixels, before rasterising. Owns the SKFonts its runs use.
/// Kept apart from the bitmap so tests can check shaping and line breaks directly.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    private readonly Dictionary<FaceChoice, SKFont> _fonts;

    public TextLayout(string text, List<LaidLine> lines, Dictionary<FaceChoice, SKFont> fonts,
        float ascent, float descent, float width, float height, List<int> missing)
    {
        Text = text;
        Lines = lines;
        _fonts = fonts;
        Ascent = ascent;
        Descent = descent;
        Width = width;
        Height = height;
        Missing = missing;
    }

    /// <summary>The text as laid out: line ends normalised to '\n', tabs turned to spaces.</summary>
    public string Text { get; }

    public List<LaidLine> Lines { get; }

    /// <summary>Largest ascent of the faces used, positive, in pixels.</summary>
    public float Ascent { get; }

    public float Descent { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>Code points that no available face has (drawn as missing-glyph boxes).</summary>
    public List<int> Missing { get; }

    public IEnumerable<ShapedRun> Runs => Lines.SelectMany(line => line.Runs);

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            font.Dispose();
        }

        _fonts.Clear();
    }
}
