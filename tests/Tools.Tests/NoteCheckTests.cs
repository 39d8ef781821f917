using Slingsong.Engine.Audio;
using Slingsong.Game.Feedback;

namespace Slingsong.Tools.Tests;

public sealed class NoteCheckTests
{
    private static readonly double[] Scale =
        [261.626, 293.665, 329.628, 349.228, 391.995, 440, 493.883, 523.251, 587.33, 659.255, 698.456, 783.991, 880, 987.767, 1046.502, 1174.659];

    /// <summary>A chain of notes as the game plays them: each starts before the last has died away.
    /// (The sound check records with the music switched off.)</summary>
    private static AudioClipData Chain(string set, int[] notes, double spacing)
    {
        const int rate = 44100;
        var length = (int)(rate * (spacing * notes.Length + 2.5));
        var mix = new float[length];
        for (var n = 0; n < notes.Length; n++)
        {
            var clip = WavFile.Read(Path.Combine(SoundBank.DefaultFolder, set, $"{notes[n]:00}.wav"));
            var start = (int)(rate * (0.5 + spacing * n)); // after a moment of silence, as a recording starts
            var samples = clip.Samples;
            for (var i = 0; i < samples.Length && start + i < length; i++) mix[start + i] += samples[i];
        }
        for (var i = 0; i < length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return new AudioClipData("chain", rate, 1, mix);
    }

    [Theory]
    [InlineData("noteGreenSTO", new[] { 12, 13, 14, 15, 14, 13 }, 0.3)]
    [InlineData("noteRedSTO", new[] { 3, 2, 1, 0, 1, 2, 3 }, 0.25)]
    [InlineData("noteBlueSTO", new[] { 7, 8, 9, 10, 11 }, 0.4)]
    public void A_chain_of_pad_notes_is_heard_in_order(string set, int[] played, double spacing)
    {
        var heard = NoteCheck.Listen(Chain(set, played, spacing), Scale);
        Assert.Equal(played, heard);
    }
}
