using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>Electricity picked up: a falling zap over a mains buzz, with sparks crackling around it.</summary>
internal static class ElectricClips
{
    private const string Folder = "electricSTO";
    private const double Seconds = 0.9;
    private const double SparkSlotSeconds = 0.004;

    public static SoundSet Set() => new(Folder, [Zap()]);

    public static AudioClipData Zap()
    {
        var sawtooth = Enumerable.Range(1, 24).Select(n => 1.0 / n).ToArray();
        var zap = new SweptTone(1500, 95, 0.22) { Harmonics = sawtooth, DecaySeconds = 0.12 }
            .Render(new Envelope(0.002, 0.35, 0.1));
        var buzz = new SweptTone(95, 90, Seconds) { Harmonics = sawtooth, TremoloHz = 31, TremoloDepth = 0.7 }
            .Render(new Envelope(0.02, 0.35, 0.5));
        Biquad.LowPass(3500).ProcessInPlace(buzz);
        return new Arrangement(Seconds, seed: 8000)
            .Add(zap, 0, 0.6)
            .Add(buzz, 0, 0.35)
            .Add(Sparks(), 0)
            .Room(EffectRooms.Small(), 0.15)
            .Finish(NoteClips.Name(Folder, 0), Levels.EffectPeakDbfs, 0.15);
    }

    /// <summary>Short bursts of bright noise at random moments, thick at the start and thinning out.</summary>
    private static double[] Sparks()
    {
        var buffer = new double[Synth.Samples(Seconds)];
        var dice = new NoiseSource(8001);
        var hiss = new NoiseSource(8002);
        var highPass = Biquad.HighPass(1800);
        var slot = Synth.Samples(SparkSlotSeconds);
        for (var start = 0; start + slot <= buffer.Length; start += slot)
        {
            var t = (double)start / Synth.SampleRate;
            var chance = 0.7 * Math.Exp(-t / 0.25);
            var level = dice.NextUnit() < chance ? dice.Between(0.3, 1) : 0;
            for (var i = 0; i < slot; i++)
            {
                // Each burst fades within its slot so the gating itself does not click.
                var shape = Envelope.Rise(1 - (double)i / slot);
                buffer[start + i] = level * shape * hiss.NextBipolar();
            }
        }

        highPass.ProcessInPlace(buffer);
        return buffer;
    }
}
