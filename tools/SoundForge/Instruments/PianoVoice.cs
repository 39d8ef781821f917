using Slingsong.SoundForge.Dsp;

namespace Slingsong.SoundForge.Instruments;

/// <summary>
/// One piano note by additive synthesis: a unison of slightly detuned stiff strings whose partials
/// decay in two stages, the upper ones sooner, plus the short noisy knock of the hammer.
/// </summary>
internal sealed class PianoVoice(PianoTimbre timbre)
{
    private const double MiddleCHz = 261.63;

    /// <param name="frequencyHz">The note's fundamental.</param>
    /// <param name="velocity">0..1: louder is also brighter, as a harder blow excites more partials.</param>
    /// <param name="seconds">Length of the returned buffer; the note is not faded, the caller decides the end.</param>
    /// <param name="seed">Seeds the hammer noise, so two notes need not knock identically.</param>
    public double[] Render(double frequencyHz, double velocity, double seconds, uint seed)
    {
        var buffer = new double[Synth.Samples(seconds)];
        foreach (var partial in Partials(frequencyHz, velocity))
            partial.AddTo(buffer);
        new HammerKnock(timbre.HammerCentreHz, timbre.HammerDecaySeconds, seed)
            .AddTo(buffer, timbre.HammerLevel * velocity);
        return buffer;
    }

    private IEnumerable<Partial> Partials(double frequencyHz, double velocity)
    {
        var strings = timbre.StringDetuneCents;
        var tuning = FundamentalStretch(frequencyHz, velocity);
        for (var s = 0; s < strings.Length; s++)
        {
            var stringHz = Pitch.Cents(frequencyHz, strings[s]) / tuning;
            for (var n = 1; n <= timbre.PartialCount; n++)
            {
                var (partial, _) = Shape(frequencyHz, stringHz, velocity, n);
                // Each string starts at its own phase so the unison does not begin as one loud spike.
                yield return partial with { Amplitude = partial.Amplitude / strings.Length, PhaseRadians = 0.7 * s * n };
            }
        }
    }

    /// <summary>
    /// How far stiffness lifts the first partial above the string's own frequency, as a ratio. The string
    /// is tuned down by it so that the fundamental sounds the named pitch whatever the timbre, and the
    /// three pad voices agree on every note; the upper partials keep their stretch above it.
    /// </summary>
    private double FundamentalStretch(double frequencyHz, double velocity) => Shape(frequencyHz, frequencyHz, velocity, 1).Stretch;

    /// <summary>Partial n of one string, and how far stiffness has pushed it above n times the string's frequency.</summary>
    private (Partial Partial, double Stretch) Shape(double noteHz, double stringHz, double velocity, int n)
    {
        // Shorter, stiffer treble strings: more stretch and quicker decay as the note rises.
        var register = noteHz / MiddleCHz;
        var stretch = Math.Sqrt(1 + timbre.Inharmonicity * register * n * n);
        var hz = n * stringHz * stretch;
        var brightness = timbre.BrightnessHz * (0.45 + 0.55 * velocity);
        var amplitude = velocity
            * Math.Abs(Math.Sin(n * Math.PI * timbre.StrikePosition)) / Math.Sin(Math.PI * timbre.StrikePosition)
            / Math.Pow(n, timbre.RolloffPower)
            / Math.Sqrt(1 + Math.Pow(hz / brightness, 4));
        var decayScale = Math.Pow(register, -0.6);
        var quicker = 1 + timbre.DecayGrowthPerPartial * (n - 1) + timbre.DecayGrowthSquared * (n - 1) * (n - 1);
        var partial = new Partial(
            hz,
            amplitude,
            SlowDecaySeconds: timbre.SlowDecaySeconds * decayScale / quicker,
            FastDecaySeconds: timbre.FastDecaySeconds * decayScale / quicker,
            FastShare: timbre.FastShare);
        return (partial, stretch);
    }
}
