namespace Slingsong.Engine.Text;

/// <summary>
/// How a label is drawn. All lengths are in bitmap pixels; colours are 0xRRGGBBAA, not premultiplied.
/// Two equal styles give identical bitmaps, which is what <see cref="LabelCache"/> keys on.
/// </summary>
/// <param name="SizePx">Font size (the em), &gt; 0.</param>
/// <param name="ColorRgba">Fill colour of the glyphs.</param>
/// <param name="Bold">Bold face; the game's labels are bold unless said otherwise.</param>
/// <param name="Align">Placement of each line within the widest line.</param>
/// <param name="MaxWidthPx">Wrap width; 0 means one line per '\n'. Wraps at spaces, and between any two CJK characters.</param>
/// <param name="LineSpacing">Multiple of the fonts' natural line height between baselines, &gt; 0.</param>
/// <param name="OutlineRgba">Colour of the outline drawn around the glyphs.</param>
/// <param name="OutlinePx">Outline thickness outside the glyph edge; 0 draws none.</param>
/// <param name="ShadowRgba">Colour of a hard drop shadow; alpha 0 draws none.</param>
/// <param name="ShadowOffsetXPx">Shadow offset to the right.</param>
/// <param name="ShadowOffsetYPx">Shadow offset downwards.</param>
/// <param name="Han">Which regional forms Han characters take.</param>
public readonly record struct TextStyle(
    float SizePx,
    uint ColorRgba = 0xFFFFFFFF,
    bool Bold = true,
    TextAlign Align = TextAlign.Left,
    float MaxWidthPx = 0,
    float LineSpacing = 1,
    uint OutlineRgba = 0x000000FF,
    float OutlinePx = 0,
    uint ShadowRgba = 0,
    float ShadowOffsetXPx = 0,
    float ShadowOffsetYPx = 0,
    HanForms Han = HanForms.FromText)
{
    /// <summary>Largest accepted font size; beyond it a single glyph would outgrow a texture.</summary>
    public const float MaxSizePx = 1024;

    internal bool HasOutline => OutlinePx > 0 && (OutlineRgba & 0xFF) != 0;

    internal bool HasShadow => (ShadowRgba & 0xFF) != 0;

    /// <summary>Throws when a field is out of range, so a bad style fails where it is made, not as a blank label.</summary>
    internal void Validate()
    {
        if (!float.IsFinite(SizePx) || SizePx <= 0 || SizePx > MaxSizePx)
        {
            throw new ArgumentOutOfRangeException(nameof(SizePx), SizePx, $"text size must be in (0, {MaxSizePx}] px");
        }

        if (!float.IsFinite(MaxWidthPx) || MaxWidthPx < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxWidthPx), MaxWidthPx, "wrap width must be 0 (none) or positive");
        }

        if (!float.IsFinite(LineSpacing) || LineSpacing <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(LineSpacing), LineSpacing, "line spacing must be a positive multiple");
        }

        if (!float.IsFinite(OutlinePx) || OutlinePx < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(OutlinePx), OutlinePx, "outline must be 0 (none) or positive");
        }

        if (!float.IsFinite(ShadowOffsetXPx) || !float.IsFinite(ShadowOffsetYPx))
        {
            throw new ArgumentOutOfRangeException(nameof(ShadowOffsetXPx), "shadow offset must be finite");
        }
    }
}
