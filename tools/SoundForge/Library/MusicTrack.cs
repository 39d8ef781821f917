using Slingsong.Engine.Audio;
using Slingsong.SoundForge.Dsp;
using Slingsong.SoundForge.Instruments;

namespace Slingsong.SoundForge.Library;

/// <summary>
/// The background music: a calm 64-second loop in C major at 60 beats a minute, eight chords of two
/// bars each, soft pads and a bass under a gentle eighth-note piano arpeggio.
/// The score is played twice into one long buffer and the second pass is kept, so the reverb and the
/// tails of the last chord are already sounding at its start, exactly as they will when the game
/// loops it: the seam is as smooth as any other moment of the track.
/// </summary>
internal static class MusicTrack
{
    public const string FileName = "music";

    private const double BeatSeconds = 1.0;
    private const double ChordSeconds = 8 * BeatSeconds;
    private const double EighthSeconds = BeatSeconds / 2;
    private const double PadGain = 0.1;
    private const double BassGain = 0.22;
    private const double ArpeggioGain = 1.4;
    private const double TailSeconds = 6;

    /// <summary>A chord: its bass note, the pad's voicing and the notes the arpeggio walks through, lowest first.</summary>
    private sealed record Chord(int Bass, int[] Pad, int[] Arpeggio);

    private static readonly Chord[] Progression =
    [
        new(36, [48, 55, 59, 64], [60, 64, 67, 71, 74]), // Cmaj9
        new(45, [52, 55, 60, 64], [57, 60, 64, 67, 72]), // Am7
        new(41, [53, 57, 60, 64], [57, 60, 64, 65, 69]), // Fmaj7
        new(43, [55, 59, 62, 64], [55, 59, 62, 67, 71]), // G6
        new(40, [52, 55, 59, 62], [59, 62, 64, 67, 71]), // Em7
        new(45, [52, 55, 60, 64], [60, 64, 67, 69, 72]), // Am7, the arpeggio higher
        new(38, [53, 57, 60, 62], [57, 60, 62, 65, 69]), // Dm7
        new(43, [53, 55, 59, 62], [55, 59, 62, 65, 67]), // G7, leading home to C
    ];

    /// <summary>Which arpeggio note each eighth of a chord's two bars plays; -1 rests.</summary>
    private static readonly int[] ArpeggioPattern = [0, 1, 2, 3, 4, 3, 2, 1, 0, 2, 3, 4, 3, -1, 2, -1];

    public static double LoopSeconds => Progression.Length * ChordSeconds;

    public static AudioClipData Render()
    {
        var loop = Synth.Samples(LoopSeconds);
        var score = new Arrangement(2 * LoopSeconds + TailSeconds, seed: 0);
        for (var pass = 0; pass < 2; pass++)
            Play(score, pass * LoopSeconds);
        score.Room(new RoomReverb(decaySeconds: 3.2, size: 1.0, dampingHz: 3500), wet: 0.35);

        var secondPass = score.Buffer.AsSpan(loop, loop).ToArray();
        ClipFinisher.Normalise(secondPass, Levels.MusicPeakDbfs);
        return ClipFinisher.ToClip(FileName, secondPass);
    }

    private static void Play(Arrangement score, double startSeconds)
    {
        // The same seeds and touch on every pass: both passes must be identical for the seam to vanish.
        score.RestartSeeds(20000);
        var touch = new NoiseSource(20001);
        for (var c = 0; c < Progression.Length; c++)
        {
            var chord = Progression[c];
            var at = startSeconds + c * ChordSeconds;
            // Each chord swells in over two seconds and fades out over three, under the next one's swell.
            var pad = new Envelope(2.0, ChordSeconds, 3.0);
            foreach (var midi in chord.Pad)
                score.Add(PadVoice.Strings.Render(Pitch.Hz(midi), pad, score.NextSeed()), at, PadGain);
            var bass = new Envelope(0.4, ChordSeconds - 0.5, 2.0);
            score.Add(PadVoice.Bass.Render(Pitch.Hz(chord.Bass), bass, score.NextSeed()), at, BassGain);

            for (var step = 0; step < ArpeggioPattern.Length; step++)
            {
                if (ArpeggioPattern[step] < 0)
                    continue;
                var accent = step % 8 == 0 ? 0.1 : 0;
                var velocity = 0.4 + accent + touch.Between(0, 0.08);
                var midi = chord.Arpeggio[ArpeggioPattern[step]];
                score.Piano(PianoTimbre.Warm, midi, at + step * EighthSeconds, velocity, lengthSeconds: 3, ArpeggioGain);
            }
        }
    }
}
