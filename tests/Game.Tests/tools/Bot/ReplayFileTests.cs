/*
 * Checks that a replay survives being written as JSON and read back, and that bad input is refused
 * with a message saying what is wrong. Write and Read work on a path, while ToJson and Parse work
 * on text, so most cases need no file. Faults in the content and a missing file both surface as
 * InvalidDataException.
 */
using System.Numerics;
using Slingsong.Game.Bot;

namespace Slingsong.Game.Tests.Tools.Bot;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Covers what is easily lost in writing: 1f / 3f needs full float precision, the last drag has
    /// its own step count while the one before it takes the default, and one of the figures is
    /// null.
    /// </summary>
    private static readonly Replay Sample = new(12, 7,
    [
        Gesture.Tap(20, new Vector2(270f, 440f)),
        Gesture.Drag(22, new Vector2(270f, 620f), new Vector2(296.04724f, 472.27884f)),
        Gesture.Drag(103, new Vector2(270f, 620f), new Vector2(1f / 3f, 0.1f), steps: 7),
    ], 400, new ReplayStats(true, 2, 1, 80, 271.613f, 271.96f, null, 11142, 36, 6.2, [new Vector2(-5.27f, 180.7f)]));

    [Fact]
    public void A_replay_comes_back_from_its_file_exactly()
    {
        // The random name keeps test runs that share the temp folder from overwriting each other's
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"replay-{Guid.NewGuid():N}.json");
        try
        {
            ReplayFile.Write(Sample, path);
            var back = ReplayFile.Read(path);

            Assert.Equal(Sample.Level, back.Level);
            Assert.Equal(Sample.Seed, back.Seed);
            Assert.Equal(Sample.Frames, back.Frames);
            // Bit for bit: a position a hair off would throw the ball elsewhere.
            Assert.Equal(Sample.Gestures, back.Gestures);
            Assert.Equal(Sample.Stats, back.Stats);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_file_holds_one_gesture_a_line()
    {
        // Contains compares whole lines here, so the four-space indent and the trailing comma are
        // part of the format being checked. The drag's default of 4 steps is written out as well.
        var lines = ReplayFile.ToJson(Sample).Split('\n');
        Assert.Contains("    {\"kind\":\"tap\",\"frame\":20,\"from\":[270,440]},", lines);
        Assert.Contains("    {\"kind\":\"drag\",\"frame\":22,\"from\":[270,620],\"to\":[296.04724,472.27884],\"steps\":4},", lines);
    }

    [Fact]
    public void A_replay_without_the_bots_figures_still_plays()
    {
        var replay = ReplayFile.Parse("""{"version": 1, "level": 3, "seed": 2, "gestures": [{"kind": "tap", "frame": 5, "from": [10, 20]}]}""");
        Assert.Null(replay.Stats);
        // The text gives no frame count, so it is worked out from the gestures: the tap presses at
        // 5 and releases at 6, and the replay ends one frame later, at 7.
        Assert.Equal(7, replay.Frames);
        Assert.Equal(Gesture.Tap(5, new Vector2(10f, 20f)), Assert.Single(replay.Gestures));
    }

    /// <summary>
    /// Each row pairs a faulty replay with a part of its message. In the last one the drag presses
    /// at 3, moves on 4 to 7 and releases at 8, so a tap at 8 is too early; 9 would be the first
    /// free frame. Gestures are counted from 0 in the messages.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("""{"version": 2, "level": 1, "seed": 1, "gestures": []}""", "version 2 is not known")]
    [InlineData("""{"version": 1, "level": 0, "seed": 1, "gestures": []}""", "level 0 is not a level")]
    [InlineData("""{"version": 1, "level": 4, "gestures": []}""", "\"seed\" must be a whole number")]
    [InlineData("""{"version": 1, "level": 4, "seed": 1}""", "\"gestures\" must be a list")]
    [InlineData("""{"version": 1, "level": 4, "seed": 1, "gestures": [{"kind": "swipe", "frame": 3, "from": [1, 2]}]}""", "gesture 0: kind must be")]
    [InlineData("""{"version": 1, "level": 4, "seed": 1, "gestures": [{"kind": "tap", "frame": -1, "from": [1, 2]}]}""", "before the start")]
    [InlineData("""{"version": 1, "level": 4, "seed": 1, "gestures": [{"kind": "tap", "frame": 3, "from": [1]}]}""", "\"from\" must be [x, y]")]
    [InlineData("""{"version": 1, "level": 4, "seed": 1, "gestures": [{"kind": "drag", "frame": 3, "from": [1, 2], "to": [3, 4], "steps": 0}]}""", "at least 1 step")]
    [InlineData("""{"version": 1, "level": 4, "seed": 1, "gestures": [{"kind": "drag", "frame": 3, "from": [1, 2], "to": [3, 4], "steps": 4}, {"kind": "tap", "frame": 8, "from": [1, 2]}]}""", "gesture 1 at frame 8 starts before")]
    public void A_broken_replay_says_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // Read turns the missing file into the same exception type as bad content, so a caller has
        // one type to catch.
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read("/nowhere/level-001.replay.json"));
        Assert.Contains("/nowhere/level-001.replay.json", e.Message);
    }
}
