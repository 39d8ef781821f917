using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Storage;

/// <summary>
/// The settings file's format: one JSON object, key to integer or string, sorted by key
/// and indented so a player can read and fix it by hand.
/// </summary>
internal static class SettingsFile
{
    /// <summary>What a file held. <paramref name="FileProblem"/> set means nothing in it could be used.</summary>
    internal sealed record Contents(
        SortedDictionary<string, SettingValue> Values,
        string? FileProblem,
        IReadOnlyList<string> EntryProblems);

    /// <summary>Most entry problems quoted in one log line; the rest are counted.</summary>
    public const int ProblemsQuoted = 10;

    // Some editors put one in front of UTF-8 files.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        // Keeps accented and non-Latin text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static SortedDictionary<string, SettingValue> NewMap() => new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the file entry by entry with a streaming reader, so one entry however deeply
    /// nested costs only itself: the whole file is lost only when it is not JSON at all.
    /// </summary>
    public static Contents Parse(ReadOnlyMemory<byte> file)
    {
        var values = NewMap();
        if (file.Span.StartsWith(ByteOrderMark)) file = file[ByteOrderMark.Length..];
        ReadOnlySpan<byte> bytes = file.Span;
        if (!Utf8.IsValid(bytes)) return new Contents(values, "it is not valid UTF-8 text", []);
        if (bytes.Trim(" \t\r\n"u8).IsEmpty) return new Contents(values, "it is empty", []);

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            // Forgiving towards hand edits; anything beyond these is reported, not guessed at.
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            // Depth costs the reader a bit per level, never stack, and no file is deeper than it is long.
            MaxDepth = Math.Max(64, bytes.Length + 1),
        });
        var problems = new List<string>();
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
                return new Contents(values, $"its top level is {Describe(ref reader)}, not an object", []);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (ReadEntry(ref reader, values) is { } problem) problems.Add(problem);
            }
            // Anything after the closing brace makes the reader throw here.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            return new Contents(values, $"it is not valid JSON: {Excerpt.Of(e.Message, 200)}", []);
        }
        return new Contents(values, null, problems);
    }

    /// <summary>Reads one entry, the reader on its name; adds it to <paramref name="values"/> or says what was wrong.</summary>
    private static string? ReadEntry(ref Utf8JsonReader reader, SortedDictionary<string, SettingValue> values)
    {
        string? name;
        try
        {
            name = reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate: no key the game could ask for.
            name = null;
        }
        reader.Read();
        if (name is null)
        {
            reader.Skip();
            return "an entry's name is not valid text";
        }

        SettingValue value;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                try
                {
                    value = SettingValue.Of(reader.GetString()!);
                }
                catch (InvalidOperationException)
                {
                    return $"\"{Excerpt.Of(name)}\" is a string that is not valid text";
                }
                break;
            case JsonTokenType.Number when reader.TryGetInt32(out int number):
                value = SettingValue.Of(number);
                break;
            default:
                var problem = $"\"{Excerpt.Of(name)}\" is {Describe(ref reader)}, not an integer or a string";
                reader.Skip();
                return problem;
        }

        bool repeated = values.ContainsKey(name);
        values[name] = value;
        return repeated ? $"\"{Excerpt.Of(name)}\" appears more than once (the last usable one is kept)" : null;
    }

    /// <summary>Problems for one log line: the first few, then how many more.</summary>
    public static string Summary(IReadOnlyList<string> problems) =>
        problems.Count <= ProblemsQuoted
            ? string.Join("; ", problems)
            : $"{string.Join("; ", problems.Take(ProblemsQuoted))}; and {problems.Count - ProblemsQuoted} more";

    public static void Write(IBufferWriter<byte> output, SortedDictionary<string, SettingValue> values)
    {
        using var writer = new Utf8JsonWriter(output, WriteOptions);
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value.Text is { } text) writer.WriteString(key, text);
            else writer.WriteNumber(key, value.Number);
        }
        writer.WriteEndObject();
        writer.Flush();
        output.Write("\n"u8);
    }

    /// <summary>The value the reader is on, as a log line may quote it.</summary>
    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.Number => $"the number {Excerpt.Of(Encoding.UTF8.GetString(reader.ValueSpan))}",
        JsonTokenType.True => "the boolean true",
        JsonTokenType.False => "the boolean false",
        JsonTokenType.Null => "null",
        _ => "a string",
    };
}
