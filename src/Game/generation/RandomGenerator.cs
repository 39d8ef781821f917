namespace CustomRandom;

/// <summary>
/// The level generator's hash functions: pure functions of their arguments,
/// with no state, so a level number always yields the same layout. Everything
/// is single-precision and each step is its own statement, so the JIT has
/// nothing to fuse or reorder; layouts depend on the exact bits.
/// </summary>
public static class RandomGenerator
{
    /// <summary>Euler's number as the nearest single-precision value of 2.71828.</summary>
    public const float e = 2.71828f;

    /// <summary>f − floor(f): in [0, 1], reaching 1 only through rounding.</summary>
    public static float Fract(float f)
    {
        var whole = MathF.Floor(f);
        return f - whole;
    }

    /// <summary>Fract(sin(seed × multiplier × e)).</summary>
    public static float Random(float seed, float multiplier)
    {
        var product = seed * multiplier;
        product = product * e;
        return Fract(MathF.Sin(product));
    }

    /// <summary>(range2 − range1) × Fract(sin(seed × 4 × e)) + range1.</summary>
    public static float Random(float seed, float range1, float range2)
    {
        var fraction = Hash4(seed);
        var span = range2 - range1;
        var scaled = span * fraction;
        return scaled + range1;
    }

    /// <summary>Fract(sin(seed × 4 × e)) ≤ percentage / 100.</summary>
    public static bool RandomBool(float seed, int percentage)
    {
        var fraction = Hash4(seed);
        var threshold = (float)percentage / 100f;
        return fraction <= threshold;
    }

    private static float Hash4(float seed)
    {
        var product = seed * 4f;
        product = product * e;
        return Fract(MathF.Sin(product));
    }
}
