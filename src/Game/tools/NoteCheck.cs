using System.Text.Json;
using Slingsong.Engine.Audio;

namespace Slingsong.Game;

/// <summary>
/// `--check-notes FILE.wav [--min N]`: listens to a recording of the game (the
/// window's sound written out by OpenAL's wave writer) and tells which notes of
/// the piano scale it heard, in order. It passes when at least N notes were
/// heard and each one is a single step of the scale from the one before, the
/// way the jump pads' melody walks up and down. Given a folder of clips
/// instead, it measures how well every note is tuned (<see cref="NoteTuning"/>).
/// </summary>
internal static class NoteCheck
{
    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--check-notes");
        if (at + 1 >= args.Length)
        {
            Console.Error.WriteLine("usage: --check-notes FILE.wav [--min N] | --check-notes SOUNDS-DIR");
            return 2;
        }
        if (Directory.Exists(args[at + 1])) return NoteTuning.Run(args[at + 1], Console.Out);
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
    /// Notes overlap in play (a chain of pads strikes the next before the last
    /// has died away), so this listens for what is NEW: every 10 ms it measures
    /// the first three partials of each of the scale's notes and keeps only how
    /// much they grew since 30 ms before. A strike is a peak of that growth; the
    /// note struck is the one whose partials grew the most.
    /// </remarks>
    public static List<int> Listen(AudioClipData recording, double[] scale)
    {
        const int window = 4096;
        const int partials = 3;
        const int lag = 3;
        var mono = Mono(recording);
        var rate = recording.SampleRate;
        var hop = rate / 100;
        var hann = new float[window];
        for (var i = 0; i < window; i++) hann[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (window - 1));

        var frames = Math.Max(0, (mono.Length - window) / hop);
        var bins = scale.Length * partials;
        var level = new double[frames, bins];
        for (var f = 0; f < frames; f++)
            for (var b = 0; b < bins; b++)
                level[f, b] = Goertzel(mono, f * hop, hann, scale[b / partials] * (b % partials + 1), rate);

        // Growth of each note's partials, and the total growth (the strike strength).
        var growth = new double[frames, scale.Length];
        var strength = new double[frames];
        for (var f = lag; f < frames; f++)
        {
            for (var k = 0; k < scale.Length; k++)
            {
                double g = 0;
                for (var h = 0; h < partials; h++)
                {
                    var b = k * partials + h;
                    g += Math.Max(0, level[f, b] - level[f - lag, b]) / (h + 1);
                }
                growth[f, k] = g;
                strength[f] += g;
            }
        }

        var loudest = 0.0;
        for (var f = 0; f < frames; f++) loudest = Math.Max(loudest, strength[f]);
        var notes = new List<int>();
        var last = -100;
        for (var f = lag + 1; f + 1 < frames; f++)
        {
            var peak = strength[f] >= strength[f - 1] && strength[f] > strength[f + 1];
            if (!peak || strength[f] < loudest * 0.2 || f - last < 12) continue;
            last = f;
            var best = 0;
            for (var k = 1; k < scale.Length; k++)
                if (growth[f, k] > growth[f, best]) best = k;
            notes.Add(best);
        }
        return notes;
    }

    private static double Goertzel(float[] x, int start, float[] hann, double hz, int rate)
    {
        var w = 2.0 * Math.PI * hz / rate;
        var coeff = 2.0 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < hann.Length; i++)
        {
            var s0 = x[start + i] * hann[i] + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - coeff * s1 * s2));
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
