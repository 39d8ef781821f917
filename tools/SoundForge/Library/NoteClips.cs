/*
 * Renders the single-note clips, one per pitch index. Each maker looks its MIDI number up in Scale
 * or DiamondRun, plays it on a piano or bell voice, adds reverb to the buffer in place and passes
 * it to Finish, which levels it by loudness. Sets() groups the clips with their pitches in Hz,
 * built from the same lists, so position i means the same note in both. Makers run in parallel, so
 * each call builds its own voice, buffer and room.
 */
using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>
/// The melody scale in its three timbres and the diamond run. The scale is two octaves of C major
/// from middle C (C4 to D6), index 0 lowest, so a walk up and down it always sounds in key;
/// the diamond run climbs the C major pentatonic above it.
/// </summary>
internal static class NoteClips
{
    public const int ScaleLength = 16;

    private const double NoteSeconds = 2.2;
    private const double NoteFadeSeconds = 0.7;
    private const double ChimeSeconds = 1.4;
    private const double ChimeFadeSeconds = 0.4;

    public static IReadOnlyList<int> Scale { get; } = Pitch.MajorScale(Pitch.C4, ScaleLength);

    /// <summary>G5 A5 C6 D6 E6 G6 A6 C7.</summary>
    public static IReadOnlyList<int> DiamondRun { get; } = [79, 81, 84, 86, 88, 91, 93, 96];

    public static AudioClipData Green(int index) =>
        Piano("noteGreenSTO", index, PianoTimbre.Warm, velocity: 0.75, seedSet: 1);

    public static AudioClipData Red(int index) =>
        Piano("noteRedSTO", index, PianoTimbre.Bright, velocity: 0.95, seedSet: 2);

    public static AudioClipData Blue(int index)
    {
        var timbre = BellTimbre.Celesta;
        var buffer = new BellVoice(timbre).Render(Pitch.Hz(Scale[index]), 0.8, NoteSeconds, Seed(3, index));
        NoteRoom().ApplyTo(buffer, timbre.ReverbWet);
        return Finish(Name("noteBlueSTO", index), buffer, NoteFadeSeconds);
    }

    public static AudioClipData Diamond(int index)
    {
        var timbre = BellTimbre.Chime;
        var buffer = new BellVoice(timbre).Render(Pitch.Hz(DiamondRun[index]), 1, ChimeSeconds, Seed(4, index));
        NoteRoom().ApplyTo(buffer, timbre.ReverbWet);
        return Finish(Name("noteDiamondSTO", index), buffer, ChimeFadeSeconds);
    }

    /// <summary>
    /// Lazy: nothing is rendered until the sequence is enumerated, and every enumeration renders
    /// again, so callers should keep the result in a list.
    /// </summary>
    public static IEnumerable<SoundSet> Sets()
    {
        var scaleHz = Scale.Select(Pitch.Hz).ToArray();
        yield return Set("noteGreenSTO", ScaleLength, Green, scaleHz);
        yield return Set("noteRedSTO", ScaleLength, Red, scaleHz);
        yield return Set("noteBlueSTO", ScaleLength, Blue, scaleHz);
        yield return Set("noteDiamondSTO", DiamondRun.Count, Diamond, DiamondRun.Select(Pitch.Hz).ToArray());
    }

    private static AudioClipData Piano(string folder, int index, PianoTimbre timbre, double velocity, uint seedSet)
    {
        var buffer = new PianoVoice(timbre).Render(Pitch.Hz(Scale[index]), velocity, NoteSeconds, Seed(seedSet, index));
        NoteRoom().ApplyTo(buffer, timbre.ReverbWet);
        return Finish(Name(folder, index), buffer, NoteFadeSeconds);
    }

    /// <summary>
    /// AsOrdered keeps clip i at position i although the clips render in parallel. Without it they
    /// could come back shuffled, and the file numbers, taken from list position, would no longer
    /// match the pitches.
    /// </summary>
    private static SoundSet Set(string folder, int count, Func<int, AudioClipData> make, double[] pitches) =>
        new(folder, Enumerable.Range(0, count).AsParallel().AsOrdered().Select(make).ToArray(), pitches);

    private static AudioClipData Finish(string name, double[] buffer, double fadeSeconds) =>
        ClipFinisher.FinishByLoudness(
            name, buffer, Levels.NoteRmsDbfs, Levels.NoteLoudnessWindowSeconds, Levels.NotePeakCeilingDbfs, fadeSeconds);

    private static RoomReverb NoteRoom() => new(decaySeconds: 1.1, size: 0.6, dampingHz: 4500);

    /// <summary>
    /// A repeatable seed for each note: set 3, index 5 gives 3005. Sets cannot collide while
    /// indexes stay below 1000.
    /// </summary>
    private static uint Seed(uint set, int index) => set * 1000 + (uint)index;

    /// <summary>
    /// Pads the index to two digits, so 7 in noteRedSTO becomes "noteRedSTO/07".
    /// </summary>
    internal static string Name(string folder, int index) => $"{folder}/{index:00}";
}
