/*
 * Checks that replay files survive a round trip and that bad ones are refused with a one-line
 * message. ReplayFile.Write and Read are tested through temp files, while ToJson and Parse are
 * tested on text alone. The sample replay serves the round trip and the layout test. Broken input
 * comes in two kinds: text that Parse refuses by field, and files or paths that Read refuses by
 * name, before or after opening them.
 */
using System.Numerics;
using Slingsong.Engine.Assets;
using Slingsong.Tools.Bot;

namespace Slingsong.Tools.Tests.Bot;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The last drag ends at 1/3 and 0.1, which have no exact binary form, so a writer that rounds
    /// too early is caught. The gestures are in time order and do not overlap, as the reader
    /// demands. The second drag leaves out its steps and so takes the default, which the layout
    /// test expects to see written as 4.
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
            // The wedge list read back is built anew from the file, so this passes only if the
            // comparison looks at the list's content.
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
        var lines = ReplayFile.ToJson(Sample).Split('\n');
        // The indent and the closing comma are part of the match. Both gestures have another after
        // them, hence the comma.
        Assert.Contains("    {\"kind\":\"tap\",\"frame\":20,\"from\":[270,440]},", lines);
        Assert.Contains("    {\"kind\":\"drag\",\"frame\":22,\"from\":[270,620],\"to\":[296.04724,472.27884],\"steps\":4},", lines);
    }

    [Fact]
    public void A_replay_without_the_bots_figures_still_plays()
    {
        // Neither the frame count nor the outcome is given. The frame count is then worked out
        // from the gestures: a lone tap at frame 5 gives 7.
        var replay = ReplayFile.Parse("""{"version": 1, "level": 3, "seed": 2, "gestures": [{"kind": "tap", "frame": 5, "from": [10, 20]}]}""");
        Assert.Null(replay.Stats);
        Assert.Equal(7, replay.Frames);
        Assert.Equal(Gesture.Tap(5, new Vector2(10f, 20f)), Assert.Single(replay.Gestures));
    }

    /// <summary>
    /// A valid beginning, left open after its last comma, so that a case built on it is wrong only
    /// in the field it adds.
    /// </summary>
    private const string Head = """{"version": 1, "level": 4, "seed": 1, """;

    /// <summary>
    /// The numbers show how limits hang together. A drag ends at its frame plus its steps plus one:
    /// 107900 + 500 + 1 = 108401 is past the limit of 108000, though frame and steps are each in
    /// range. A drag from 3 in 4 steps ends at 8, so a tap at 8 still overlaps it. Frame 2147483647
    /// must be refused before anything is added to it, or the sum would overflow.
    /// </summary>
    [Theory]
    [InlineData("not json", "replay: line 1, column 2: not valid JSON")]
    [InlineData("[1, 2]", "replay: expected a replay object, got an array of 2")]
    [InlineData("""{"version": 2, "level": 1, "seed": 1, "gestures": []}""", "version: version 2 is not known")]
    [InlineData("""{"version": 1, "level": 0, "seed": 1, "gestures": []}""", "level: must be at least 1, got 0")]
    [InlineData("""{"version": 1, "level": "x", "seed": 1, "gestures": []}""", "level: expected an integer, got \"x\"")]
    [InlineData("""{"version": 1, "level": 2, "level": 3, "seed": 1, "gestures": []}""", "the field \"level\" is written twice")]
    [InlineData("""{"version": 1, "level": 4, "gestures": []}""", "seed: this field is required but missing")]
    [InlineData(Head + "\"frames\": 2000000000, \"gestures\": []}", "frames: must be from 0 to 108000, got 2000000000")]
    [InlineData(Head + "\"framez\": 10, \"gestures\": []}", "framez: unknown field")]
    [InlineData(Head + "\"outcome\": 3, \"gestures\": []}", "outcome: expected a string, got 3")]
    [InlineData(Head + "\"outcome\": \"won\", \"reason\": \"\\ud800\", \"gestures\": []}", "reason: this string is not valid text")]
    [InlineData(Head + "\"outcome\": \"won\", \"launches\": -1, \"gestures\": []}", "launches: must be at least 0, got -1")]
    [InlineData(Head + "\"outcome\": \"won\", \"wedges\": [[1, \"a\"]], \"gestures\": []}", "wedges[0][1]: expected a number")]
    [InlineData(Head + "\"gestures\": 5}", "gestures: expected a list of gestures, got 5")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"swipe\", \"frame\": 3, \"from\": [1, 2]}]}", "gestures[0].kind: expected \"drag\" or \"tap\"")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"tap\", \"frame\": -1, \"from\": [1, 2]}]}", "gestures[0].frame: must be from 0 to 107998, got -1")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"tap\", \"frame\": 2147483647, \"from\": [1, 2]}]}", "gestures[0].frame: must be from 0 to 107998")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"tap\", \"frame\": 3, \"from\": [1]}]}", "gestures[0].from: expected [x, y] in screen pixels")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"tap\", \"frame\": 3, \"from\": [1, 1e9]}]}", "gestures[0].from[1]: must be from -10000 to 10000")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"drag\", \"frame\": 3, \"from\": [1, 2], \"to\": [3, 4], \"steps\": 0}]}", "gestures[0].steps: must be from 1 to 600, got 0")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"drag\", \"frame\": 3, \"from\": [1, 2], \"to\": [3, 4], \"steps\": 2000000000}]}", "gestures[0].steps: must be from 1 to 600")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"drag\", \"frame\": 107900, \"from\": [1, 2], \"to\": [3, 4], \"steps\": 500}]}", "gestures[0].steps: the drag would end at frame 108401")]
    [InlineData(Head + "\"gestures\": [{\"kind\": \"drag\", \"frame\": 3, \"from\": [1, 2], \"to\": [3, 4], \"steps\": 4}, {\"kind\": \"tap\", \"frame\": 8, \"from\": [1, 2]}]}", "gestures[1].frame: starts at frame 8, before the gesture before it has ended")]
    public void A_broken_replay_names_the_field_and_what_is_wrong(string json, string expected)
    {
        // Parse is given only text, so the message can name the field but not a file.
        var e = Assert.Throws<DataError>(() => ReplayFile.Parse(json));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Files_that_are_not_replays_are_named()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"replays-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var big = Path.Combine(folder, "big.replay.json");
            // Setting the length makes a file one byte over the limit without writing that much
            // content. The stream is closed at the end of this line, before Read opens the file.
            using (var f = File.Create(big)) f.SetLength(ReplayFile.MaxBytes + 1);
            var bad = Path.Combine(folder, "bad.replay.json");
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The text before
            // it is 26 bytes long, which puts the fault at column 27. The bytes are written raw
            // because a string could not hold them.
            File.WriteAllBytes(bad, [.. "{\"version\": 1, \"reason\": \""u8, 0xC3, 0x28, .. "\"}"u8]);

            Assert.Equal($"{big}: is {ReplayFile.MaxBytes + 1} bytes long; at most {ReplayFile.MaxBytes} are read", Assert.Throws<DataError>(() => ReplayFile.Read(big)).Message);
            Assert.Equal($"{bad}: line 1, column 27: not valid UTF-8 text", Assert.Throws<DataError>(() => ReplayFile.Read(bad)).Message);
            Assert.Equal($"{folder}: is a folder, not a file", Assert.Throws<DataError>(() => ReplayFile.Read(folder)).Message);
            // Only part of the message is compared here, so any wording after "cannot be read" is
            // left open.
            Assert.Contains("/nowhere/level-001.replay.json: cannot be read", Assert.Throws<DataError>(() => ReplayFile.Read("/nowhere/level-001.replay.json")).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
