using Slingsong.SoundForge.Dsp;

namespace Slingsong.SoundForge.Instruments;

/// <summary>
/// A soft sustained pad: a few detuned copies of a dark, harmonic-rich tone, slowly drifting against
/// each other, under a slow envelope. Used for the music's chords and bass.
/// </summary>
internal sealed class PadVoice(int harmonics, double rolloffPower, double[] detuneCents)
{
    public static PadVoice Strings { get; } = new(7, 1.7, [-7, 0.5, 6]);

    public static PadVoice Bass { get; } = new(3, 2.2, [-2, 2]);

    public double[] Render(double frequencyHz, Envelope envelope, uint seed)
    {
        var buffer = new double[Synth.Samples(envelope.EndSeconds)];
        var phases = new NoiseSource(seed);
        foreach (var cents in detuneCents)
        {
            var hz = Pitch.Cents(frequencyHz, cents);
            for (var n = 1; n <= harmonics; n++)
            {
                var amplitude = 1.0 / detuneCents.Length / Math.Pow(n, rolloffPower);
                new Partial(hz * n, amplitude, double.PositiveInfinity, PhaseRadians: 2 * Math.PI * phases.NextUnit())
                    .AddTo(buffer);
            }
        }

        envelope.ApplyTo(buffer);
        return buffer;
    }
}
