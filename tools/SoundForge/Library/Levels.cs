namespace Slingsong.SoundForge.Library;

/// <summary>
/// Levels of the written clips, in dBFS.
/// Notes are levelled by loudness (RMS over their first 0.6 s) so that green, red and blue notes
/// sound equally loud in one walk, with their peaks kept 1 dB under full scale.
/// Effects peak at -3 dBFS; the game plays all of these at full channel volume as overlapping one-shots.
/// The music peaks at -3 dBFS too, but it is dense and the game plays it at 0.4 (-8 dB), which puts
/// its average about 7 dB under a note's.
/// </summary>
internal static class Levels
{
    public const double NoteRmsDbfs = -17;

    public const double NoteLoudnessWindowSeconds = 0.6;

    public const double NotePeakCeilingDbfs = -1;

    public const double EffectPeakDbfs = -3;

    public const double MusicPeakDbfs = -3;
}
