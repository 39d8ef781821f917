using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>The ball lost on a thorn: falling minor figures that land on a low, dull thud.</summary>
internal static class GameOverClips
{
    private const string Folder = "gameOverSTO";
    private const double Seconds = 2.4;

    public static SoundSet Set() => new(Folder, [FallingMinor(), ThudAndSigh()]);

    /// <summary>G4, E flat 4, C4 down the C minor triad, then a low C minor chord under it.</summary>
    public static AudioClipData FallingMinor() =>
        new Arrangement(Seconds, seed: 5000)
            .Piano(PianoTimbre.Warm, 67, 0.00, 0.75)
            .Piano(PianoTimbre.Warm, 63, 0.22, 0.70)
            .Piano(PianoTimbre.Warm, 60, 0.44, 0.65)
            .Piano(PianoTimbre.Warm, 36, 0.70, 0.80)
            .Piano(PianoTimbre.Warm, 48, 0.70, 0.55)
            .Piano(PianoTimbre.Warm, 51, 0.72, 0.45)
            .Add(Thud(), 0.70, 0.5)
            .Room(EffectRooms.Hall(), 0.2)
            .Finish(NoteClips.Name(Folder, 0), Levels.EffectPeakDbfs, 0.6);

    /// <summary>A body-blow thud first, then A minor sinking slowly from E4 to A2.</summary>
    public static AudioClipData ThudAndSigh() =>
        new Arrangement(Seconds, seed: 5100)
            .Add(Thud(), 0)
            .Knock(centreHz: 250, decaySeconds: 0.02, level: 0.5, atSeconds: 0, q: 0.7)
            .Piano(PianoTimbre.Warm, 64, 0.18, 0.55)
            .Piano(PianoTimbre.Warm, 60, 0.42, 0.50)
            .Piano(PianoTimbre.Warm, 57, 0.66, 0.50)
            .Piano(PianoTimbre.Warm, 45, 0.92, 0.65)
            .Room(EffectRooms.Hall(), 0.2)
            .Finish(NoteClips.Name(Folder, 1), Levels.EffectPeakDbfs, 0.6);

    private static double[] Thud() =>
        new SweptTone(85, 42, 0.25) { Harmonics = [1, 0.35, 0.1], DecaySeconds = 0.22 }
            .Render(new Envelope(0.004, 0.9, 0.3));
}
