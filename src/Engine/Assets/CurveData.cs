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
    public static Curve Read(DataNode node)
    {
        if (node.Kind == JsonValueKind.Number) return Curve.Constant(node.AsFloat());
        if (node.Kind != JsonValueKind.Array) throw node.Expected("a curve: a number or an array of keys");
        if (node.Count == 0) throw node.Error("a curve needs at least one key");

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
                    ? new CurveKey(item[0].AsFloat(), item[1].AsFloat())
                    : new CurveKey(item[0].AsFloat(), item[1].AsFloat(), item[2].AsFloat(), item[3].AsFloat());
            case JsonValueKind.Object:
                item.AllowOnly("t", "v", "in", "out");
                return new CurveKey(item.Float("t"), item.Float("v"), item.Float("in", float.NaN), item.Float("out", float.NaN));
            default:
                throw item.Expected("a key [time, value] or {\"t\": time, \"v\": value}");
        }
    }
}
