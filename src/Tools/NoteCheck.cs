using Slingsong.Engine.Assets;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Feedback;

namespace Slingsong.Tools;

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
    /// <summary>Notes that must walk in order for a pass, at most.</summary>
    public const int MaxMin = 1000;

    /// <summary>Longest recording listened to: the sound check records a few seconds.</summary>
    public const int MaxSeconds = 120;

    /// <summary>Largest WAV file read, checked before reading.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Lowest sample rate: the third partial of the highest note must lie below half of it.</summary>
    public const int MinSampleRate = 8000;

    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--check-notes");
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: --check-notes FILE.wav [--min N] | --check-notes SOUNDS-DIR");
            return 2;
        }
        if (Directory.Exists(args[at + 1])) return NoteTuning.Run(args[at + 1], Console.Out, Console.Error);
        var min = 4;
        var minAt = Array.IndexOf(args, "--min");
        if (minAt >= 0 && (minAt + 1 >= args.Length || !int.TryParse(args[minAt + 1], out min) || min < 1 || min > MaxMin))
        {
            Console.Error.WriteLine($"--min needs a number of notes from 1 to {MaxMin}");
            return 2;
        }

        double[] scale;
        AudioClipData recording;
        try
        {
            scale = NotePitches.Load(NotePitches.DefaultFile)["noteGreenSTO"];
            recording = ReadRecording(args[at + 1]);
        }
        catch (Exception e) when (e is DataError or WavFormatException or KeyNotFoundException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var notes = Listen(recording, scale);
        Console.WriteLine($"heard {notes.Count} notes: {string.Join(' ', notes)}");
        var walking = notes.Count >= min;
        for (var i = 1; i < notes.Count && walking; i++) walking = Math.Abs(notes[i] - notes[i - 1]) == 1;
        Console.WriteLine(walking ? "the notes walk the scale in order" : "the notes do not walk the scale");
        return walking ? 0 : 1;
    }

    /// <summary>The WAV, refused with one line when it is no file, too big, too long or sampled too slowly to hear the notes.</summary>
    internal static AudioClipData ReadRecording(string path)
    {
        var name = Path.GetFileName(path);
        AudioClipData clip;
        try
        {
            if (Directory.Exists(path)) throw new WavFormatException(name, $"{path} is a folder, not a WAV file");
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxBytes) throw new WavFormatException(name, $"the file is {stream.Length} bytes long; at most {MaxBytes} are read");
            clip = WavFile.Read(stream, name);
        }
        catch (Exception e) when (e is (IOException and not WavFormatException) or UnauthorizedAccessException)
        {
            throw new WavFormatException(name, $"{path} cannot be read ({Excerpt.Of(e.Message, 200)})");
        }
        if (clip.SampleRate < MinSampleRate)
            throw new WavFormatException(name, $"its sample rate of {clip.SampleRate} Hz is too low to hear the notes; at least {MinSampleRate} Hz is needed");
        if (clip.FrameCount > (long)clip.SampleRate * MaxSeconds)
            throw new WavFormatException(name, $"it lasts {clip.FrameCount / (double)clip.SampleRate:0.#} s; at most {MaxSeconds} s are listened to");
        return clip;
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

    /// <summary>The clip's samples as one channel: a stereo pair's mean.</summary>
    internal static float[] Mono(AudioClipData clip)
    {
        var samples = clip.Samples;
        if (clip.Channels == 1) return samples.ToArray();
        var mono = new float[clip.FrameCount];
        for (var i = 0; i < mono.Length; i++) mono[i] = (samples[2 * i] + samples[2 * i + 1]) * 0.5f;
        return mono;
    }
}
