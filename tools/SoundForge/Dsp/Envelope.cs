namespace Slingsong.SoundForge.Dsp;

/// <summary>
/// A gain over time for swells and pads: a raised-cosine rise over <see cref="AttackSeconds"/>,
/// full gain until <see cref="ReleaseAtSeconds"/>, then a raised-cosine fall to exactly 0 over <see cref="ReleaseSeconds"/>.
/// Raised cosines have no corner at either end, so neither the start nor the end clicks.
/// </summary>
internal sealed record Envelope(double AttackSeconds, double ReleaseAtSeconds, double ReleaseSeconds)
{
    public double EndSeconds => ReleaseAtSeconds + ReleaseSeconds;

    public double At(double seconds)
    {
        if (seconds <= 0 || seconds >= EndSeconds)
            return 0;
        var gain = 1.0;
        if (seconds < AttackSeconds)
            gain = Rise(seconds / AttackSeconds);
        if (seconds > ReleaseAtSeconds)
            gain *= Rise(1 - (seconds - ReleaseAtSeconds) / ReleaseSeconds);
        return gain;
    }

    /// <summary>Multiplies the buffer, sample by sample, with the envelope started at <paramref name="start"/>.</summary>
    public void ApplyTo(double[] buffer, int start = 0)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= At((double)(i - start) / Synth.SampleRate);
    }

    /// <summary>The raised-cosine step from 0 at x = 0 to 1 at x = 1.</summary>
    public static double Rise(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1));
}
