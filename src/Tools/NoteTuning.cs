using System.Globalization;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Audio;
using Slingsong.Game.Feedback;

namespace Slingsong.Tools;

/// <summary>
/// `--check-notes DIR`: measures the fundamental of every note clip in a sound
/// folder (the game's own, or one written by `--export-sounds` or the
/// synthesiser) against the pitch the clip is named for, so that a note played
/// on a green, red or blue pad is the same note. Passes when every clip is
/// within <see cref="ToleranceCents"/> all through its settled part.
/// </summary>
internal static class NoteTuning
{
    public const double ToleranceCents = 5;

    /// <summary>Where each clip is measured, in seconds from its start: past the hammer or mallet,
    /// while the note still sounds clearly (the clips fade out from about 1.5 s).</summary>
    public static IReadOnlyList<double> MeasureAtSeconds { get; } = [0.2, 0.4, 0.6, 0.8, 1.0];

    /// <summary>Notes are looked for no further than this ratio from the named pitch, so that a strong
    /// overtone cannot pass for the note (below a fifth either way).</summary>
    private const double SearchRatio = 1.4;

    /// <summary>One clip: the farthest its measured fundamental strays from the named pitch, in cents
    /// (signed, sharp positive), or null when the clip is missing or no pitch could be heard in it.</summary>
    public sealed record NoteReading(string Set, int Index, double NamedHz, double? WorstCents, string? Problem)
    {
        public bool InTune => WorstCents is { } c && Math.Abs(c) <= ToleranceCents;
    }

    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<NoteReading> readings;
        try
        {
            readings = Measure(folder);
        }
        catch (Exception e) when (e is DataError or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"could not read the notes in {folder}: {e.Message}");
            return 1;
        }
        if (readings.Count > 0 && readings.All(r => !Directory.Exists(Path.Combine(folder, r.Set))))
        {
            // A folder with none of the note folders in it is a wrong path, not a badly tuned piano.
            errors.WriteLine($"{folder}: holds no note clips (none of {string.Join(", ", readings.Select(r => r.Set).Distinct())})");
            return 1;
        }
        var c = CultureInfo.InvariantCulture;
        foreach (var set in readings.GroupBy(r => r.Set))
        {
            var heard = set.Where(r => r.WorstCents is not null).ToList();
            var worst = heard.OrderByDescending(r => Math.Abs(r.WorstCents!.Value)).FirstOrDefault();
            var summary = worst is null
                ? $"{set.Key}: {set.Count()} notes, none heard"
                : string.Create(c, $"{set.Key}: {set.Count()} notes, worst {worst.WorstCents:+0.0;-0.0} cents ({worst.Index:00})");
            output.WriteLine(summary);
            foreach (var r in set.Where(r => !r.InTune))
                output.WriteLine(r.Problem is not null
                    ? $"  {r.Set}/{r.Index:00}: {r.Problem}"
                    : string.Create(c, $"  {r.Set}/{r.Index:00}: {r.WorstCents:+0.0;-0.0} cents from {r.NamedHz:0.00} Hz"));
        }
        var inTune = readings.Count > 0 && readings.All(r => r.InTune);
        output.WriteLine(readings.Count == 0
            ? $"no note clips with a named pitch in {folder}"
            : inTune
                ? string.Create(c, $"every note is within {ToleranceCents:0} cents of its named pitch")
                : string.Create(c, $"{readings.Count(r => !r.InTune)} of {readings.Count} notes are more than {ToleranceCents:0} cents off"));
        return inTune ? 0 : 1;
    }

    /// <summary>Every clip named in the folder's pitches.json (the game's own list when the folder has none).</summary>
    public static IReadOnlyList<NoteReading> Measure(string folder)
    {
        var list = Path.Combine(folder, NotePitches.FileName);
        var named = NotePitches.Load(File.Exists(list) ? list : NotePitches.DefaultFile);
        var readings = new List<NoteReading>();
        foreach (var set in named.Sets.Order(StringComparer.Ordinal))
        {
            var pitches = named[set];
            for (var i = 0; i < pitches.Length; i++)
            {
                var path = Path.Combine(folder, set, $"{i:00}.wav");
                if (!File.Exists(path))
                {
                    readings.Add(new NoteReading(set, i, pitches[i], null, "missing"));
                    continue;
                }
                AudioClipData clip;
                try
                {
                    clip = NoteCheck.ReadRecording(path);
                }
                catch (IOException e)
                {
                    readings.Add(new NoteReading(set, i, pitches[i], null, e.Message));
                    continue;
                }
                var worst = WorstCents(clip, pitches[i]);
                readings.Add(new NoteReading(set, i, pitches[i], worst, worst is null ? "no pitch heard" : null));
            }
        }
        return readings;
    }

    /// <summary>The measurement farthest from <paramref name="namedHz"/> over the clip's settled part, in
    /// cents; null when the clip is too short or silent at one of the points.</summary>
    public static double? WorstCents(AudioClipData clip, double namedHz)
    {
        var samples = NoteCheck.Mono(clip);
        double? worst = null;
        foreach (var seconds in MeasureAtSeconds)
        {
            var start = (int)(seconds * clip.SampleRate);
            if (start >= samples.Length) return null;
            var hz = PitchMeter.Measure(samples.AsSpan(start), clip.SampleRate, namedHz / SearchRatio, namedHz * SearchRatio);
            if (hz is null) return null;
            var cents = 1200 * Math.Log2(hz.Value / namedHz);
            if (worst is null || Math.Abs(cents) > Math.Abs(worst.Value)) worst = cents;
        }
        return worst;
    }
}
