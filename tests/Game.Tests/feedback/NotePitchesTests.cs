/*
 * Checks the note pitch table in two ways: the shipped file must load with its four sets in a
 * fixed order, and broken JSON must fail with a message naming the file, the field and, inside a
 * list, the index. The broken cases go through DataFile.Parse first and NotePitches.Parse second,
 * and either may be the one that throws the DataError.
 */
using System.Globalization;
using Slingsong.Engine.Assets;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Tests.Feedback;

public sealed class NotePitchesTests
{
    [Fact]
    public void The_shipped_pitches_load_through_the_data_layer()
    {
        var pitches = NotePitches.Load(NotePitches.DefaultFile);
        // The order of the sets is compared too, so reordering them in the data fails here. A clip
        // folder without pitches, such as hammerSTO, must throw on lookup.
        Assert.Equal(["noteGreenSTO", "noteRedSTO", "noteBlueSTO", "noteDiamondSTO"], pitches.Sets);
        Assert.Equal(261.626, pitches["noteGreenSTO"][0]);
        Assert.Throws<KeyNotFoundException>(() => pitches["hammerSTO"]);
    }

    [Theory]
    [InlineData("""{"noteGreenSTO": [261.6, 293.7], "noteGreenSTO": [1]}""", "sounds/pitches.json: the field \"noteGreenSTO\" is written twice")]
    [InlineData("""{"noteGrenSTO": [261.6]}""", "sounds/pitches.json: noteGrenSTO: unknown field; the fields here are noteGreenSTO,")]
    [InlineData("""{"noteGreenSTO": []}""", "sounds/pitches.json: noteGreenSTO: lists 0 pitches; a set has 1 to 100")]
    [InlineData("""{"noteGreenSTO": 261.6}""", "sounds/pitches.json: noteGreenSTO: expected an array, got 261.6")]
    [InlineData("""{"noteGreenSTO": [261.6, "C5"]}""", "sounds/pitches.json: noteGreenSTO[1]: expected a finite number, got \"C5\"")]
    [InlineData("""{"noteGreenSTO": [261.6, 1e9]}""", "sounds/pitches.json: noteGreenSTO[1]: must be from 20 to 20000, got 1000000000")]
    [InlineData("""{"noteGreenSTO": [293.7, 261.6]}""", "sounds/pitches.json: noteGreenSTO[1]: must be above the pitch before it (293.7 Hz)")]
    [InlineData("""[261.6]""", "sounds/pitches.json: expected an object, got an array of 1")]
    public void A_broken_pitch_file_names_the_field(string json, string expected)
    {
        // The message goes to the log, which reads the same whatever the player's locale writes numbers as.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 293.7 as 293,7, so the case expecting "(293.7 Hz)" fails if a number
            // is formatted with the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var e = Assert.Throws<DataError>(() => NotePitches.Parse(DataFile.Parse(NotePitches.DataFileName, json)));
            // Only the start is compared, because the unknown-field message goes on to list
            // further field names.
            Assert.StartsWith(expected, e.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
