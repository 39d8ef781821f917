using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Slingsong.Engine.Assets;

namespace Slingsong.Tools.Bot;

/// <summary>
/// A recorded playthrough: the level, the seed of the engine's shared random
/// generator, and the gestures with their frames and pixel positions. With
/// these a fresh engine plays the run again exactly. The bot's own figures
/// (outcome, launches, deaths, cost) ride along for the report.
/// </summary>
public sealed record Replay(int Level, int Seed, IReadOnlyList<Gesture> Gestures, int Frames, ReplayStats? Stats = null)
{
    public static Replay From(PlaytestResult r) => new(r.Level, r.Seed, r.Gestures, r.Frames, new ReplayStats(
        r.Outcome == RunOutcome.Won, r.Launches, r.Deaths, r.Budget, r.BestHeight, r.EndHeight, r.Reason, r.SimulatedFrames, r.Tries, r.WallSeconds, r.Wedges ?? []));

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

    public override int GetHashCode() => HashCode.Combine(Won, Launches, Deaths, Budget, Tries, SimulatedFrames);
}

/// <summary>Reads and writes replays as JSON. A file that cannot be used is reported with what is wrong.</summary>
public static class ReplayFile
{
    public const int Version = 1;

    /// <summary>Longest replay: 30 minutes of 1/60 s frames, the frame count included.</summary>
    public const int MaxFrames = 108_000;

    /// <summary>Most frames one drag may move in: 10 seconds.</summary>
    public const int MaxDragSteps = 600;

    /// <summary>Largest replay file read: a full-length replay of taps is about a third of this.</summary>
    public const long MaxBytes = 8L << 20;

    /// <summary>How far from the surface's origin a pointer position may lie, in pixels.</summary>
    public const float MaxPixel = 10_000f;

    /// <summary>Bound on the bot's heights and spots, in world units.</summary>
    public const float MaxWorld = 1_000_000f;

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level-{level:000}.replay.json");

    public static void Write(Replay replay, string path)
    {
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
            fields.Add(("outcome", s.Won ? "won" : "not won"));
            fields.Add(("launches", s.Launches));
            fields.Add(("deaths", s.Deaths));
            fields.Add(("budget", s.Budget));
            fields.Add(("bestHeight", Finite(s.BestHeight)));
            fields.Add(("endHeight", s.EndHeight is { } e ? Finite(e) : null));
            fields.Add(("reason", s.Reason));
            fields.Add(("simulatedFrames", s.SimulatedFrames));
            fields.Add(("tries", s.Tries));
            fields.Add(("wallSeconds", Math.Round(s.WallSeconds, 2)));
            fields.Add(("wedges", new JsonArray(s.Wedges.Select(w => (JsonNode)new JsonArray(Math.Round(w.X, 2), Math.Round(w.Y, 2))).ToArray())));
        }
        var text = new StringBuilder("{\n");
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
            if (g.Kind == GestureKind.Drag)
            {
                o["to"] = Point(g.To);
                o["steps"] = g.Steps;
            }
            text.Append(i == 0 ? "\n    " : ",\n    ").Append(o.ToJsonString());
        }
        return text.Append(replay.Gestures.Count == 0 ? "]\n}\n" : "\n  ]\n}\n").ToString();
    }

    /// <summary>The replay in the file; a <see cref="DataError"/> names the file and the field that is wrong.</summary>
    public static Replay Read(string path) => Read(DataFile.Load(path, path, MaxBytes));

    /// <summary>A replay from text; errors name it "replay".</summary>
    public static Replay Parse(string json) => Read(DataFile.Parse("replay", json));

    private static readonly string[] Fields =
    [
        "version", "level", "seed", "frames", "gestures",
        "outcome", "launches", "deaths", "budget", "bestHeight", "endHeight", "reason", "simulatedFrames", "tries", "wallSeconds", "wedges",
    ];

    private static Replay Read(DataNode o)
    {
        if (o.Kind != JsonValueKind.Object) throw o.Expected("a replay object");
        o.AllowOnly(Fields);
        var version = o.Field("version");
        if (version.AsInt() != Version) throw version.Error($"version {version.AsInt()} is not known (expected {Version})");
        var level = o.Field("level").AsInt(1);
        var seed = o.Field("seed").AsInt();

        var list = o.Field("gestures");
        if (list.Kind != JsonValueKind.Array) throw list.Expected("a list of gestures");
        var gestures = new List<Gesture>(Math.Min(list.Count, MaxFrames / 2));
        foreach (var g in list.Items())
        {
            var gesture = ReadGesture(g);
            if (gestures.Count > 0 && gesture.Frame <= gestures[^1].ReleaseFrame)
                throw g.Field("frame").Error($"starts at frame {gesture.Frame}, before the gesture before it has ended (frame {gestures[^1].ReleaseFrame})");
            gestures.Add(gesture);
        }
        var frames = o.TryField("frames", out var f) ? f.AsInt(0, MaxFrames) : (gestures.Count == 0 ? 0 : gestures[^1].ReleaseFrame + 1);
        return new Replay(level, seed, gestures, frames, Stats(o));
    }

    private static Gesture ReadGesture(DataNode g)
    {
        if (g.Kind != JsonValueKind.Object) throw g.Expected("a gesture object");
        var kind = g.Field("kind");
        var isDrag = kind.AsString() switch
        {
            "drag" => true,
            "tap" => false,
            _ => throw kind.Expected("\"drag\" or \"tap\""),
        };
        g.AllowOnly(isDrag ? ["kind", "frame", "from", "to", "steps"] : ["kind", "frame", "from"]);
        var frame = g.Field("frame").AsInt(0, MaxFrames - 2);
        var from = ScreenPoint(g.Field("from"));
        if (!isDrag) return Gesture.Tap(frame, from);

        var steps = g.Field("steps");
        var gesture = Gesture.Drag(frame, from, ScreenPoint(g.Field("to")), steps.AsInt(1, MaxDragSteps));
        if (gesture.ReleaseFrame >= MaxFrames)
            throw steps.Error($"the drag would end at frame {gesture.ReleaseFrame}; a replay ends by frame {MaxFrames - 1}");
        return gesture;
    }

    private static ReplayStats? Stats(DataNode o)
    {
        if (!o.TryField("outcome", out var outcome)) return null;
        var won = outcome.AsString() switch
        {
            "won" => true,
            "not won" => false,
            _ => throw outcome.Expected("\"won\" or \"not won\""),
        };
        int Count(string key) => o.Int(key, 0, min: 0);
        float Height(string key) => o.TryField(key, out var h) ? h.AsFloat(-MaxWorld, MaxWorld) : float.NaN;
        var wedges = new List<Vector2>();
        if (o.TryField("wedges", out var list))
        {
            if (list.Kind != JsonValueKind.Array) throw list.Expected("a list of [x, y] spots");
            foreach (var w in list.Items()) wedges.Add(WorldPoint(w));
        }
        return new ReplayStats(won, Count("launches"), Count("deaths"), Count("budget"), Height("bestHeight"),
            o.TryField("endHeight", out var end) ? end.AsFloat(-MaxWorld, MaxWorld) : null,
            o.TryField("reason", out var reason) ? reason.AsString(allowEmpty: true) : null,
            o.TryField("simulatedFrames", out var simulated) ? simulated.AsLong(0) : 0, Count("tries"),
            o.TryField("wallSeconds", out var wall) ? wall.AsDouble(0, double.MaxValue) : 0, wedges);
    }

    private static Vector2 ScreenPoint(DataNode node) => Point(node, MaxPixel, "[x, y] in screen pixels");

    private static Vector2 WorldPoint(DataNode node) => Point(node, MaxWorld, "[x, y] in world units");

    private static Vector2 Point(DataNode node, float bound, string shape)
    {
        if (node.Kind != JsonValueKind.Array || node.Count != 2) throw node.Expected(shape);
        return new Vector2(node[0].AsFloat(-bound, bound), node[1].AsFloat(-bound, bound));
    }

    private static JsonArray Point(Vector2 p) => new(p.X, p.Y);

    private static double? Finite(float f) => float.IsFinite(f) ? Math.Round(f, 3) : null;
}
