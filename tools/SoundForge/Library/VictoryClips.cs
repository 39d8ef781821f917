using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>The level won: short, bright C major flourishes.</summary>
internal static class VictoryClips
{
    private const string Folder = "victorySTO";
    private const double Seconds = 2.4;

    public static SoundSet Set() => new(Folder, [Arpeggio(), Fanfare()]);

    /// <summary>A quick run up C major from C5 to E6, landing on a full chord with a chime on top.</summary>
    public static AudioClipData Arpeggio()
    {
        var clip = new Arrangement(Seconds, seed: 6000);
        int[] run = [72, 76, 79, 84, 88];
        for (var i = 0; i < run.Length; i++)
            clip.Piano(PianoTimbre.Bright, run[i], 0.075 * i, 0.7 + 0.05 * i);
        return clip
            .Piano(PianoTimbre.Warm, 60, 0.42, 0.6)
            .Piano(PianoTimbre.Warm, 64, 0.42, 0.55)
            .Piano(PianoTimbre.Warm, 67, 0.42, 0.55)
            .Piano(PianoTimbre.Bright, 84, 0.42, 0.8)
            .Bell(BellTimbre.Chime, 91, 0.45, 0.5)
            .Bell(BellTimbre.Chime, 96, 0.55, 0.45)
            .Room(EffectRooms.Hall(), 0.22)
            .Finish(NoteClips.Name(Folder, 0), Levels.EffectPeakDbfs, 0.6);
    }

    /// <summary>"Ta-ta-taa": two short G-C calls and a held C major chord, with celesta sparkles climbing over it.</summary>
    public static AudioClipData Fanfare() =>
        new Arrangement(Seconds, seed: 6100)
            .Piano(PianoTimbre.Bright, 67, 0.00, 0.75, lengthSeconds: 0.3)
            .Piano(PianoTimbre.Bright, 72, 0.00, 0.75, lengthSeconds: 0.3)
            .Piano(PianoTimbre.Bright, 67, 0.15, 0.75, lengthSeconds: 0.3)
            .Piano(PianoTimbre.Bright, 72, 0.15, 0.75, lengthSeconds: 0.3)
            .Piano(PianoTimbre.Bright, 72, 0.32, 0.9)
            .Piano(PianoTimbre.Bright, 76, 0.32, 0.85)
            .Piano(PianoTimbre.Bright, 79, 0.32, 0.85)
            .Piano(PianoTimbre.Warm, 48, 0.32, 0.7)
            .Bell(BellTimbre.Celesta, 88, 0.40, 0.6)
            .Bell(BellTimbre.Celesta, 91, 0.50, 0.6)
            .Bell(BellTimbre.Celesta, 96, 0.60, 0.7)
            .Room(EffectRooms.Hall(), 0.22)
            .Finish(NoteClips.Name(Folder, 1), Levels.EffectPeakDbfs, 0.6);
}
