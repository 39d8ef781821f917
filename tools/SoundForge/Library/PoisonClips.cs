/*
 * Builds the two poison effects from downward sweeps, each rendered to a sample buffer and then
 * mixed into an arrangement at a start time and gain. Bloops layers three short sweeps, while
 * SinkingWobble lays one long sweep under five quick rising pops. Both then pass through the small
 * room and are finished to the shared effect peak.
 */
using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>Poison picked up: sickly bloops, two detuned voices wobbling against each other as they sink.</summary>
internal static class PoisonClips
{
    private const string Folder = "poisonSTO";

    public static SoundSet Set() => new(Folder, [Bloops(), SinkingWobble()]);

    /// <summary>Three bubbles bursting, each lower than the one before.</summary>
    public static AudioClipData Bloops() =>
        new Arrangement(1.2, seed: 7000)
            .Add(Bloop(620, 190, 0.30), 0.00)
            .Add(Bloop(480, 150, 0.30), 0.30, 0.85)
            .Add(Bloop(700, 260, 0.22), 0.58, 0.6)
            .Room(EffectRooms.Small(), 0.2)
            .Finish(NoteClips.Name(Folder, 0), Levels.EffectPeakDbfs, 0.2);

    /// <summary>One long queasy slide down, with small bubbles popping up through it.</summary>
    public static AudioClipData SinkingWobble()
    {
        var wobble = new SweptTone(420, 140, 0.95)
        {
            Harmonics = [1, 0.3, 0.12],
            VibratoHz = 6,
            VibratoDepth = 0.07,
            TwinCents = 38,
        }.Render(new Envelope(0.03, 0.8, 0.45));
        var clip = new Arrangement(1.4, seed: 7100).Add(wobble, 0);
        var popTimes = new NoiseSource(7101);
        // Pops are 0.2 s apart plus up to 0.08 s of seeded jitter: the first starts at 0.12 to
        // 0.20 s, the last at 0.92 to 1.00 s. Jitter below the spacing keeps them in order.
        for (var i = 0; i < 5; i++)
            clip.Add(Pop(), 0.12 + 0.2 * i + popTimes.Between(0, 0.08), 0.35);
        return clip
            .Room(EffectRooms.Small(), 0.2)
            .Finish(NoteClips.Name(Folder, 1), Levels.EffectPeakDbfs, 0.2);
    }

    /// <summary>
    /// The envelope scales with the sweep: 0.30 s gives 0.18 and 0.15, so a shorter bloop keeps its
    /// shape.
    /// </summary>
    private static double[] Bloop(double fromHz, double toHz, double seconds)
    {
        var tone = new SweptTone(fromHz, toHz, seconds)
        {
            Harmonics = [1, 0.25, 0.08],
            VibratoHz = 11,
            VibratoDepth = 0.05,
            TwinCents = 25,
        }.Render(new Envelope(0.01, seconds * 0.6, seconds * 0.5));
        Biquad.LowPass(2000).ProcessInPlace(tone);
        return tone;
    }

    private static double[] Pop() =>
        new SweptTone(300, 900, 0.03) { DecaySeconds = 0.015 }.Render(new Envelope(0.002, 0.04, 0.02));
}
