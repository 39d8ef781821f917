using System.Text.Json;
using Slingsong.Engine.Audio;

namespace Slingsong.Game;

/// <summary>
/// `--check-notes FILE.wav [--min N]`: listens to a recording of the game (the
/// window's sound written out by OpenAL's wave writer) and tells which notes of
/// the piano scale it heard, in order. It passes when at least N notes were
/// heard and each one is a single step of the scale from the one before, the
/// way the jump pads' melody walks up and down.
/// </summary>
internal static class NoteCheck
{
    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--check-notes");
        if (at + 1 >= args.Length)
        {
            Console.Error.WriteLine("usage: --check-notes FILE.wav [--min N]");
            return 2;
        }
        var min = 4;
        var minAt = Array.IndexOf(args, "--min");
        if (minAt >= 0 && (minAt + 1 >= args.Length || !int.TryParse(args[minAt + 1], out min)))
        {
            Console.Error.WriteLine("--min needs a number of notes");
            return 2;
        }

        AudioClipData recording;
        try
        {
            recording = WavFile.Read(args[at + 1]);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var scale = ScalePitches();
        var notes = Listen(recording, scale);
        Console.WriteLine($"heard {notes.Count} notes: {string.Join(' ', notes)}");
        var walking = notes.Count >= min;
        for (var i = 1; i < notes.Count && walking; i++) walking = Math.Abs(notes[i] - notes[i - 1]) == 1;
        Console.WriteLine(walking ? "the notes walk the scale in order" : "the notes do not walk the scale");
        return walking ? 0 : 1;
    }

    /// <summary>The scale indices of the notes in a recording, in the order they start.</summary>
    /// <remarks>
    /// The pitch is tracked every 10 ms; a note is a stretch of at least 60 ms on
    /// one scale step. The walk never repeats a step, so every change of step is
    /// a new strike: the fresh note rings louder than the tail it covers.
    /// Limit: notes of the lower octave struck faster than about three a second
    /// ring into each other too long to be told apart, and may be missed.
    /// </remarks>
    public static List<int> Listen(AudioClipData recording, double[] scale)
    {
        const int window = 2048;
        const int stable = 6;
        var mono = Mono(recording);
        var rate = recording.SampleRate;
        var hop = rate / 100;
        var track = new List<int>();
        for (var start = 0; start + window + rate / 200 + 2 < mono.Length; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + window; i++) sum += mono[i] * mono[i];
            var hz = Math.Sqrt(sum / window) < 0.01 ? null : PitchMeter.Measure(mono.AsSpan(start), rate, lowestHz: 200, highestHz: 1500, window: window);
            track.Add(hz is null ? -1 : Nearest(scale, hz.Value));
        }

        var notes = new List<int>();
        for (var i = 0; i < track.Count;)
        {
            var j = i;
            while (j < track.Count && track[j] == track[i]) j++;
            var step = track[i];
            // Going back to the note before the last is a new strike only at the ends of the
            // scale, where the walk turns; elsewhere it is the last note's tail showing through.
            var tail = notes.Count >= 2 && step == notes[^2] && notes[^1] != 0 && notes[^1] != scale.Length - 1;
            if (step >= 0 && j - i >= stable && !tail && (notes.Count == 0 || notes[^1] != step)) notes.Add(step);
            i = j;
        }
        return notes;
    }

    private static int Nearest(double[] scale, double hz)
    {
        var best = 0;
        for (var i = 1; i < scale.Length; i++)
            if (Math.Abs(Math.Log(scale[i] / hz)) < Math.Abs(Math.Log(scale[best] / hz))) best = i;
        return best;
    }

    private static float[] Mono(AudioClipData clip)
    {
        var samples = clip.Samples;
        if (clip.Channels == 1) return samples.ToArray();
        var mono = new float[clip.FrameCount];
        for (var i = 0; i < mono.Length; i++) mono[i] = (samples[2 * i] + samples[2 * i + 1]) * 0.5f;
        return mono;
    }

    private static double[] ScalePitches()
    {
        var path = Path.Combine(Feedback.SoundBank.DefaultFolder, "pitches.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("noteGreenSTO").EnumerateArray().Select(e => e.GetDouble()).ToArray();
    }
}
