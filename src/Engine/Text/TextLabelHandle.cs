namespace Slingsong.Engine.Text;

/// <summary>
/// One on-screen label that owns its bitmap. Setting the same text or style again costs a comparison;
/// the bitmap is rasterised on the next read of <see cref="Bitmap"/> after a real change, so a score
/// set every frame is drawn only when the number moves. <see cref="Version"/> tells the window when
/// to upload again. Not thread-safe.
/// </summary>
public sealed class TextLabelHandle
{
    private readonly TextRenderer _renderer;
    private TextStyle _style;
    private string _text;
    private TextBitmap? _bitmap;

    public TextLabelHandle(TextRenderer renderer, in TextStyle style, string text = "")
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(text);
        style.Validate();
        _renderer = renderer;
        _style = style;
        _text = text;
    }

    public TextStyle Style
    {
        get => _style;
        set
        {
            if (value == _style)
            {
                return;
            }

            value.Validate();
            _style = value;
            _bitmap = null;
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(value, _text, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            _bitmap = null;
        }
    }

    /// <summary>The current bitmap, rasterised now if the text or style changed since the last read.</summary>
    public TextBitmap Bitmap => _bitmap ??= _renderer.Render(_style, _text);

    /// <summary>Version of <see cref="Bitmap"/>; reading it rasterises a pending change.</summary>
    public long Version => Bitmap.Version;

    /// <summary>Sets the text from characters, allocating a string only when they differ from the current text.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_text))
        {
            return;
        }

        _text = new string(text);
        _bitmap = null;
    }

    /// <summary>Shows a whole number (invariant digits); no allocation while the number is unchanged.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }
}
