using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Slingsong.Engine.Text;

/// <summary>One loaded typeface and the HarfBuzz shaper built on it, owned by <see cref="FontLibrary"/>.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly bool _ownsTypeface;

    public FontFace(string name, SKTypeface typeface, bool isBold, bool ownsTypeface)
    {
        Name = name;
        Typeface = typeface;
        IsBold = isBold;
        _ownsTypeface = ownsTypeface;
        Shaper = new SKShaper(typeface);
    }

    /// <summary>File name, or "system default" for the last-resort face.</summary>
    public string Name { get; }

    public SKTypeface Typeface { get; }

    public SKShaper Shaper { get; }

    public bool IsBold { get; }

    public bool Covers(int codepoint) => Typeface.ContainsGlyph(codepoint);

    public void Dispose()
    {
        Shaper.Dispose();
        if (_ownsTypeface)
        {
            Typeface.Dispose();
        }
    }

    public override string ToString() => Name;
}

/// <summary>A face as used for one run: <see cref="Embolden"/> fakes bold when only the regular cut is there.</summary>
internal readonly record struct FaceChoice(FontFace Face, bool Embolden);

/// <summary>
/// Which regional glyph forms a label's Han characters take. <see cref="FromText"/> tells by
/// the label's own letters (kana: Japanese, Hangul: Korean, else Chinese); the others follow the
/// language the game is shown in, so a Japanese caption of Kanji alone still looks Japanese.
/// </summary>
public enum HanForms : byte
{
    FromText,
    Chinese,
    Japanese,
    Korean,
}

/// <summary>Which regional glyph forms win for Han characters shared by Chinese, Japanese and Korean.</summary>
internal enum HanPreference
{
    SimplifiedChinese,
    Japanese,
    Korean,
}
