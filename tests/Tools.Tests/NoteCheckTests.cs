/*
 * Tests two ways of checking notes. NoteCheck.Listen must name the notes in a recording, which
 * Chain mixes from the shipped clips. NoteTuning must judge single clips against the pitches
 * listed beside them; it is run on the shipped folder and on small folders that ToneFolder writes
 * with tones of known pitch. The made tones let a test set an exact error in cents and see whether
 * the verdict and the report follow.
 */
using Slingsong.Engine.Audio;
using Slingsong.Game.Feedback;

namespace Slingsong.Tools.Tests;

public sealed class NoteCheckTests
{
    /// <summary>
    /// The position in this list is the note's number, which is also its clip's file name: note 5
    /// is 440 Hz and 05.wav. Listen answers with these positions.
    /// </summary>
    private static readonly double[] Scale =
        [261.626, 293.665, 329.628, 349.228, 391.995, 440, 493.883, 523.251, 587.33, 659.255, 698.456, 783.991, 880, 987.767, 1046.502, 1174.659];

    /// <summary>A chain of notes as the game plays them: each starts before the last has died away.
    /// (The sound check records with the music switched off.)</summary>
    private static AudioClipData Chain(string set, int[] notes, double spacing)
    {
        const int rate = 44100;
        // Six notes 0.3 s apart give about 4.3 s. The last starts at 2.0 s, which leaves 2.3 s for
        // it to die away.
        var length = (int)(rate * (spacing * notes.Length + 2.5));
        var mix = new float[length];
        for (var n = 0; n < notes.Length; n++)
        {
            var clip = WavFile.Read(Path.Combine(SoundBank.DefaultFolder, set, $"{notes[n]:00}.wav"));
            var start = (int)(rate * (0.5 + spacing * n)); // after a moment of silence, as a recording starts
            var samples = clip.Samples;
            // Samples are added, not copied, because the notes overlap. They are not resampled, so
            // the clips must be mono at the rate above. A clip that runs past the end of the mix
            // is cut.
            for (var i = 0; i < samples.Length && start + i < length; i++) mix[start + i] += samples[i];
        }
        // Overlapping notes can add up to more than full scale.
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

    /// <summary>A sound folder as the synthesiser writes one: a set of tones and their named pitches.</summary>
    private sealed class ToneFolder : IDisposable
    {
        /// <summary>
        /// The two lists may differ in length: a pitch without a tone leaves a clip that is listed
        /// but missing.
        /// </summary>
        public ToneFolder(double[] named, params (double Hz, double[] Partials)[] tones)
        {
            // The property named Path hides the class of that name in here, so System.IO is
            // written out.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "slingsong-tuning-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(System.IO.Path.Combine(Path, "noteGreenSTO"));
            // The invariant culture keeps a decimal comma from splitting one pitch into two JSON
            // numbers.
            File.WriteAllText(System.IO.Path.Combine(Path, "pitches.json"),
                "{\"noteGreenSTO\": [" + string.Join(", ", named.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]}");
            for (var i = 0; i < tones.Length; i++)
                WavFile.Write(System.IO.Path.Combine(Path, "noteGreenSTO", $"{i:00}.wav"), Tone(tones[i].Hz, tones[i].Partials));
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);

        /// <summary>
        /// Each entry in partials is the strength of one harmonic, starting with the fundamental.
        /// </summary>
        private static AudioClipData Tone(double hz, double[] partials)
        {
            const int rate = 44100;
            var samples = new float[(int)(rate * 1.6)];
            for (var i = 0; i < samples.Length; i++)
            {
                var t = (double)i / rate;
                // Ramps over 10 ms at both ends, so the tone starts from 0 and does not click.
                var fade = Math.Min(1, Math.Min(t, 1.6 - t) / 0.01);
                var v = 0.0;
                for (var n = 0; n < partials.Length; n++) v += partials[n] * Math.Sin(2 * Math.PI * hz * (n + 1) * t);
                samples[i] = (float)(0.3 * fade * Math.Exp(-t) * v);
            }
            return new AudioClipData("tone", rate, 1, samples);
        }
    }

    /// <summary>
    /// An octave is 1200 cents, so 20 cents above 440 Hz is about 445.1 Hz.
    /// </summary>
    private static double Cents(double hz, double cents) => hz * Math.Pow(2, cents / 1200);

    [Fact]
    public void The_shipped_notes_of_every_timbre_pass_the_tuning_check()
    {
        var output = new StringWriter();

        var code = NoteTuning.Run(SoundBank.DefaultFolder, output, output);

        // Output and errors go to one writer, so a failure shows the whole report.
        Assert.True(code == 0, output.ToString());
        foreach (var set in new[] { "noteGreenSTO", "noteRedSTO", "noteBlueSTO" })
            Assert.Contains($"{set}: 16 notes", output.ToString());
    }

    /// <summary>
    /// The nearest cases, 4.5 and 6 cents, stand half a cent or more from the limit of 5, so the
    /// measuring error allowed below does not carry either past it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4.5, true)]
    [InlineData(-4.5, true)]
    [InlineData(-6, false)]
    [InlineData(20, false)]
    public void A_note_passes_only_within_5_cents_of_its_named_pitch(double offCents, bool passes)
    {
        using var folder = new ToneFolder([440], (Cents(440, offCents), [1, 0.5, 0.3]));

        var reading = Assert.Single(NoteTuning.Measure(folder.Path));

        Assert.Equal(offCents, reading.WorstCents!.Value, 0.5);
        Assert.Equal(passes, reading.InTune);
    }

    [Fact]
    public void A_flat_note_fails_the_check_by_name_and_the_rest_of_its_set_still_passes()
    {
        using var folder = new ToneFolder([440, 523.251], (440, [1, 0.5]), (Cents(523.251, -20), [1, 0.5]));
        var output = new StringWriter();

        var code = NoteTuning.Run(folder.Path, output, output);

        Assert.Equal(1, code);
        // The pattern accepts -19.5 to -20.4, which leaves room for measuring error but insists on
        // the sign.
        Assert.Matches(@"noteGreenSTO/01: -(19\.[5-9]|20\.[0-4]) cents from 523\.25 Hz", output.ToString());
        Assert.DoesNotContain("noteGreenSTO/00:", output.ToString());
        Assert.Contains("1 of 2 notes are more than 5 cents off", output.ToString());
    }

    [Fact]
    public void A_note_whose_third_partial_is_loudest_is_still_measured_at_its_fundamental()
    {
        // The third harmonic lies near 784.9 Hz. Taking the loudest peak for the pitch would put
        // the note more than an octave too high.
        using var folder = new ToneFolder([261.626], (261.626, [0.25, 0.3, 1.0, 0.2]));

        var reading = Assert.Single(NoteTuning.Measure(folder.Path));

        Assert.True(reading.InTune, $"measured {reading.WorstCents} cents");
    }

    [Fact]
    public void A_clip_named_in_the_pitch_list_but_missing_fails_the_check()
    {
        // Two pitches are listed but one tone is written, so 01.wav does not exist.
        using var folder = new ToneFolder([440, 493.883], (440, [1]));
        var output = new StringWriter();

        var code = NoteTuning.Run(folder.Path, output, output);

        Assert.Equal(1, code);
        Assert.Contains("noteGreenSTO/01: missing", output.ToString());
    }
}
