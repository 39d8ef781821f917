using System.Text.Json;

namespace Slingsong.Engine.Assets;

/// <summary>
/// Reads designer JSON into a <see cref="DataNode"/>. Comments and trailing
/// commas are allowed (designers annotate their data); a key written twice in
/// one object is refused, since one of the two would silently be lost.
/// </summary>
public static class DataFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> is the name used in errors.</summary>
    public static DataNode Parse(string file, string json)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new DataError(file, "", $"line {line}, column {column}: not valid JSON ({FirstSentence(e.Message)})", e);
        }
        var node = new DataNode(file, "", root);
        RejectDuplicateKeys(node);
        return node;
    }

    /// <summary>Reads and parses a file; <paramref name="displayName"/> is the name used in errors.</summary>
    // A parsed file is immutable, so engines in one process (a bot's tries, tools) read each one once; a file
    // written again since (a test's, a designer's) is told by its time and length and parsed afresh.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, string Name), (DateTime Written, long Length, DataNode Node)> Parsed = new();

    public static DataNode Load(string path, string displayName)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.Exists && Parsed.TryGetValue((full, displayName), out var cached)
            && cached.Written == info.LastWriteTimeUtc && cached.Length == info.Length)
        {
            return cached.Node;
        }
        var node = LoadUncached(path, displayName);
        if (info.Exists) Parsed[(full, displayName)] = (info.LastWriteTimeUtc, info.Length, node);
        return node;
    }

    private static DataNode LoadUncached(string path, string displayName)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataError(displayName, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(displayName, text);
    }

    private static void RejectDuplicateKeys(DataNode node)
    {
        switch (node.Kind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in node.Element.EnumerateObject())
                {
                    if (!seen.Add(property.Name)) throw node.Error($"the field \"{property.Name}\" is written twice");
                    RejectDuplicateKeys(node.Child(property.Name, property.Value));
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in node.Element.EnumerateArray()) RejectDuplicateKeys(node.ChildAt(i++, item));
                break;
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }
}
