using System.Numerics;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Ui;

/// <summary>
/// A text label. The string is shaped and rasterised only when it or the style
/// changes; the bitmap lives in the texture store until the label goes away.
/// Aligned inside its rectangle horizontally by <see cref="align"/> and centred vertically.
/// A number set with <see cref="SetNumber(long)"/> is laid out from cached pieces
/// (one per digit) instead: it may change every frame without a new string or bitmap.
/// </summary>
public partial class UiText : UiElement
{
    /// <summary>What the label shows. Reading it while it shows a number makes that number's string once.</summary>
    [DataField]
    public string text
    {
        get => _numberMode ? _numberText ??= _prefix + _number.ToString(System.Globalization.CultureInfo.InvariantCulture) + _suffix : _text;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _text = value;
            _numberMode = false;
        }
    }

    private string _text = "";
    public float fontSize = 32f;
    public Color color = Color.White;
    public bool bold = true;
    public TextAlign align = TextAlign.Center;

    /// <summary>Wrap inside the rectangle's width.</summary>
    public bool wrap;

    /// <summary>Text too big for the rectangle (a line too wide, wrapped lines too tall) is drawn at a smaller size that fits.</summary>
    public bool shrinkToFit = true;

    public Color outlineColor = new(0f, 0f, 0f, 0.35f);
    public float outline;

    private TextLabelHandle? _label;
    private int _texture = -1;
    private long _uploaded = -1;

    protected override void OnCloned()
    {
        _label = null;
        _texture = -1;
        _uploaded = -1;
        ForgetArrangement();
    }

    protected override void OnDestroy()
    {
        if (_texture >= 0) Runtime.Textures.Release(_texture);
        _texture = -1;
    }

    internal override void Emit(RenderContext context)
    {
        if (color.A <= 0f) return;
        if (_numberMode)
        {
            EmitNumber(context);
            return;
        }
        if (_text.Length == 0) return;
        var (min, sz) = Rect;
        var bitmap = FittedBitmap(sz);
        if (bitmap.IsEmpty) return;
        if (_uploaded != bitmap.Version)
        {
            if (_texture < 0) _texture = context.Textures.AddChanging($"label#{Serial}", bitmap.Width, bitmap.Height, bitmap.Pixels);
            else context.Textures.Update(_texture, bitmap.Width, bitmap.Height, bitmap.Pixels);
            _uploaded = bitmap.Version;
        }

        var (left, top) = PictureCorner(bitmap, Place(bitmap, min, sz));
        var px = 1f / _fitScale;
        EmitRect(context, _texture, new Vector2(left, top - bitmap.Height * px), new Vector2(bitmap.Width * px, bitmap.Height * px),
            Vector2.Zero, Vector2.One, new Color(1f, 1f, 1f, color.A));
    }

    /// <summary>
    /// Where the text's layout box lands, as it would be drawn now: screen pixels before scale and rotation,
    /// at the size the text takes (smaller than <see cref="fontSize"/> when it had to shrink to fit).
    /// Empty for a label without text or showing a number. For checking layouts, shown or not.
    /// </summary>
    public (Vector2 Min, Vector2 Size) TextBox
    {
        get
        {
            var (min, sz) = Rect;
            if (_numberMode || _text.Length == 0) return (min, Vector2.Zero);
            var bitmap = FittedBitmap(sz);
            return bitmap.IsEmpty ? (min, Vector2.Zero) : Place(bitmap, min, sz);
        }
    }

    /// <summary>The size the text is drawn at, as it would be drawn now: <see cref="fontSize"/>, or smaller where it
    /// had to shrink to fit (screen pixels before scale). For checking layouts.</summary>
    public float FittedFontSize
    {
        get
        {
            if (_numberMode || _text.Length == 0) return fontSize;
            FittedBitmap(Rect.Size);
            return _fitSize / _fitScale;
        }
    }

    /// <summary>Whether the text, as it would be drawn now, cuts a word across two lines (only a word too wide
    /// for the label at its smallest size is cut). For checking layouts.</summary>
    public bool CutsAWord
    {
        get
        {
            if (_numberMode || _text.Length == 0 || !wrap) return false;
            return FittedBitmap(Rect.Size).WordCut;
        }
    }

    /// <summary>
    /// The part of the label's picture that has any ink, as it would be drawn now: screen pixels before scale
    /// and rotation. Empty when nothing would be drawn. Reads every pixel: for checking layouts, not for frames.
    /// </summary>
    public (Vector2 Min, Vector2 Size) InkBox
    {
        get
        {
            var box = TextBox;
            if (box.Size == Vector2.Zero) return box;
            var bitmap = _label!.Bitmap;
            int x0 = bitmap.Width, y0 = bitmap.Height, x1 = -1, y1 = -1;
            for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.Pixels[(y * bitmap.Width + x) * 4 + 3] == 0) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
            if (x1 < 0) return (box.Min, Vector2.Zero);
            // Bitmap rows run top down from the picture's top left corner, in window pixels.
            var (left, top) = PictureCorner(bitmap, box);
            var px = 1f / _fitScale;
            return (new Vector2(left + x0 * px, top - (y1 + 1) * px), new Vector2((x1 - x0 + 1) * px, (y1 - y0 + 1) * px));
        }
    }

    /// <summary>The label's text, laid out to fit a rectangle of <paramref name="size"/>.</summary>
    private TextBitmap FittedBitmap(Vector2 size)
    {
        EnsureLabel();
        var label = _label!;
        if (!ReferenceEquals(label.Text, _text)) label.Text = _text;
        return Fit(label, size);
    }

    /// <summary>The picture's top left corner for a layout box: the bitmap extends past the box by its origin,
    /// and it is in window pixels where the layout is in surface pixels.</summary>
    private (float Left, float Top) PictureCorner(TextBitmap bitmap, (Vector2 Min, Vector2 Size) box)
    {
        var px = 1f / _fitScale;
        return (box.Min.X - bitmap.OriginX * px, box.Min.Y + box.Size.Y + bitmap.OriginY * px);
    }

    /// <summary>The layout box inside the rectangle: aligned by <see cref="align"/>, centred vertically.</summary>
    private (Vector2 Min, Vector2 Size) Place(TextBitmap bitmap, Vector2 min, Vector2 sz)
    {
        var px = 1f / _fitScale;
        var size = new Vector2(bitmap.LayoutWidth * px, bitmap.LayoutHeight * px);
        var x = align switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => min.X + sz.X - size.X,
            _ => min.X + (sz.X - size.X) / 2f,
        };
        return (new Vector2(x, min.Y + (sz.Y - size.Y) / 2f), size);
    }

    /// <summary>
    /// The label's bitmap at <see cref="fontSize"/>, or, with <see cref="shrinkToFit"/>, at the
    /// largest smaller size whose text fits the rectangle: a single line its width, wrapped text
    /// its height with no word cut. Rasterised at the window's pixel scale, in window pixels. Worked out again only when
    /// the text, the style, the rectangle or the scale changes.
    /// </summary>
    private TextBitmap Fit(TextLabelHandle label, Vector2 rect)
    {
        var scale = Runtime.Screen.PixelScale;
        var key = (label.Text, fontSize, rect, color, bold, align, wrap, outline, outlineColor, Runtime.Text.LanguageHan, scale);
        if (_fitKey == key && label.Style.SizePx == _fitSize) return label.Bitmap;
        _fitScale = scale;
        rect *= scale;
        var size = fontSize * scale;
        // The largest size whose wrapped lines fit the height, should no size keep every word whole.
        var fitsHeight = float.NaN;
        while (true)
        {
            var bitmap = Lay(label, size, rect);
            var overflows = wrap ? bitmap.LayoutHeight > rect.Y : bitmap.LayoutWidth > rect.X;
            // Wrapped text also shrinks until every word fits the width: a word cut across two lines reads badly.
            var cut = wrap && bitmap.WordCut;
            if (!overflows && float.IsNaN(fitsHeight)) fitsHeight = size;
            var smallest = size <= fontSize * scale * MinFitScale;
            if (!shrinkToFit || (!overflows && !cut) || smallest || rect.X <= 0f || rect.Y <= 0f)
            {
                if (shrinkToFit && smallest && cut && fitsHeight > size) bitmap = Lay(label, size = fitsHeight, rect);
                _fitKey = key;
                _fitSize = size;
                return bitmap;
            }
            size = MathF.Max(fontSize * scale * MinFitScale, size * 0.92f);
        }
    }

    private TextBitmap Lay(TextLabelHandle label, float size, Vector2 rect)
    {
        var style = new TextStyle(size, color.WithAlpha(1f).ToRgba(), bold, align, wrap ? rect.X : 0f, 1f,
            outlineColor.ToRgba(), outline * _fitScale, Han: Runtime.Text.LanguageHan);
        if (label.Style != style) label.Style = style;
        return label.Bitmap;
    }

    /// <summary>Text is never drawn smaller than this share of its size to make it fit.</summary>
    private const float MinFitScale = 0.55f;

    private (string, float, Vector2, Color, bool, TextAlign, bool, float, Color, HanForms, float)? _fitKey;
    private float _fitSize;
    private float _fitScale = 1f;

    private void EnsureLabel()
    {
        _label ??= new TextLabelHandle(Runtime.Text, new TextStyle(fontSize), _text);
    }
}
