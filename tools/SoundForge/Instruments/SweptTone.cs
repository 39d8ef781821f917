using Slingsong.SoundForge.Dsp;

namespace Slingsong.SoundForge.Instruments;

/// <summary>
/// A tone whose pitch glides from <see cref="StartHz"/> to <see cref="EndHz"/> (evenly in musical
/// interval, over <see cref="GlideSeconds"/>), with optional vibrato, tremolo and a detuned twin.
/// The building block of the bloops, thuds, zaps and swells.
/// </summary>
internal sealed record SweptTone(double StartHz, double EndHz, double GlideSeconds)
{
    /// <summary>Level of harmonic n+1 at index n.</summary>
    public double[] Harmonics { get; init; } = [1];

    public double VibratoHz { get; init; }

    /// <summary>Pitch swing of the vibrato as a fraction of the frequency.</summary>
    public double VibratoDepth { get; init; }

    public double TremoloHz { get; init; }

    /// <summary>Share of the level that the tremolo takes away at its trough.</summary>
    public double TremoloDepth { get; init; }

    /// <summary>When not 0, a second copy sounds this many cents away: the two beat against each other.</summary>
    public double TwinCents { get; init; }

    /// <summary>Exponential fall on top of the envelope, seconds to 1/e.</summary>
    public double DecaySeconds { get; init; } = double.PositiveInfinity;

    public double[] Render(Envelope envelope)
    {
        var buffer = new double[Synth.Samples(envelope.EndSeconds)];
        AddCopy(buffer, 0);
        if (TwinCents != 0)
        {
            AddCopy(buffer, TwinCents);
            Mix.Scale(buffer, 0.5);
        }

        envelope.ApplyTo(buffer);
        return buffer;
    }

    private void AddCopy(double[] buffer, double cents)
    {
        var phase = 0.0;
        var ratio = EndHz / StartHz;
        var fall = double.IsPositiveInfinity(DecaySeconds) ? 1 : Math.Exp(-1 / (DecaySeconds * Synth.SampleRate));
        var gain = 1.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var glide = Math.Min(1, t / GlideSeconds);
            var hz = Pitch.Cents(StartHz * Math.Pow(ratio, glide), cents)
                * (1 + VibratoDepth * Math.Sin(2 * Math.PI * VibratoHz * t));
            var tremolo = 1 - TremoloDepth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * TremoloHz * t));
            var sample = 0.0;
            for (var n = 0; n < Harmonics.Length; n++)
            {
                if ((n + 1) * hz < Synth.HighestPartialHz)
                    sample += Harmonics[n] * Math.Sin((n + 1) * phase);
            }

            buffer[i] += gain * tremolo * sample;
            phase = (phase + 2 * Math.PI * hz / Synth.SampleRate) % (2 * Math.PI);
            gain *= fall;
        }
    }
}
