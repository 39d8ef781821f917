namespace Slingsong.Engine;

/// <summary>One key of a <see cref="Curve"/>. Tangents are slopes (value per unit of time);
/// leave them NaN to get a straight line to the neighbouring keys.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>
/// A keyframed curve for designer data: cubic Hermite between keys, clamped to
/// the first and last key's values outside them. With no tangents given it is
/// a polyline through the keys.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        for (var i = 0; i < _keys.Length; i++)
        {
            var k = _keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"curve key {i} is not finite: ({k.Time}, {k.Value})");
            if (i > 0 && _keys[i - 1].Time == k.Time)
                throw new ArgumentException($"curve has two keys at time {k.Time}");
        }
        for (var i = 0; i < _keys.Length; i++)
        {
            var k = _keys[i];
            var left = i > 0 ? Slope(_keys[i - 1], k) : 0f;
            var right = i < _keys.Length - 1 ? Slope(k, _keys[i + 1]) : 0f;
            _keys[i] = k with
            {
                InTangent = float.IsNaN(k.InTangent) ? left : k.InTangent,
                OutTangent = float.IsNaN(k.OutTangent) ? right : k.OutTangent,
            };
        }
    }

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public static Curve Line(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return keys[0].Value;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        var hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        var span = b.Time - a.Time;
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private static float Slope(CurveKey a, CurveKey b) => (b.Value - a.Value) / (b.Time - a.Time);
}
