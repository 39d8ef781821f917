/*
 * Checks that CurveData.Read turns each JSON form of a curve, a plain number or an array of keys,
 * into one whose Evaluate gives the expected value, and that malformed forms are refused. Both
 * tests go through DataFile.Parse first, so a DataError can name the file and the key's index.
 */
using Slingsong.Engine.Assets;

namespace Slingsong.Engine.Tests.Assets;

public sealed class CurveDataTests
{
    /// <summary>
    /// Times outside the keys take the nearest end value, keys may be written out of time order,
    /// and bare pairs join in a straight line. Zero slopes ease instead: at 0.25 the value is 3 ×
    /// 0.0625 − 2 × 0.015625 = 0.15625, in the object and four-number forms alike.
    /// </summary>
    [Theory]
    [InlineData("4", 0f, 4f)]
    [InlineData("4", 1000f, 4f)]
    [InlineData("[[0, 0], [10, 20]]", 5f, 10f)]
    [InlineData("[[10, 20], [0, 0]]", 2.5f, 5f)]
    [InlineData("[[0, 0], [10, 20]]", -3f, 0f)]
    [InlineData("[[0, 0], [10, 20]]", 99f, 20f)]
    [InlineData("""[{ "t": 0, "v": 1 }, { "t": 2, "v": 3 }]""", 1f, 2f)]
    [InlineData("""[{ "t": 0, "v": 0, "out": 0 }, { "t": 1, "v": 1, "in": 0 }]""", 0.5f, 0.5f)]
    [InlineData("""[{ "t": 0, "v": 0, "out": 0 }, { "t": 1, "v": 1, "in": 0 }]""", 0.25f, 0.15625f)]
    [InlineData("[[0, 0, 0, 0], [1, 1, 0, 0]]", 0.25f, 0.15625f)]
    public void Every_spelling_gives_the_curve_it_says(string json, float time, float expected)
    {
        var curve = CurveData.Read(DataFile.Parse("c.json", json));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData("\"steep\"", "c.json: expected a curve: a number or an array of keys, got \"steep\"")]
    [InlineData("[[0]]", "c.json: [0]: expected a key [time, value] or [time, value, in, out], got an array of 1")]
    [InlineData("[5]", "c.json: [0]: expected a key [time, value] or {\"t\": time, \"v\": value}, got 5")]
    [InlineData("[{ \"v\": 1 }]", "c.json: [0].t: this field is required but missing")]
    public void A_malformed_curve_names_the_key(string json, string expected)
    {
        var e = Assert.Throws<DataError>(() => CurveData.Read(DataFile.Parse("c.json", json)));

        Assert.Equal(expected, e.Message);
    }
}
