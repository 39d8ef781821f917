/*
 * Drives BuildOnCue.Run with scripted cues from a string and reads its replies from a writer. One
 * test checks the replies to a good script and compares two builds; the other checks that an
 * unknown cue stops the run with exit code 2.
 */
using System.Text.RegularExpressions;

namespace Slingsong.Tools.Tests;

public sealed partial class BuildOnCueTests
{
    /// <summary>
    /// The group captures the object count; the time varies from run to run and is matched only by
    /// shape.
    /// </summary>
    [GeneratedRegex(@"^built level 7 in \d+\.\d{3} ms, (\d+) objects$")]
    private static partial Regex BuiltLine();

    [Fact]
    public void Each_build_after_a_clear_starts_from_the_same_scene()
    {
        var output = new StringWriter();

        // Six replies are expected: ready, pong, built, cleared, built, cleared. The blank cue
        // gets none, and the end of input ends the run with 0.
        var code = BuildOnCue.Run(7, new StringReader("ping\nbuild\nclear\nbuild\n\nclear\n"), output);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(6, lines.Length);
        Assert.Equal([BuildOnCue.Ready, BuildOnCue.Cleared, BuildOnCue.Cleared], new[] { lines[0], lines[3], lines[5] });
        Assert.Matches(@"^pong in \d+\.\d{3} ms$", lines[1]);
        var first = BuiltLine().Match(lines[2]);
        var second = BuiltLine().Match(lines[4]);
        Assert.True(first.Success, lines[2]);
        Assert.True(second.Success, lines[4]);
        // Equal counts show that clearing left no objects behind to be counted again.
        Assert.Equal(first.Groups[1].Value, second.Groups[1].Value);
    }

    [Fact]
    public void A_line_that_is_no_cue_ends_the_run_before_anything_more_is_built()
    {
        var output = new StringWriter();
        var error = Console.Error;
        var said = new StringWriter();
        Console.SetError(said);
        try
        {
            Assert.Equal(2, BuildOnCue.Run(7, new StringReader("rebuild\nbuild\n"), output));
        }
        finally
        {
            Console.SetError(error);
        }

        // The valid build cue after the bad one must leave no trace in the output.
        Assert.Equal(BuildOnCue.Ready, output.ToString().Trim());
        Assert.Contains("\"rebuild\" is not a cue", said.ToString());
    }
}
