using System.Globalization;
using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Ui;

// A label showing a number, laid out from pieces: its fixed words before and after, and one piece per digit.
public partial class UiText
{
    private bool _numberMode;
    private long _number;
    private string _prefix = "", _suffix = "";

    // What stands before the words after the number in the whole text (the words before, and a digit): the
    // face they are drawn in follows it, as the digits follow the words before them.
    private string _suffixFollows = "0";
    private string? _numberText;

    // The pieces as last arranged, relative to the layout box's top-left, and what they were arranged for.
    private PlacedPiece[] _placed = [];
    private string[] _pieceTexts = [];
    private string[] _pieceFollows = [];
    private PieceMetrics[] _pieceMetrics = [];
    private int _placedCount;
    private Vector2 _box;
    private ArrangeKey? _arranged;

    /// <summary>Shows a whole number (invariant digits); changing it allocates nothing once its digits have been drawn.</summary>
    public void SetNumber(long value) => SetNumber(value, "", "");

    /// <summary>
    /// Shows a whole number between fixed words, e.g. "x" before a combo or "BEST:" before a record. In a
    /// right-to-left language the words stand on the other side, as they would in the whole text.
    /// </summary>
    public void SetNumber(long value, string prefix, string suffix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        if (_numberMode && value == _number && string.Equals(prefix, _prefix, StringComparison.Ordinal) && string.Equals(suffix, _suffix, StringComparison.Ordinal)) return;
        _numberMode = true;
        _number = value;
        if (!string.Equals(prefix, _prefix, StringComparison.Ordinal)) _suffixFollows = prefix + "0";
        _prefix = prefix;
        _suffix = suffix;
        _numberText = null;
    }

    /// <summary>The number the label shows: the one set, or its text read as a whole number.</summary>
    public bool TryGetNumber(out long value)
    {
        if (_numberMode && _prefix.Length == 0 && _suffix.Length == 0)
        {
            value = _number;
            return true;
        }
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private void ForgetArrangement()
    {
        _placed = [];
        _pieceTexts = [];
        _pieceFollows = [];
        _pieceMetrics = [];
        _placedCount = 0;
        _arranged = null;
    }

    private void EmitNumber(RenderContext context)
    {
        var (min, sz) = Rect;
        var glyphs = Runtime.Glyphs;
        var key = new ArrangeKey(_number, _prefix, _suffix, fontSize, sz, color, bold, outline, outlineColor, Runtime.Text.LanguageHan,
            Runtime.Screen.PixelScale, glyphs.Generation);
        if (_arranged != key)
        {
            Arrange(glyphs, sz);
            _arranged = key;
        }

        var boxX = align switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => min.X + sz.X - _box.X,
            _ => min.X + (sz.X - _box.X) / 2f,
        };
        var boxTop = min.Y + sz.Y / 2f + _box.Y / 2f;
        var tint = new Color(1f, 1f, 1f, color.A);
        var frame = BeginEmit();
        for (var i = 0; i < _placedCount; i++)
        {
            ref var p = ref _placed[i];
            EmitRect(context, frame, p.Texture, new Vector2(boxX + p.Offset.X, boxTop + p.Offset.Y), p.Size, Vector2.Zero, Vector2.One, tint);
        }
    }

    /// <summary>
    /// Works out the pieces and where they go: each piece's pen position, and its phase (the fraction of a pixel
    /// past it) so that it is rasterised where it would stand in the whole text. Shrinks the size as
    /// <see cref="shrinkToFit"/> does for the whole text. Every shadow goes down first, then every outline, then
    /// every fill, as the whole text is drawn.
    /// </summary>
    private void Arrange(GlyphRuns glyphs, Vector2 rect)
    {
        var scale = Runtime.Screen.PixelScale;
        Span<char> digits = stackalloc char[20];
        _number.TryFormat(digits, out var count, provider: CultureInfo.InvariantCulture);
        digits = digits[..count];

        var size = fontSize * scale;
        TextStyle style;
        float width;
        while (true)
        {
            style = new TextStyle(size, color.WithAlpha(1f).ToRgba(), bold, TextAlign.Left, 0f, 1f,
                outlineColor.ToRgba(), outline * scale, Han: Runtime.Text.LanguageHan);
            width = Advance(glyphs, style, digits);
            if (!shrinkToFit || width <= rect.X * scale || size <= fontSize * scale * MinFitScale || rect.X <= 0f || rect.Y <= 0f) break;
            size = MathF.Max(fontSize * scale * MinFitScale, size * 0.92f);
        }

        // Words that read right to left stand after the number, as the whole text's order would put them.
        var rightToLeft = (_prefix.Length > 0 && glyphs.Measure(style, _prefix, "").RightToLeft)
                          || (_suffix.Length > 0 && glyphs.Measure(style, _suffix, _suffixFollows).RightToLeft);
        var pieces = 0;
        // Room for any int and its words from the first, so a count that gains digits allocates nothing.
        if (_pieceTexts.Length < count + 2)
        {
            _pieceTexts = new string[Math.Max(count + 2, MinPieces)];
            _pieceFollows = new string[_pieceTexts.Length];
            _pieceMetrics = new PieceMetrics[_pieceTexts.Length];
        }
        void Add(ref int n, string text, string follows)
        {
            _pieceTexts[n] = text;
            _pieceFollows[n++] = follows;
        }
        var (before, beforeFollows) = rightToLeft ? (_suffix, _suffixFollows) : (_prefix, "");
        var (after, afterFollows) = rightToLeft ? (_prefix, "") : (_suffix, _suffixFollows);
        if (before.Length > 0) Add(ref pieces, before, beforeFollows);
        foreach (var c in digits) Add(ref pieces, GlyphRuns.PieceOf(c), _prefix);
        if (after.Length > 0) Add(ref pieces, after, afterFollows);

        var ascent = 0f;
        var descent = 0f;
        for (var i = 0; i < pieces; i++)
        {
            var m = _pieceMetrics[i] = glyphs.Measure(style, _pieceTexts[i], _pieceFollows[i]);
            ascent = MathF.Max(ascent, m.Ascent);
            descent = MathF.Max(descent, m.Descent);
        }

        var px = 1f / scale;
        _box = new Vector2(width * px, (ascent + descent) * px);
        var layers = (style.HasShadow ? 1 : 0) + (style.HasOutline ? 1 : 0) + 1;
        if (_placed.Length < pieces * layers) _placed = new PlacedPiece[Math.Max(pieces, MinPieces) * layers];
        _placedCount = 0;
        for (var l = 0; l < 3; l++)
        {
            var layer = l switch { 0 => TextLayers.Shadow, 1 => TextLayers.Outline, _ => TextLayers.Fill };
            if ((layer == TextLayers.Shadow && !style.HasShadow) || (layer == TextLayers.Outline && !style.HasOutline)) continue;
            var pen = 0f;
            for (var i = 0; i < pieces; i++)
            {
                var m = _pieceMetrics[i];
                var at = GlyphRuns.PenFor(_pieceTexts[i], pen + m.Lead);
                // A piece of a shorter ascent sits lower in the line box: it is drawn with its baseline as far
                // past a whole pixel as the line's, so its glyphs round to the rows the whole text's would.
                var below = ascent - m.Ascent;
                var drop = below - MathF.Floor(below);
                var piece = glyphs.Get(style, _pieceTexts[i], _pieceFollows[i], at - MathF.Floor(at), drop, layer);
                if (piece.Texture >= 0)
                {
                    var b = piece.Bitmap;
                    // The piece's line box sits on the common baseline; the bitmap reaches past it by its origin.
                    var top = -below + b.OriginY;
                    _placed[_placedCount++] = new PlacedPiece(piece.Texture,
                        new Vector2((at - b.OriginX) * px, (top - b.Height) * px),
                        new Vector2(b.Width * px, b.Height * px));
                }
                pen += m.Advance;
            }
        }
    }

    private float Advance(GlyphRuns glyphs, in TextStyle style, ReadOnlySpan<char> digits)
    {
        var width = 0f;
        if (_prefix.Length > 0) width += glyphs.Measure(style, _prefix, "").Advance;
        foreach (var c in digits) width += glyphs.Measure(style, GlyphRuns.PieceOf(c), _prefix).Advance;
        if (_suffix.Length > 0) width += glyphs.Measure(style, _suffix, _suffixFollows).Advance;
        return width;
    }

    private const int MinPieces = 12;

    /// <summary>Where one piece's bitmap goes, relative to the layout box's top-left corner, in surface pixels (y up).</summary>
    private readonly record struct PlacedPiece(int Texture, Vector2 Offset, Vector2 Size);

    private readonly record struct ArrangeKey(long Number, string Prefix, string Suffix, float FontSize, Vector2 Rect, Color Color, bool Bold,
        float Outline, Color OutlineColor, HanForms Han, float Scale, int Generation);
}
