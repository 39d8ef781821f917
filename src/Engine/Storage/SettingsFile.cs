using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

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

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // Forgiving towards hand edits; anything beyond these is reported, not guessed at.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        // Keeps accented and non-Latin text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Some editors put one in front of UTF-8 files.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static SortedDictionary<string, SettingValue> NewMap() => new(StringComparer.Ordinal);

    public static Contents Parse(ReadOnlyMemory<byte> file)
    {
        var values = NewMap();
        if (file.Span.StartsWith(ByteOrderMark)) file = file[ByteOrderMark.Length..];
        ReadOnlySpan<byte> bytes = file.Span;
        if (!Utf8.IsValid(bytes)) return new Contents(values, "it is not valid UTF-8 text", []);
        if (bytes.Trim(" \t\r\n"u8).IsEmpty) return new Contents(values, "it is empty", []);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(file, ReadOptions);
        }
        catch (JsonException e)
        {
            return new Contents(values, $"it is not valid JSON: {e.Message}", []);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new Contents(values, $"its top level is {Describe(root)}, not an object", []);

            var problems = new List<string>();
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                if (ReadEntry(entry, values) is { } problem) problems.Add(problem);
            }
            return new Contents(values, null, problems);
        }
    }

    /// <summary>Adds one entry to <paramref name="values"/>; returns what was wrong with it, if anything.</summary>
    private static string? ReadEntry(JsonProperty entry, SortedDictionary<string, SettingValue> values)
    {
        string name;
        try
        {
            name = entry.Name;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate: no key the game could ask for.
            return "an entry's name is not valid text";
        }

        SettingValue value;
        if (entry.Value.ValueKind == JsonValueKind.String)
        {
            try
            {
                value = SettingValue.Of(entry.Value.GetString()!);
            }
            catch (InvalidOperationException)
            {
                return $"\"{name}\" is a string that is not valid text";
            }
        }
        else if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int number))
        {
            value = SettingValue.Of(number);
        }
        else
        {
            return $"\"{name}\" is {Describe(entry.Value)}, not an integer or a string";
        }

        bool repeated = values.ContainsKey(name);
        values[name] = value;
        return repeated ? $"\"{name}\" appears more than once (the last usable one is kept)" : null;
    }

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

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {element.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => "a string",
    };
}
