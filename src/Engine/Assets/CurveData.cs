using System.Text.Json;

namespace Slingsong.Engine.Assets;

/// <summary>
/// Curves in designer data. Three spellings:
/// a number (a constant curve); keys as pairs <c>[[time, value], ...]</c>, optionally
/// <c>[time, value, in, out]</c> with tangents as slopes; or keys as objects
/// <c>[{"t": 1, "v": 0, "in": 0, "out": 0.5}, ...]</c>. Keys without tangents
/// are joined by straight lines.
/// </summary>
public static class CurveData
{
    /// <summary>Most keys a curve may have: every evaluation searches them.</summary>
    public const int MaxKeys = 1000;

    public static Curve Read(DataNode node)
    {
        if (node.Kind == JsonValueKind.Number) return Curve.Constant(node.AsFloat());
        if (node.Kind != JsonValueKind.Array) throw node.Expected("a curve: a number or an array of keys");
        if (node.Count == 0) throw node.Error("a curve needs at least one key");
        if (node.Count > MaxKeys) throw node.Error($"has {node.Count} keys; a curve has at most {MaxKeys}");

        var keys = new CurveKey[node.Count];
        var i = 0;
        foreach (var item in node.Items()) keys[i++] = Key(item);

        for (var a = 0; a < keys.Length; a++)
            for (var b = a + 1; b < keys.Length; b++)
                if (keys[a].Time == keys[b].Time)
                    throw node[b].Error($"a second key at time {keys[b].Time.ToString(System.Globalization.CultureInfo.InvariantCulture)} (keys[{a}] has it already)");
        return new Curve(keys);
    }

    private static CurveKey Key(DataNode item)
    {
        switch (item.Kind)
        {
            case JsonValueKind.Array:
                var n = item.Count;
                if (n is not (2 or 4)) throw item.Expected("a key [time, value] or [time, value, in, out]");
                return n == 2
                    ? new CurveKey(Number(item[0]), Number(item[1]))
                    : new CurveKey(Number(item[0]), Number(item[1]), Number(item[2]), Number(item[3]));
            case JsonValueKind.Object:
                item.AllowOnly("t", "v", "in", "out");
                return new CurveKey(Number(item.Field("t")), Number(item.Field("v")),
                    item.TryField("in", out var i) ? Number(i) : float.NaN, item.TryField("out", out var o) ? Number(o) : float.NaN);
            default:
                throw item.Expected("a key [time, value] or {\"t\": time, \"v\": value}");
        }
    }

    private static float Number(DataNode node) => node.AsFloat((float)-DataRange.World, (float)DataRange.World);
}
