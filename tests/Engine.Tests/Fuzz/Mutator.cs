using System.Text;

namespace Slingsong.Fuzz;

/// <summary>
/// Damages a file the ways that hurt readers most: flipped and stray bytes, cut
/// ends, repeated slices (repeated keys), numbers far out of range, deep nesting,
/// escaped lone surrogates, line breaks inside strings and invalid UTF-8. Seeded,
/// so a failing case comes back the same every run; the case number is in the report.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ",", ":", "-", "0", "1e400", "2147483648", "-2147483649", "2000000000", "1e39", "NaN",
        "99999999999999999999", "0.5", "-0", "null", "true", "\"\\ud800\"", "\"\\udc00x\"", "\"a\\nb\"", "//", "/*", "\\",
        "\"\\u0000\"", "1.7976931348623157e309", "[[[[[[[[", "]]]]]]]]",
    ];

    private readonly Random _random = new(seed);

    /// <summary>One to four damages applied to a copy of <paramref name="original"/>.</summary>
    public byte[] Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        var damages = _random.Next(1, 5);
        for (var d = 0; d < damages; d++) Damage(bytes);
        return bytes.ToArray();
    }

    private void Damage(List<byte> bytes)
    {
        var at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
        switch (_random.Next(10))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                bytes.Insert(at, (byte)_random.Next(256));
                break;
            case 2 when bytes.Count > 0:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, _random.Next(1, 16)));
                break;
            case 3 when bytes.Count > 0:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 4 when bytes.Count > 0:
                var length = Math.Min(bytes.Count - at, _random.Next(1, 80));
                bytes.InsertRange(_random.Next(bytes.Count), bytes.GetRange(at, length));
                break;
            case 5:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[_random.Next(Tokens.Length)]));
                break;
            case 6:
                var depth = _random.Next(60, 3000);
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth)));
                break;
            case 7:
                ReplaceNumber(bytes, at);
                break;
            case 8:
                bytes.InsertRange(at, [0xC3, 0x28]);
                break;
            default:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(_random.Next(3) switch { 0 => "\n", 1 => "\"", _ => "," }));
                break;
        }
    }

    /// <summary>The next number in the file, from <paramref name="from"/> on, becomes one far out of any range.</summary>
    private void ReplaceNumber(List<byte> bytes, int from)
    {
        var start = bytes.FindIndex(from, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0) return;
        var end = start;
        while (end < bytes.Count && bytes[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'-') end++;
        string[] huge = ["2147483647", "-2147483648", "1e30", "-1e30", "1e-30", "0", "-1", "123456789012", "65535", "4294967295"];
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.ASCII.GetBytes(huge[_random.Next(huge.Length)]));
    }
}
