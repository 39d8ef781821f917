using Slingsong.Engine.Rendering;

namespace Slingsong.Engine.Text;

/// <summary>
/// Images of short pieces of text (one digit, a label's fixed words), cached per style, the text before them,
/// where their pen and baseline fall among the pixels, and layer, with their textures in the engine's store: a number that changes every frame is laid out from pieces
/// rasterised once, with no new string or bitmap. Pieces live as long as the engine; when
/// <see cref="Capacity"/> of them are held, all are dropped. Their textures are released only at the next
/// frame's start: labels drawn earlier in the frame of the drop still point at them, and a new texture
/// given the same slot would show in their place. Not thread-safe.
/// </summary>
public sealed class GlyphRuns
{
    public const int Capacity = 4096;

    private readonly TextRenderer _renderer;
    private readonly TextureStore _textures;
    private readonly Dictionary<PieceKey, Piece> _pieces = new();
    private readonly Dictionary<MetricsKey, PieceMetrics> _metrics = new();
    private readonly List<int> _retired = new();

    public GlyphRuns(TextRenderer renderer, TextureStore textures)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(textures);
        _renderer = renderer;
        _textures = textures;
    }

    // The strings of the ten digits and the minus sign, so a number's pieces need none of their own.
    private static readonly string[] DigitStrings = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private const string Minus = "-";

    public int Count => _pieces.Count;

    /// <summary>How many pieces are held before all are dropped; tests lower it.</summary>
    internal int Limit { get; set; } = Capacity;

    /// <summary>Bumped when the pieces are dropped, so labels that hold their textures arrange themselves again.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Where a piece's pen stands, as the rasteriser will draw it. Skia puts a glyph on the nearest quarter of a
    /// pixel across (its subpixel positions): a one-character piece drawn from any pen in one quarter is the same
    /// image, so it is cached per quarter, not per pen. A longer piece keeps its exact pen, as its later glyphs
    /// round on their own.
    /// </summary>
    public static float PenFor(string text, float pen) =>
        text.Length == 1 ? MathF.Floor((pen + 0.125f) * 4f) / 4f : pen;

    /// <summary>The piece for one character of a number: a digit, or the minus sign.</summary>
    public static string PieceOf(char c) => c is >= '0' and <= '9' ? DigitStrings[c - '0'] : Minus;

    /// <summary>How far the pen moves over <paramref name="text"/> and how far its line reaches above and below the baseline, in pixels.</summary>
    /// <param name="follows">What stands before the piece in the whole text: digits take the face of the words before them.</param>
    public PieceMetrics Measure(in TextStyle style, string text, string follows)
    {
        var key = new MetricsKey(style, text, follows);
        if (_metrics.TryGetValue(key, out var known)) return known;
        var (advance, ascent, descent, rtl) = _renderer.Measure(style, text, follows);
        // Spaces at the end of a line hang outside its width, yet the words around a number keep theirs: measured
        // with a digit after them, less that digit. They stand at the piece's left when it reads right to left.
        var hanging = 0f;
        if (text.Length > 0 && Scripts.IsWrapSpace(text[^1]))
        {
            hanging = _renderer.Measure(style, text + "0", follows).Advance - _renderer.Measure(style, "0", follows + text).Advance - advance;
        }
        var metrics = new PieceMetrics(advance + hanging, rtl ? hanging : 0f, ascent, descent, rtl);
        _metrics[key] = metrics;
        return metrics;
    }

    /// <summary>
    /// One layer of <paramref name="text"/> with its pen <paramref name="phase"/> (0 to 1) pixels past a whole
    /// pixel, rasterised the first time it is asked for and placed in the texture store.
    /// </summary>
    /// <param name="drop">How far below a whole pixel its baseline falls (0 to 1), as it does in the whole text.</param>
    public Piece Get(in TextStyle style, string text, string follows, float phase, float drop, TextLayers layer)
    {
        var key = new PieceKey(style, text, follows, phase, drop, layer);
        if (_pieces.TryGetValue(key, out var piece)) return piece;
        if (_pieces.Count >= Limit) Clear();
        var bitmap = _renderer.RenderPiece(style, text, follows, phase, drop, layer);
        var texture = bitmap.IsEmpty ? -1 : _textures.AddChanging($"piece#{bitmap.Version}", bitmap.Width, bitmap.Height, bitmap.Pixels);
        piece = new Piece(bitmap, texture);
        _pieces[key] = piece;
        return piece;
    }

    /// <summary>Drops every piece; their textures go at the start of the next frame (<see cref="ReleaseRetired"/>).</summary>
    public void Clear()
    {
        foreach (var piece in _pieces.Values)
        {
            if (piece.Texture >= 0) _retired.Add(piece.Texture);
        }

        _pieces.Clear();
        _metrics.Clear();
        Generation++;
    }

    /// <summary>Releases the textures of dropped pieces: called as a frame starts, once the last one was drawn.</summary>
    internal void ReleaseRetired()
    {
        if (_retired.Count == 0) return;
        foreach (var texture in _retired) _textures.Release(texture);
        _retired.Clear();
    }

    private readonly record struct PieceKey(TextStyle Style, string Text, string Follows, float Phase, float Drop, TextLayers Layer);

    private readonly record struct MetricsKey(TextStyle Style, string Text, string Follows);
}

/// <param name="Advance">How far the pen moves over the piece, in pixels, its spaces at the end included.</param>
/// <param name="Lead">How far the pen moves before the piece's bitmap starts (the spaces of a right-to-left piece).</param>
/// <param name="Ascent">How far its line reaches above the baseline.</param>
/// <param name="Descent">How far its line reaches below the baseline.</param>
/// <param name="RightToLeft">The piece reads right to left.</param>
public readonly record struct PieceMetrics(float Advance, float Lead, float Ascent, float Descent, bool RightToLeft);

/// <summary>One rasterised layer of a piece of text and its texture (-1 when it has no pixels).</summary>
public sealed record Piece(TextBitmap Bitmap, int Texture);
