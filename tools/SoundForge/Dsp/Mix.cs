namespace Slingsong.SoundForge.Dsp;

/// <summary>Buffer arithmetic shared by the clip recipes.</summary>
internal static class Mix
{
    /// <summary>
    /// Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from
    /// <paramref name="atSeconds"/> on, dropping what runs past the end.
    /// </summary>
    public static void Add(double[] target, double[] source, double atSeconds, double gain = 1)
    {
        var offset = Synth.Samples(atSeconds);
        var count = Math.Min(source.Length, target.Length - offset);
        for (var i = Math.Max(0, -offset); i < count; i++)
            target[offset + i] += gain * source[i];
    }

    public static double Peak(double[] buffer)
    {
        var peak = 0.0;
        foreach (var s in buffer)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static void Scale(double[] buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }
}
