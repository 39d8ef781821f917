using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>A super note taken: a shimmering swell that rises as the ball is carried up.</summary>
internal static class SuperNoteClips
{
    private const string Folder = "superNoteSTO";
    private const double Seconds = 2.2;

    public static SoundSet Set() => new(Folder, [RisingSwell(), RisingArpeggio()]);

    /// <summary>A C major chord gliding up an octave while it grows, trembling, with celesta sparks at the top.</summary>
    public static AudioClipData RisingSwell()
    {
        var clip = new Arrangement(Seconds, seed: 10000);
        foreach (var midi in (int[])[60, 64, 67, 72])
        {
            var hz = Pitch.Hz(midi);
            var tone = new SweptTone(hz, 2 * hz, 1.5)
            {
                Harmonics = [1, 0.3, 0.1],
                TremoloHz = 8,
                TremoloDepth = 0.35,
                TwinCents = 9,
            }.Render(new Envelope(1.3, 1.5, 0.6));
            clip.Add(tone, 0, 0.25);
        }

        int[] sparks = [84, 88, 91, 96];
        for (var i = 0; i < sparks.Length; i++)
            clip.Bell(BellTimbre.Celesta, sparks[i], 1.15 + 0.1 * i, 0.5);
        return clip
            .Room(EffectRooms.Hall(), 0.3)
            .Finish(NoteClips.Name(Folder, 0), Levels.EffectPeakDbfs, 0.4);
    }

    /// <summary>Celesta notes climbing C major over a swelling, trembling pad.</summary>
    public static AudioClipData RisingArpeggio()
    {
        var clip = new Arrangement(Seconds, seed: 10100);
        foreach (var midi in (int[])[60, 64, 67])
        {
            var pad = PadVoice.Strings.Render(Pitch.Hz(midi), new Envelope(1.2, 1.4, 0.7), clip.NextSeed());
            clip.Add(pad, 0, 0.12);
        }

        int[] run = [72, 76, 79, 84, 88, 91, 96];
        for (var i = 0; i < run.Length; i++)
            clip.Bell(BellTimbre.Celesta, run[i], 0.15 * i, 0.45 + 0.07 * i);
        return clip
            .Room(EffectRooms.Hall(), 0.3)
            .Finish(NoteClips.Name(Folder, 1), Levels.EffectPeakDbfs, 0.4);
    }
}
