using System.Globalization;

namespace Slingsong.Engine.Text;

/// <summary>
/// A small subset of the Unicode bidirectional algorithm (UAX #9), enough for consent texts that mix
/// Arabic with digits, Latin words and punctuation on one line.
/// Covered: paragraph direction from the first strong letter (P2, P3), weak types W1 to W7 (numbers
/// with separators and terminators, Arabic-Indic digits), neutrals between strong types (N1, N2),
/// implicit levels (I1, I2) and reordering of runs by level (L2; trailing spaces are dropped per line
/// rather than re-levelled, L1). Mirrored brackets in right-to-left runs are left to HarfBuzz.
/// Not covered: explicit embeddings, overrides and isolates (LRE, RLO, LRI, FSI, PDI ... are ignored),
/// bracket pairs (N0), so "(abc)" inside Arabic may pair its brackets oddly, and paragraphs that need a
/// direction other than the one their first letter gives.
/// </summary>
internal static class Bidi
{
    private enum Kind : byte
    {
        L,
        R,
        AL,
        EN,
        ES,
        ET,
        AN,
        CS,
        NSM,
        BN,
        WS,
        ON,
    }

    /// <summary>Fills one embedding level per UTF-16 unit of <paramref name="text"/> and returns the paragraph level (0 or 1).</summary>
    public static byte ResolveLevels(ReadOnlySpan<char> text, Span<byte> levels)
    {
        var n = text.Length;
        var kinds = n <= 512 ? stackalloc Kind[n] : new Kind[n];
        for (var i = 0; i < n; i++)
        {
            // The low half of a surrogate pair takes the class of the pair, through W1 below.
            kinds[i] = char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1])
                ? Kind.BN
                : Classify(Scripts.CodePointAt(text, i));
        }

        byte paragraph = 0;
        foreach (var kind in kinds)
        {
            if (kind == Kind.L)
            {
                break;
            }

            if (kind is Kind.R or Kind.AL)
            {
                paragraph = 1;
                break;
            }
        }

        var sos = paragraph == 1 ? Kind.R : Kind.L;
        ResolveWeak(kinds, sos);
        ResolveNeutral(kinds, sos, sos);

        for (var i = 0; i < n; i++)
        {
            levels[i] = (paragraph, kinds[i]) switch
            {
                (0, Kind.L) => 0,
                (0, Kind.R) => 1,
                (0, _) => 2,
                (_, Kind.R) => 1,
                _ => 2,
            };
        }

        return paragraph;
    }

    /// <summary>
    /// Visual order of runs (L2): from the highest level down to the lowest odd one, reverse every
    /// stretch of runs at that level or above. Returns indices into <paramref name="runLevels"/>.
    /// </summary>
    public static int[] VisualOrder(ReadOnlySpan<byte> runLevels)
    {
        var order = new int[runLevels.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        if (runLevels.Length == 0)
        {
            return order;
        }

        byte highest = 0;
        byte lowest = byte.MaxValue;
        foreach (var level in runLevels)
        {
            highest = Math.Max(highest, level);
            lowest = Math.Min(lowest, level);
        }

        var lowestOdd = lowest | 1;
        for (int level = highest; level >= lowestOdd; level--)
        {
            var i = 0;
            while (i < order.Length)
            {
                if (runLevels[order[i]] < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < order.Length && runLevels[order[end]] >= level)
                {
                    end++;
                }

                order.AsSpan(i, end - i).Reverse();
                i = end;
            }
        }

        return order;
    }

    private static void ResolveWeak(Span<Kind> kinds, Kind sos)
    {
        var n = kinds.Length;

        // W1: marks (and ignorables, which the full algorithm removes) take the class before them.
        var previous = sos;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.NSM or Kind.BN)
            {
                kinds[i] = previous;
            }
            else
            {
                previous = kinds[i];
            }
        }

        // W2: European digits after Arabic letters are Arabic numbers. W3: Arabic letters are R.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.L or Kind.R or Kind.AL:
                    lastStrong = kinds[i];
                    break;
                case Kind.EN when lastStrong == Kind.AL:
                    kinds[i] = Kind.AN;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.AL)
            {
                kinds[i] = Kind.R;
            }
        }

        // W4: one separator between two numbers of the same kind joins them ("1,000", "3.5", "1+2").
        for (var i = 1; i < n - 1; i++)
        {
            var before = kinds[i - 1];
            if (before != kinds[i + 1])
            {
                continue;
            }

            if ((kinds[i] == Kind.ES && before == Kind.EN) || (kinds[i] == Kind.CS && before is Kind.EN or Kind.AN))
            {
                kinds[i] = before;
            }
        }

        // W5: terminators ("%", "$", "#") touching European digits become digits.
        for (var i = 0; i < n;)
        {
            if (kinds[i] != Kind.ET)
            {
                i++;
                continue;
            }

            var end = i;
            while (end < n && kinds[end] == Kind.ET)
            {
                end++;
            }

            if ((i > 0 && kinds[i - 1] == Kind.EN) || (end < n && kinds[end] == Kind.EN))
            {
                kinds[i..end].Fill(Kind.EN);
            }

            i = end;
        }

        // W6: leftover separators and terminators are neutral. W7: European digits after L are L.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.ES or Kind.ET or Kind.CS:
                    kinds[i] = Kind.ON;
                    break;
                case Kind.L or Kind.R:
                    lastStrong = kinds[i];
                    break;
                case Kind.EN when lastStrong == Kind.L:
                    kinds[i] = Kind.L;
                    break;
            }
        }
    }

    // N1, N2: a stretch of neutrals between two ends of the same direction takes it (numbers count
    // as right-to-left there); otherwise it takes the paragraph's direction.
    private static void ResolveNeutral(Span<Kind> kinds, Kind sos, Kind eos)
    {
        var n = kinds.Length;
        for (var i = 0; i < n;)
        {
            if (kinds[i] is not (Kind.WS or Kind.ON))
            {
                i++;
                continue;
            }

            var end = i;
            while (end < n && kinds[end] is Kind.WS or Kind.ON)
            {
                end++;
            }

            var leading = i == 0 ? sos : Direction(kinds[i - 1]);
            var trailing = end == n ? eos : Direction(kinds[end]);
            kinds[i..end].Fill(leading == trailing ? leading : sos);
            i = end;
        }
    }

    private static Kind Direction(Kind kind) => kind == Kind.L ? Kind.L : Kind.R;

    private static Kind Classify(int cp)
    {
        switch (cp)
        {
            case 0x200E:
                return Kind.L;
            case 0x200F:
                return Kind.R;
            case 0x061C:
                return Kind.AL;
            case >= '0' and <= '9' or >= 0xFF10 and <= 0xFF19 or >= 0x06F0 and <= 0x06F9
                or 0xB2 or 0xB3 or 0xB9 or >= 0x2070 and <= 0x2079 or >= 0x2080 and <= 0x2089:
                return Kind.EN;
            case >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605 or 0x06DD or 0x08E2:
                return Kind.AN;
            case '+' or '-' or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return Kind.ES;
            case '#' or '$' or '%' or 0xB0 or 0xB1 or 0x0609 or 0x060A or 0x066A or >= 0x2030 and <= 0x2034
                or >= 0xFF03 and <= 0xFF05:
                return Kind.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55
                or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return Kind.CS;
            case '\t':
                return Kind.WS;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                return Kind.NSM;
            case UnicodeCategory.Format or UnicodeCategory.Control:
                return Kind.BN;
            case UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator:
                return Kind.WS;
            case UnicodeCategory.CurrencySymbol:
                return Kind.ET;
        }

        if (cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x1EC70 and <= 0x1EEFF)
        {
            return Kind.AL;
        }

        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF
            or >= 0x1E800 and <= 0x1EC6F)
        {
            return Kind.R;
        }

        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber => Kind.L,
            _ => Kind.ON,
        };
    }
}
