/*
 * Sums the timbre's modes twice into one buffer, as main voice and detuned twin, ramps the onset,
 * then lays the mallet noise on top.
 */
using Slingsong.SoundForge.Dsp;

namespace Slingsong.SoundForge.Instruments;

/// <summary>Renders one struck note of a <see cref="BellTimbre"/>.</summary>
internal sealed class BellVoice(BellTimbre timbre)
{
    public double[] Render(double frequencyHz, double velocity, double seconds, uint seed)
    {
        var buffer = new double[Synth.Samples(seconds)];
        // Inverse square root: a note at four times ReferenceHz decays in half the time.
        var decayScale = Math.Pow(frequencyHz / timbre.ReferenceHz, -0.5);
        AddModes(buffer, frequencyHz, velocity * (1 - timbre.ShimmerShare), decayScale);
        AddModes(buffer, Pitch.Cents(frequencyHz, timbre.ShimmerCents), velocity * timbre.ShimmerShare, decayScale);

        // The mallet's contact time: the blow builds up instead of starting at full force.
        var attack = Synth.Samples(timbre.AttackSeconds);
        for (var i = 0; i < attack; i++)
            buffer[i] *= Envelope.Rise((double)i / attack);
        // Added after the ramp so the noise keeps its own 0.6 ms rise.
        if (timbre.StrikeLevel > 0)
            new HammerKnock(timbre.StrikeCentreHz, 0.003, seed).AddTo(buffer, timbre.StrikeLevel * velocity);
        return buffer;
    }

    private void AddModes(double[] buffer, double frequencyHz, double level, double decayScale)
    {
        // Partial skips modes above HighestPartialHz, so high notes have fewer: ratio 8.93 drops
        // out above about 1792 Hz.
        foreach (var mode in timbre.Modes)
            new Partial(frequencyHz * mode.Ratio, level * mode.Amplitude, mode.DecaySeconds * decayScale).AddTo(buffer);
    }
}
