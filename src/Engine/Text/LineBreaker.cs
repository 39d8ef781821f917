namespace Slingsong.Engine.Text;

/// <summary>A line as a range of its paragraph: drawn [Start, End), the next line begins at Next. Cut when
/// it ends inside a word that is wider than the whole line.</summary>
internal readonly record struct LineRange(int Start, int End, int Next, bool Cut = false);

/// <summary>Where lines end, decided on the logical text from per-character advances.</summary>
internal static class LineBreaker
{
    /// <summary>
    /// Greedy breaking. A line may end after a space, or beside a CJK character (kinsoku respected);
    /// a word wider than the whole line is cut at a cluster boundary. Spaces at a line's end hang.
    /// </summary>
    public static List<LineRange> Break(ReadOnlySpan<char> text, float[] advances, bool[] clusterStarts, float maxWidth)
    {
        var n = text.Length;
        var lines = new List<LineRange>();
        var start = 0;
        while (start < n)
        {
            float width = 0;
            var lastBreak = -1;
            var next = n;
            var cut = false;
            for (var i = start; i < n; i++)
            {
                if (i > start && CanBreakBefore(text, i, clusterStarts))
                {
                    lastBreak = i;
                }

                var cp = Scripts.CodePointAt(text, i);
                if (maxWidth > 0 && i > start && !Scripts.IsWrapSpace(cp) && width + advances[i] > maxWidth)
                {
                    cut = lastBreak <= start;
                    next = cut ? ForcedBreak(start, i, clusterStarts) : lastBreak;
                    break;
                }

                width += advances[i];
            }

            var end = next;
            while (end > start && Scripts.IsWrapSpace(text[end - 1]))
            {
                end--;
            }

            lines.Add(new LineRange(start, end, next, cut));
            start = next;
        }

        return lines;
    }

    private static int ForcedBreak(int start, int overflow, bool[] clusterStarts)
    {
        var at = overflow;
        while (at > start && !clusterStarts[at])
        {
            at--;
        }

        if (at > start)
        {
            return at;
        }

        // Not even one cluster fits: keep the first whole cluster on the line anyway.
        at = start + 1;
        while (at < clusterStarts.Length && !clusterStarts[at])
        {
            at++;
        }

        return at;
    }

    private static bool CanBreakBefore(ReadOnlySpan<char> text, int i, bool[] clusterStarts)
    {
        if (!clusterStarts[i] || char.IsLowSurrogate(text[i]))
        {
            return false;
        }

        var previousIndex = char.IsLowSurrogate(text[i - 1]) && i >= 2 ? i - 2 : i - 1;
        var previous = Scripts.CodePointAt(text, previousIndex);
        var current = Scripts.CodePointAt(text, i);
        if (Scripts.IsWrapSpace(current))
        {
            return false;
        }

        if (Scripts.IsWrapSpace(previous))
        {
            return true;
        }

        return (Scripts.BreaksAnywhere(previous) || Scripts.BreaksAnywhere(current))
            && !Scripts.NoBreakBefore(current) && !Scripts.NoBreakAfter(previous);
    }
}
