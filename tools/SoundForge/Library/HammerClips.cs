using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>A hammer platform struck: a heavy thump, the crack of the blow and the ring of the wood.</summary>
internal static class HammerClips
{
    private const string Folder = "hammerSTO";
    private const double Seconds = 0.7;

    public static SoundSet Set() => new(Folder, [Knock(), Crack()]);

    /// <summary>A dull wooden knock.</summary>
    public static AudioClipData Knock() =>
        new Arrangement(Seconds, seed: 9000)
            .Add(Thump(140, 70, 0.07), 0)
            .Knock(centreHz: 2200, decaySeconds: 0.012, level: 1.5, atSeconds: 0)
            .Add(Wood(480), 0, 0.6)
            .Room(EffectRooms.Small(), 0.2)
            .Finish(NoteClips.Name(Folder, 0), Levels.EffectPeakDbfs, 0.15);

    /// <summary>A sharper split: a crack, a second splinter just after, a lighter thump.</summary>
    public static AudioClipData Crack() =>
        new Arrangement(Seconds, seed: 9100)
            .Knock(centreHz: 3500, decaySeconds: 0.008, level: 2.0, atSeconds: 0)
            .Knock(centreHz: 2700, decaySeconds: 0.01, level: 1.2, atSeconds: 0.035)
            .Add(Thump(115, 55, 0.05), 0, 0.7)
            .Add(Wood(650), 0, 0.45)
            .Room(EffectRooms.Small(), 0.2)
            .Finish(NoteClips.Name(Folder, 1), Levels.EffectPeakDbfs, 0.15);

    private static double[] Thump(double fromHz, double toHz, double decaySeconds) =>
        new SweptTone(fromHz, toHz, 0.08) { Harmonics = [1, 0.2], DecaySeconds = decaySeconds }
            .Render(new Envelope(0.001, 0.4, 0.1));

    /// <summary>The resonances of a struck plank: inharmonic modes that die within a tenth of a second.</summary>
    private static double[] Wood(double baseHz)
    {
        var buffer = new double[Synth.Samples(0.4)];
        new Partial(baseHz, 0.5, 0.06).AddTo(buffer);
        new Partial(baseHz * 2.57, 0.25, 0.05).AddTo(buffer);
        new Partial(baseHz * 4.21, 0.12, 0.03).AddTo(buffer);
        return buffer;
    }
}
