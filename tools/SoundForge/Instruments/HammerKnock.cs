using Slingsong.SoundForge.Dsp;

namespace Slingsong.SoundForge.Instruments;

/// <summary>
/// The few milliseconds of band-limited noise when a hammer, mallet or stick meets its target:
/// a quick rise, then an exponential fall.
/// </summary>
internal sealed class HammerKnock(double centreHz, double decaySeconds, uint seed, double q = 0.9)
{
    private const double RiseSeconds = 0.0006;

    public void AddTo(double[] buffer, double level, double atSeconds = 0)
    {
        var noise = new NoiseSource(seed);
        var filter = Biquad.BandPass(centreHz, q);
        var start = Synth.Samples(atSeconds);
        var length = Math.Min(buffer.Length - start, Synth.Samples(decaySeconds * 12));
        var rise = Synth.Samples(RiseSeconds);
        var fall = Math.Exp(-1 / (decaySeconds * Synth.SampleRate));
        var gain = level;
        for (var i = 0; i < length; i++)
        {
            var shaped = i < rise ? gain * i / rise : gain;
            buffer[start + i] += shaped * filter.Process(noise.NextBipolar());
            gain *= fall;
        }
    }
}
