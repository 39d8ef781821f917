using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Assets;

/// <summary>
/// The one reader of the game's JSON files (designer data, replays): bytes to a
/// checked <see cref="DataNode"/>. Comments and trailing commas are allowed
/// (designers annotate their data). Refused, each as a <see cref="DataError"/>
/// naming the file and where: a file above its size limit (checked before it is
/// read), text that is not UTF-8, JSON nested deeper than <see cref="MaxDepth"/>,
/// a key written twice in one object (one of the two would silently be lost),
/// and names or strings that are not valid text (an escaped lone surrogate).
/// After this, every read of a value either succeeds or names the field.
/// </summary>
public static class DataFile
{
    /// <summary>Largest file read unless a caller states its own limit: 16 MiB.</summary>
    public const long DefaultMaxBytes = 16L << 20;

    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Some editors put one in front of UTF-8 files.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> is the name used in errors.</summary>
    public static DataNode Parse(string file, string json)
    {
        byte[] bytes;
        try
        {
            bytes = StrictUtf8.GetBytes(json);
        }
        catch (EncoderFallbackException e)
        {
            throw new DataError(file, "", $"character {e.Index + 1} is a lone surrogate, not valid text", e);
        }
        return Parse(file, bytes);
    }

    /// <summary>Parses UTF-8 bytes (a leading byte-order mark is skipped); <paramref name="file"/> is the name used in errors.</summary>
    public static DataNode Parse(string file, ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith(ByteOrderMark)) utf8 = utf8[ByteOrderMark.Length..];
        if (FirstInvalidByte(utf8.Span) is { } bad)
        {
            var (line, column) = LineAndColumn(utf8.Span, bad);
            throw new DataError(file, "", $"line {line}, column {column}: not valid UTF-8 text");
        }

        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(utf8, Options);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new DataError(file, "", $"line {line}, column {column}: not valid JSON ({FirstSentence(e.Message)})", e);
        }
        var node = new DataNode(file, "", root);
        Check(node);
        return node;
    }

    /// <summary>Reads and parses a file; <paramref name="displayName"/> is the name used in errors.</summary>
    // A parsed file is immutable, so engines in one process (a bot's tries, tools) read each one once; a file
    // written again since (a test's, a designer's) is told by its time and length and parsed afresh.
    private static readonly FileKeptCache<(string Path, string Name, long MaxBytes), DataNode> Parsed = new();

    /// <param name="maxBytes">Files longer than this are refused before anything is read.</param>
    public static DataNode Load(string path, string displayName, long maxBytes = DefaultMaxBytes)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        var key = (full, displayName, maxBytes);
        if (Parsed.TryGet(key, info, out var cached)) return cached;
        var node = Parse(displayName, ReadBytes(path, displayName, maxBytes));
        Parsed.Keep(key, info, node);
        return node;
    }

    /// <summary>
    /// A text file that is not JSON (a language file) read as strictly: within its size
    /// limit, valid UTF-8 (a leading byte-order mark skipped), or a <see cref="DataError"/> saying where not.
    /// </summary>
    public static string ReadText(string path, string displayName, long maxBytes = DefaultMaxBytes)
    {
        ReadOnlySpan<byte> utf8 = ReadBytes(path, displayName, maxBytes);
        if (utf8.StartsWith(ByteOrderMark)) utf8 = utf8[ByteOrderMark.Length..];
        if (FirstInvalidByte(utf8) is { } bad)
        {
            var (line, column) = LineAndColumn(utf8, bad);
            throw new DataError(displayName, "", $"line {line}, column {column}: not valid UTF-8 text");
        }
        return Encoding.UTF8.GetString(utf8);
    }

    private static byte[] ReadBytes(string path, string displayName, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) throw new DataError(displayName, "", "is a folder, not a file");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = stream.Length;
            if (length > maxBytes)
                throw new DataError(displayName, "", $"is {length} bytes long; at most {maxBytes} are read");
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataError(displayName, "", $"cannot be read ({Excerpt.Of(e.Message, 200)})", e);
        }
    }

    /// <summary>Refuses repeated keys and text that is not valid, anywhere in the tree, in file order.</summary>
    private static void Check(DataNode node)
    {
        // Recursion is safe here: the parser has already bounded the depth.
        switch (node.Kind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                var index = 0;
                foreach (var property in node.Element.EnumerateObject())
                {
                    index++;
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw node.Error($"the name of field {index} is not valid text (a lone surrogate)");
                    }
                    if (!seen.Add(name)) throw node.Error($"the field \"{Excerpt.Of(name)}\" is written twice");
                    Check(node.Child(name, property.Value));
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in node.Element.EnumerateArray()) Check(node.ChildAt(i++, item));
                break;
            case JsonValueKind.String:
                try
                {
                    _ = node.Element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw node.Error("this string is not valid text (a lone surrogate)");
                }
                break;
        }
    }

    private static int? FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes)) return null;
        var at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static (int Line, int Column) LineAndColumn(ReadOnlySpan<byte> bytes, int offset)
    {
        var before = bytes[..offset];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (before.Count((byte)'\n') + 1, offset - lineStart + 1);
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }
}
