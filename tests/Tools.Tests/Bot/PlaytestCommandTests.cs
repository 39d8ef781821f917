/*
 * Checks the playtest command from its arguments to its output: the summary line, option parsing,
 * usage errors, and a short real run that writes replays to a temp folder. Parse and SummaryLine
 * are tested on their own; TryRun and Playtest are tested through their exit codes and the text
 * they print.
 */
using Slingsong.Tools.Bot;

namespace Slingsong.Tools.Tests.Bot;

public sealed class PlaytestCommandTests
{
    private static PlaytestResult Result(RunOutcome outcome, int launches, int deaths, int frames, string? reason = null) =>
        new(12, 1, 80, outcome, launches, deaths, frames, 10f, 20f, reason, [], 0, 0, 0);

    /// <summary>
    /// Time is frames divided by 60, to one decimal: 2472 / 60 = 41.2. One launch or death takes
    /// the singular, while 0 takes the plural, and a reason is added after a colon only when there
    /// is one.
    /// </summary>
    [Theory]
    [InlineData(RunOutcome.Won, 9, 0, 2472, null, "level 12: won in 9 launches, 41.2 s simulated, 0 deaths")]
    [InlineData(RunOutcome.Won, 1, 1, 60, null, "level 12: won in 1 launch, 1.0 s simulated, 1 death")]
    [InlineData(RunOutcome.NotWon, 80, 2, 6000, "budget of 80 launches spent", "level 12: not won in 80 launches, 100.0 s simulated, 2 deaths: budget of 80 launches spent")]
    public void Each_level_gets_one_summary_line(RunOutcome outcome, int launches, int deaths, int frames, string? reason, string expected) =>
        Assert.Equal(expected, Result(outcome, launches, deaths, frames, reason).SummaryLine());

    [Fact]
    public void The_options_are_read()
    {
        // The value after --seed may start with a dash, so "-5" has to be read as a number and not
        // taken for another option.
        var s = PlaytestCommand.Parse(["--playtest", "3-17", "--budget", "40", "--seed", "-5", "--out", "runs", "--jobs", "3", "--trace", "--from-rest"]);
        Assert.Equal((3, 17, 40, -5, "runs", 3, true, true), (s.From, s.To, s.Bot.Budget, s.Bot.Seed, s.Out, s.Jobs, s.Trace, s.Bot.FromRestOnly));

        // A single number is a range of one level, with From and To equal.
        var one = PlaytestCommand.Parse(["--playtest", "12"]);
        Assert.Equal((12, 12, new BotOptions().Budget, PlaytestCommand.DefaultOut, false), (one.From, one.To, one.Bot.Budget, one.Out, one.Bot.FromRestOnly));
    }

    /// <summary>
    /// TryRun still returns true here, meaning the command was its own; the mistake shows only in
    /// exit code 2. For a command it does not know it returns false, as the next test checks.
    /// </summary>
    [Theory]
    [InlineData("--playtest")]
    [InlineData("--playtest", "5-2")]
    [InlineData("--playtest", "0-3")]
    [InlineData("--playtest", "a-b")]
    [InlineData("--playtest", "1-3", "--budget", "0")]
    [InlineData("--playtest", "1-3", "--seed")]
    [InlineData("--replay-check")]
    [InlineData("--playtest-plot", "runs")]
    public void A_wrong_command_line_gets_the_usage_and_exit_code_2(params string[] args)
    {
        // Console.Error belongs to the whole process, so it is put back in the finally block;
        // otherwise later tests would write into this writer.
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.True(PlaytestCommand.TryRun(args, out var exit));
            Assert.Equal(2, exit);
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Contains("usage: --playtest FROM-TO", captured.ToString());
    }

    [Fact]
    public void Other_commands_are_left_to_other_tools() =>
        Assert.False(PlaytestCommand.TryRun(["--dump-level", "3"], out _));

    [Fact]
    public void A_playtest_prints_a_line_per_level_and_the_total_and_writes_the_replays()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"playtest-{Guid.NewGuid():N}");
        var output = new StringWriter();
        try
        {
            var exit = PlaytestCommand.Playtest(["--playtest", "4-5", "--budget", "2", "--out", folder], output);

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Two level lines and the total. Empty entries are dropped, so the final line break
            // does not count as a line.
            Assert.Equal(3, lines.Length);
            Assert.StartsWith("level 4: not won in 2 launches, ", lines[0]);
            Assert.StartsWith("level 5: not won in 2 launches, ", lines[1]);
            Assert.Equal("won 0 of 2 levels", lines[2]);
            // A run that finishes without winning its levels gives 1, which keeps it apart from
            // the 2 of a wrong command line.
            Assert.Equal(1, exit);
            Assert.True(File.Exists(Path.Combine(folder, ReplayFile.FileName(4))));
            Assert.Equal(2, ReplayFile.Read(Path.Combine(folder, ReplayFile.FileName(5))).Stats!.Launches);
            Assert.True(File.Exists(Path.Combine(folder, PlaytestCommand.SummaryFile)));
        }
        finally
        {
            // Delete throws if the folder is missing, and that would hide the real failure when
            // the run broke off before creating it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
