using System.Globalization;
using System.Text;

namespace Slingsong.Engine.Text;

/// <summary>Character classes the layout needs: which script family, where lines may break.</summary>
internal static class Scripts
{
    // Kinsoku: CJK closing punctuation and small kana never start a line, opening brackets never end one.
    private const string NoBreakBeforeChars = "!),.:;?]}¢°·’”‰′″℃、。〉》」』】〕〗〙〛〜〞ゝゞァィゥェォッャュョヮヵヶぁぃぅぇぉっゃゅょゎゕゖー・ヽヾ…‥々！），．：；？］｝～";
    private const string NoBreakAfterChars = "([{£¥‘“〈《「『【〔〖〘〚〝（［｛￡￥";

    public static bool IsHan(int cp) =>
        cp is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF
            or >= 0x20000 and <= 0x3FFFF or >= 0x2E80 and <= 0x2FDF or 0x3005 or 0x3007;

    public static bool IsKana(int cp) =>
        cp is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F;

    public static bool IsHangul(int cp) =>
        cp is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F
            or >= 0xA960 and <= 0xA97F or >= 0xD7B0 and <= 0xD7FF;

    /// <summary>Chinese and Japanese run words together, so a line may break beside any of these.</summary>
    public static bool BreaksAnywhere(int cp) =>
        IsHan(cp) || IsKana(cp) || cp is >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFF65;

    /// <summary>A space a line may wrap at. No-break spaces are excluded on purpose.</summary>
    public static bool IsWrapSpace(int cp) =>
        cp is ' ' or '\t' or 0x3000 || (cp is >= 0x2000 and <= 0x200A && cp != 0x2007) || cp is 0x1680 or 0x205F;

    public static bool NoBreakBefore(int cp) => cp <= 0xFFFF && NoBreakBeforeChars.Contains((char)cp);

    public static bool NoBreakAfter(int cp) => cp <= 0xFFFF && NoBreakAfterChars.Contains((char)cp);

    /// <summary>Zero-width joiners and variation selectors: they belong to their neighbour's cluster whatever the face.</summary>
    public static bool IsInvisibleJoiner(int cp) =>
        cp is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF;

    /// <summary>Characters without a script of their own (punctuation, digits, spaces, symbols, marks).</summary>
    public static bool FollowsNeighbour(int cp)
    {
        if (IsInvisibleJoiner(cp))
        {
            return true;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => false,
            _ => true,
        };
    }

    /// <summary>
    /// Han characters look different in Chinese, Japanese and Korean. The label's own text tells which:
    /// any kana means Japanese, any Hangul Korean, else Simplified Chinese.
    /// </summary>
    public static HanPreference HanPreferenceOf(string text)
    {
        var hangul = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsKana(rune.Value))
            {
                return HanPreference.Japanese;
            }

            hangul |= IsHangul(rune.Value);
        }

        return hangul ? HanPreference.Korean : HanPreference.SimplifiedChinese;
    }

    /// <summary>Code point at UTF-16 index <paramref name="i"/>; a lone surrogate reads as U+FFFD.</summary>
    public static int CodePointAt(ReadOnlySpan<char> text, int i)
    {
        Rune.DecodeFromUtf16(text[i..], out var rune, out _);
        return rune.Value;
    }
}
