namespace Slingsong.SoundForge.Instruments;

/// <summary>Equal-tempered pitches by MIDI note number (60 = middle C, 69 = A4 = 440 Hz).</summary>
internal static class Pitch
{
    public const int C4 = 60;

    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];

    public static double Hz(int midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12.0);

    public static double Cents(double hz, double cents) => hz * Math.Pow(2, cents / 1200);

    /// <summary>The first <paramref name="count"/> notes of the major scale that starts on <paramref name="tonic"/>, lowest first.</summary>
    public static int[] MajorScale(int tonic, int count) =>
        Enumerable.Range(0, count).Select(i => tonic + 12 * (i / 7) + MajorSteps[i % 7]).ToArray();
}
