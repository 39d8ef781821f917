namespace Slingsong.SoundForge.Dsp;

/// <summary>
/// One sine component of a sound, with an amplitude that falls in two exponential stages:
/// <see cref="FastShare"/> of it dies with <see cref="FastDecaySeconds"/>, the rest with <see cref="SlowDecaySeconds"/>.
/// Decay times are the seconds to fall to 1/e; infinity means no decay.
/// </summary>
internal readonly record struct Partial(
    double FrequencyHz,
    double Amplitude,
    double SlowDecaySeconds,
    double FastDecaySeconds = 1,
    double FastShare = 0,
    double PhaseRadians = 0)
{
    /// <summary>Below this fraction of its start amplitude a partial is inaudible and is no longer rendered.</summary>
    private const double CutOff = 1e-5;

    /// <summary>
    /// Adds the partial into <paramref name="buffer"/> from <paramref name="start"/> on. The sine turns by
    /// a rotating phasor and the decays by per-sample factors: only multiplications and additions per
    /// sample, so the result is cheap and does not depend on the maths library after setup.
    /// </summary>
    public void AddTo(double[] buffer, int start = 0)
    {
        if (FrequencyHz <= 0 || FrequencyHz > Synth.HighestPartialHz || Amplitude == 0)
            return;
        var step = 2 * Math.PI * FrequencyHz / Synth.SampleRate;
        var (rotSin, rotCos) = Math.SinCos(step);
        var (im, re) = Math.SinCos(PhaseRadians);
        var fast = Amplitude * FastShare;
        var slow = Amplitude * (1 - FastShare);
        var fastFactor = DecayFactor(FastDecaySeconds);
        var slowFactor = DecayFactor(SlowDecaySeconds);
        var floor = Math.Abs(Amplitude) * CutOff;
        for (var i = start; i < buffer.Length; i++)
        {
            var gain = fast + slow;
            if (Math.Abs(gain) < floor)
                break;
            buffer[i] += gain * im;
            var nextRe = re * rotCos - im * rotSin;
            im = re * rotSin + im * rotCos;
            re = nextRe;
            fast *= fastFactor;
            slow *= slowFactor;
        }
    }

    private static double DecayFactor(double seconds) =>
        double.IsPositiveInfinity(seconds) ? 1 : Math.Exp(-1 / (seconds * Synth.SampleRate));
}
