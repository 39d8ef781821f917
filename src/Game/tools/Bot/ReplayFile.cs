/*
 * Turns a bot's playtest result into a JSON replay and back, so that an engine can be fed the same
 * gestures again. From copies a result into a Replay, Write puts the text from ToJson on disk,
 * Read loads a path and hands the text to Parse, and Script turns the gestures into pointer
 * events. Parse is strict about what the run depends on (version, level, seed, gestures and their
 * order), whereas Stats fills missing report numbers with defaults. Writer and reader spell the
 * field names separately, so a rename must be made in both.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Slingsong.Game.Bot;

/// <summary>
/// A recorded playthrough: the level, the seed of the engine's shared random
/// generator, and the gestures with their frames and pixel positions. With
/// these a fresh engine plays the run again exactly. The bot's own figures
/// (outcome, launches, deaths, cost) ride along for the report.
/// </summary>
public sealed record Replay(int Level, int Seed, IReadOnlyList<Gesture> Gestures, int Frames, ReplayStats? Stats = null)
{
    /// <summary>
    /// Any outcome other than Won is kept as not won. Null wedges become an empty list, because
    /// Equals and ToJson enumerate them without a null check.
    /// </summary>
    public static Replay From(PlaytestResult r) => new(r.Level, r.Seed, r.Gestures, r.Frames, new ReplayStats(
        r.Outcome == RunOutcome.Won, r.Launches, r.Deaths, r.Budget, r.BestHeight, r.EndHeight, r.Reason, r.SimulatedFrames, r.Tries, r.WallSeconds, r.Wedges ?? []));

    /// <summary>
    /// Gives a new script on each call, since a script remembers how far it has been fed.
    /// InputScript throws on overlapping gestures or a drag without steps; Parse refuses both
    /// beforehand.
    /// </summary>
    public InputScript Script() => new(Gestures);
}

/// <summary>What the bot saw of a run: for the report, not needed to replay it.</summary>
public sealed record ReplayStats(
    bool Won, int Launches, int Deaths, int Budget, float BestHeight, float? EndHeight, string? Reason,
    long SimulatedFrames, int Tries, double WallSeconds, IReadOnlyList<Vector2> Wedges)
{
    /// <summary>Records compare their lists by reference; replays compare by the spots.</summary>
    public bool Equals(ReplayStats? other) =>
        other is not null && Won == other.Won && Launches == other.Launches && Deaths == other.Deaths && Budget == other.Budget
        && BestHeight.Equals(other.BestHeight) && Nullable.Equals(EndHeight, other.EndHeight) && Reason == other.Reason
        && SimulatedFrames == other.SimulatedFrames && Tries == other.Tries && WallSeconds.Equals(other.WallSeconds)
        && Wedges.SequenceEqual(other.Wedges);

    /// <summary>
    /// Hashes only some of the values Equals compares: equal stats still hash alike, and stats that
    /// differ only in the others merely collide.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Won, Launches, Deaths, Budget, Tries, SimulatedFrames);
}

/// <summary>Reads and writes replays as JSON. A file that cannot be used is reported with what is wrong.</summary>
public static class ReplayFile
{
    /// <summary>
    /// ToJson writes this number and Parse refuses any other, so raising it shuts out replays
    /// already saved.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Pads to at least three digits: level 7 gives level-007.replay.json, level 1234 keeps its
    /// four.
    /// </summary>
    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level-{level:000}.replay.json");

    public static void Write(Replay replay, string path)
    {
        // The full path is taken first so that a bare file name yields the current folder rather
        // than an empty string.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, ToJson(replay));
    }

    /// <summary>One field a line and one gesture a line, so replays read and compare well.</summary>
    public static string ToJson(Replay replay)
    {
        var fields = new List<(string Name, JsonNode? Value)>
        {
            ("version", Version),
            ("level", replay.Level),
            ("seed", replay.Seed),
            ("frames", replay.Frames),
        };
        if (replay.Stats is { } s)
        {
            // Stats looks for this field first: without it the report figures are not read back at
            // all.
            fields.Add(("outcome", s.Won ? "won" : "not won"));
            fields.Add(("launches", s.Launches));
            fields.Add(("deaths", s.Deaths));
            fields.Add(("budget", s.Budget));
            // JSON has no NaN or infinity, so Finite writes those as null, and F reads the null
            // back as NaN.
            fields.Add(("bestHeight", Finite(s.BestHeight)));
            fields.Add(("endHeight", s.EndHeight is { } e ? Finite(e) : null));
            fields.Add(("reason", s.Reason));
            fields.Add(("simulatedFrames", s.SimulatedFrames));
            fields.Add(("tries", s.Tries));
            fields.Add(("wallSeconds", Math.Round(s.WallSeconds, 2)));
            fields.Add(("wedges", new JsonArray(s.Wedges.Select(w => (JsonNode)new JsonArray(Math.Round(w.X, 2), Math.Round(w.Y, 2))).ToArray())));
        }
        var text = new StringBuilder("{\n");
        // Each field can end in a comma because the gestures always follow as the last one.
        foreach (var (name, value) in fields)
            text.Append("  ").Append(JsonSerializer.Serialize(name)).Append(": ").Append(value?.ToJsonString() ?? "null").Append(",\n");
        text.Append("  \"gestures\": [");
        for (var i = 0; i < replay.Gestures.Count; i++)
        {
            var g = replay.Gestures[i];
            var o = new JsonObject
            {
                ["kind"] = g.Kind == GestureKind.Drag ? "drag" : "tap",
                ["frame"] = g.Frame,
                ["from"] = Point(g.From),
            };
            // A tap needs neither field: Gesture.Tap sets To to the same point and Steps to 0.
            if (g.Kind == GestureKind.Drag)
            {
                o["to"] = Point(g.To);
                o["steps"] = g.Steps;
            }
            text.Append(i == 0 ? "\n    " : ",\n    ").Append(o.ToJsonString());
        }
        return text.Append(replay.Gestures.Count == 0 ? "]\n}\n" : "\n  ]\n}\n").ToString();
    }

    /// <summary>The replay in the file; <see cref="InvalidDataException"/> names the file and what is wrong.</summary>
    public static Replay Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"replay '{path}' cannot be read: {e.Message}", e);
        }
        try
        {
            return Parse(text);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"replay '{path}': {e.Message}", e);
        }
    }

    public static Replay Parse(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not JSON ({e.Message})", e);
        }
        // The JSON text null parses to a null node, which is refused here along with lists and
        // plain values.
        if (root is not JsonObject o) throw new InvalidDataException("expected a JSON object");
        // Checked before the other fields, so a replay of another version is reported as that and
        // not as a missing field.
        var version = Int(o, "version");
        if (version != Version) throw new InvalidDataException($"version {version} is not known (expected {Version})");
        var level = Int(o, "level");
        if (level < 1) throw new InvalidDataException($"level {level} is not a level");
        var gestures = new List<Gesture>();
        if (o["gestures"] is not JsonArray list) throw new InvalidDataException("\"gestures\" must be a list");
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject g) throw new InvalidDataException($"gesture {i} must be an object");
            var frame = Int(g, "frame");
            if (frame < 0) throw new InvalidDataException($"gesture {i}: frame {frame} is before the start");
            // A missing or non-text kind becomes null and reaches the last arm of the switch,
            // which names the gesture.
            var kind = (g["kind"] as JsonValue)?.TryGetValue<string>(out var k) == true ? k : null;
            var gesture = kind switch
            {
                "drag" => Gesture.Drag(frame, ReadPoint(g, "from", i), ReadPoint(g, "to", i), Int(g, "steps")),
                "tap" => Gesture.Tap(frame, ReadPoint(g, "from", i)),
                _ => throw new InvalidDataException($"gesture {i}: kind must be \"drag\" or \"tap\""),
            };
            if (gesture.Kind == GestureKind.Drag && gesture.Steps < 1) throw new InvalidDataException($"gesture {i}: a drag needs at least 1 step");
            // The same rule as InputScript.Add. A drag at frame 10 with 4 steps moves on frames 11
            // to 14 and releases on 15, so the next gesture may start at 16 at the earliest.
            if (gestures.Count > 0 && gesture.Frame <= gestures[^1].ReleaseFrame)
                throw new InvalidDataException($"gesture {i} at frame {frame} starts before the one before it has ended");
            gestures.Add(gesture);
        }
        // Without the field, the run is taken to end just after the last release: 16 for a last
        // drag at frame 10 with 4 steps. A field that is present but not a whole number is still
        // an error.
        var frames = o.ContainsKey("frames") ? Int(o, "frames") : (gestures.Count == 0 ? 0 : gestures[^1].ReleaseFrame + 1);
        return new Replay(level, Int(o, "seed"), gestures, frames, Stats(o));
    }

    private static ReplayStats? Stats(JsonObject o)
    {
        if (o["outcome"] is not JsonValue outcome || !outcome.TryGetValue<string>(out var text)) return null;
        // A missing number becomes NaN here and 0 in L, so it does not make the replay unreadable.
        float F(string key) => o[key] is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : float.NaN;
        long L(string key) => o[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
        // An absent or null endHeight stays null, meaning no end height, while one that is not a
        // number becomes NaN.
        return new ReplayStats(text == "won", (int)L("launches"), (int)L("deaths"), (int)L("budget"), F("bestHeight"),
            o["endHeight"] is null ? null : F("endHeight"), o["reason"]?.GetValue<string>(), L("simulatedFrames"), (int)L("tries"),
            o["wallSeconds"] is JsonValue w && w.TryGetValue<double>(out var ws) ? ws : 0,
            o["wedges"] is JsonArray wedges ? wedges.Select((_, i) => ReadPoint(wedges, i)).ToList() : []);
    }

    private static Vector2 ReadPoint(JsonArray list, int index) =>
        list[index] is JsonArray { Count: 2 } a && a[0] is JsonValue x && a[1] is JsonValue y && x.TryGetValue<float>(out var fx) && y.TryGetValue<float>(out var fy)
            ? new Vector2(fx, fy)
            : throw new InvalidDataException($"\"wedges\" {index} must be [x, y] in world units");

    /// <summary>
    /// Gesture points are written unrounded, unlike the report's figures, because the replay feeds
    /// these exact positions to the engine.
    /// </summary>
    private static JsonArray Point(Vector2 p) => new(p.X, p.Y);

    private static double? Finite(float f) => float.IsFinite(f) ? Math.Round(f, 3) : null;

    /// <summary>
    /// Fails on a missing key, on text, on a fraction such as 3.5 and on numbers outside the int
    /// range.
    /// </summary>
    private static int Int(JsonObject o, string key)
    {
        if (o[key] is JsonValue v && v.TryGetValue<int>(out var n)) return n;
        throw new InvalidDataException($"\"{key}\" must be a whole number");
    }

    private static Vector2 ReadPoint(JsonObject g, string key, int index)
    {
        // A number too large for a float can be read as infinity, hence the finite test after the
        // conversion.
        if (g[key] is JsonArray { Count: 2 } a && a[0] is JsonValue x && a[1] is JsonValue y
            && x.TryGetValue<float>(out var fx) && y.TryGetValue<float>(out var fy) && float.IsFinite(fx) && float.IsFinite(fy))
            return new Vector2(fx, fy);
        throw new InvalidDataException($"gesture {index}: \"{key}\" must be [x, y] in screen pixels");
    }
}
