/*
 * Measures the sounds folder beside the test binaries through NoteTuning.Measure and shares the
 * readings between the tests. The readings also supply the theory's cases, so each clip becomes a
 * test of its own.
 */
namespace Slingsong.Tools.Tests;

/// <summary>The game's own note clips, measured as `--check-notes` measures them: a melody played
/// across green, red and blue pads must stay one melody.</summary>
public sealed class ShippedNotesTests
{
    private static readonly string Sounds = Path.Combine(AppContext.BaseDirectory, "data", "sounds");

    /// <summary>
    /// Measured on first use and then kept, since the case list and each case need the same
    /// readings.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<NoteTuning.NoteReading>> Readings = new(() => NoteTuning.Measure(Sounds));

    public static TheoryData<string, int> NoteClips()
    {
        var data = new TheoryData<string, int>();
        foreach (var reading in Readings.Value)
            data.Add(reading.Set, reading.Index);
        return data;
    }

    [Fact]
    public void Every_pad_timbre_has_its_notes()
    {
        // Sorted by ordinal, so the order in which sets are measured does not matter.
        Assert.Equal(
            ["noteBlueSTO", "noteDiamondSTO", "noteGreenSTO", "noteRedSTO"],
            Readings.Value.Select(r => r.Set).Distinct().Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(NoteClips))]
    public void Every_note_of_every_timbre_sounds_within_5_cents_of_its_named_pitch(string set, int index)
    {
        var reading = Readings.Value.Single(r => r.Set == set && r.Index == index);

        // A clip with a problem is reported by that problem before its pitch is looked at.
        Assert.Null(reading.Problem);
        Assert.True(reading.InTune, $"{set}/{index:00}: {reading.WorstCents:+0.0;-0.0} cents from {reading.NamedHz:F2} Hz");
    }
}
