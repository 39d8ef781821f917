using System.Globalization;
using System.Text;

namespace Slingsong.Engine.Diagnostics;

/// <summary>
/// Text from a file or a command line made fit to quote in one log line or
/// error: control characters and lone surrogates are written as escapes, so a
/// quoted value never breaks the line, and a long value is cut, so a 5 MB line
/// in a broken file does not land in the log whole.
/// </summary>
public static class Excerpt
{
    /// <summary>How much of a bad value is quoted, in characters.</summary>
    public const int DefaultLength = 40;

    /// <summary>The text on one line, cut to about <paramref name="max"/> characters with "…" when longer.</summary>
    public static string Of(string? text, int max = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        if (text.Length <= max && IsPlain(text)) return text;

        var result = new StringBuilder(Math.Min(text.Length, max) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (result.Length >= max)
            {
                result.Append('…');
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
            }
            else if (c == '\n')
            {
                result.Append("\\n");
            }
            else if (c == '\r')
            {
                result.Append("\\r");
            }
            else if (c == '\t')
            {
                result.Append("\\t");
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                result.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }

    private static bool IsPlain(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') return false;
        return true;
    }
}
