using System.Globalization;
using System.Text.Json;
using Slingsong.Engine.Effects;

namespace Slingsong.Engine.Assets;

/// <summary>
/// The particle effect's own values in designer data:
/// a range is a number (fixed) or <c>[min, max]</c>;
/// a gradient is <c>["#start", "#end"]</c> or <c>{"start": "#…", "end": "#…"}</c>;
/// a burst is <c>[time, count]</c> or <c>{"time": seconds, "count": particles}</c>.
/// </summary>
public static class ParticleData
{
    /// <summary>Longest time a burst may wait from the start of a cycle, in seconds.</summary>
    public const float MaxBurstTime = 3600f;

    /// <summary>Most particles one burst may emit.</summary>
    public const int MaxBurstCount = 10_000;

    /// <param name="low">Least value either end may take.</param>
    /// <param name="high">Greatest value either end may take.</param>
    public static FloatRange Range(DataNode node, float low = float.MinValue, float high = float.MaxValue)
    {
        if (node.Kind == JsonValueKind.Number) return node.AsFloat(low, high);
        if (node.Kind != JsonValueKind.Array || node.Count != 2) throw node.Expected("a number or a range [min, max]");
        var min = node[0].AsFloat(low, high);
        var max = node[1].AsFloat(low, high);
        if (min > max)
            throw node.Error($"the range's minimum {Text(min)} is above its maximum {Text(max)}");
        return new FloatRange(min, max);
    }

    public static ColorGradient Gradient(DataNode node)
    {
        switch (node.Kind)
        {
            case JsonValueKind.Array when node.Count == 2:
                return new ColorGradient(node[0].AsColor(), node[1].AsColor());
            case JsonValueKind.Object:
                node.AllowOnly("start", "end");
                return new ColorGradient(node.Field("start").AsColor(), node.Field("end").AsColor());
            default:
                throw node.Expected("a gradient [\"#start\", \"#end\"] or {\"start\": …, \"end\": …}");
        }
    }

    public static ParticleBurst Burst(DataNode node)
    {
        switch (node.Kind)
        {
            case JsonValueKind.Array when node.Count == 2:
                return new ParticleBurst(node[0].AsFloat(0f, MaxBurstTime), node[1].AsInt(0, MaxBurstCount));
            case JsonValueKind.Object:
                node.AllowOnly("time", "count");
                return new ParticleBurst(node.Float("time", 0f, 0f, MaxBurstTime), node.Field("count").AsInt(0, MaxBurstCount));
            default:
                throw node.Expected("a burst [time, count] or {\"time\": seconds, \"count\": particles}");
        }
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
