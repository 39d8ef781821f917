using System.Text;
using System.Text.Json;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Platform;

/// <summary>
/// Analytics kept on this machine: nothing is sent anywhere. Starting it writes
/// one log line; each event is one JSON line appended to a file in the player's
/// data folder (or kept in memory when there is no folder), with the real time
/// it happened at.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly string? _path;
    private readonly List<string> _memory = new();
    private bool _writeFailed;

    /// <param name="folder">The data folder; null keeps events in memory (tests, tools).</param>
    public Analytics(Log log, string? folder)
    {
        _log = log;
        _path = folder is null ? null : Path.Combine(folder, FileName);
    }

    public bool Initialized { get; private set; }

    /// <summary>Events written in this run, newest last (the in-memory copy).</summary>
    public IReadOnlyList<string> Recent => _memory;

    /// <summary>A file above this size is renamed to "*.old" when analytics starts, as the log is.</summary>
    public const long RotateBytes = Log.RotateBytes;

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        _log.Info(_path is null ? "analytics started (local, kept in memory)" : $"analytics started (local, events go to {_path})");
        if (_path is null) return;
        try
        {
            Log.MoveAsideWhenLarge(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending goes on; the next start tries again.
            _log.Warning($"analytics events in {_path} cannot be moved aside ({e.Message}); new ones are added to them");
        }
    }

    /// <summary>Records an event with optional named values; before <see cref="Initialize"/> it is dropped.</summary>
    public void Event(string name, params (string Key, object? Value)[] values)
    {
        if (!Initialized) return;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteString("at", DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            foreach (var (key, value) in values)
            {
                json.WritePropertyName(key);
                JsonSerializer.Serialize(json, value);
            }
            json.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        if (_memory.Count >= 256) _memory.RemoveAt(0);
        _memory.Add(line);
        if (_path is null || _writeFailed) return;
        try
        {
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: analytics never gets in the player's way.
            _writeFailed = true;
            _log.Warning($"analytics events cannot be written to {_path} ({e.Message}); they are kept in memory for this run");
        }
    }
}
