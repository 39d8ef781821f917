/*
 * Checks the game's command line at two levels. Most tests call CommandLineOptions.Table.Parse in
 * this process and look at whether it throws CommandLineError and how the message begins, or at
 * the limits that the help text states. The last test starts the built program through dotnet and
 * checks its exit code and both output streams, which covers the path from an error to what the
 * user sees. That test needs Slingsong.dll beside the test assembly.
 */
using System.Diagnostics;
using Slingsong.Engine.Hosting;

namespace Slingsong.Desktop.Tests;

public sealed class CommandLineOptionsTests
{
    /// <summary>
    /// Many cases sit just outside a limit: 36001 frames, 65 jobs, a budget of 1001, a half-width
    /// of exactly 2. A level range counts both ends, so 1-10001 is 10001 levels, one too many. A
    /// value may begin with one dash, so `--min -1` gets as far as the range check, while a word
    /// with two dashes after `--data-dir` means that the value is missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value DIR")]
    [InlineData(new[] { "--data-dir", "--screenshot", "a.png" }, "--data-dir needs a value DIR")]
    [InlineData(new[] { "--check-notes", "rec.wav", "--min", "-1" }, "--min: N must be from 1 to 1000, got -1")]
    [InlineData(new[] { "--check-notes", "rec.wav", "--min", "0" }, "--min: N must be from 1 to 1000, got 0")]
    [InlineData(new[] { "--preview-level", "5", "x.png", "--half-width", "1e30" }, "--half-width: W must be above 2 and at most 25")]
    [InlineData(new[] { "--dump-level", "5", "--half-width", "2" }, "--half-width: W must be above 2 and at most 25, got 2")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "36001" }, "--frames: N must be from 1 to 36000")]
    [InlineData(new[] { "--playtest", "1-10001" }, "--playtest: 1-10001 is 10001 levels; at most 10000 are played at a time")]
    [InlineData(new[] { "--playtest", "5-2" }, "--playtest: 5-2: levels go from 1 up")]
    [InlineData(new[] { "--playtest", "0-3" }, "--playtest: 0-3: levels go from 1 up")]
    [InlineData(new[] { "--playtest", "a-b" }, "--playtest: 'a' is not a level number")]
    [InlineData(new[] { "--playtest", "1-3", "--budget", "1001" }, "--budget: N must be from 1 to 1000")]
    [InlineData(new[] { "--playtest", "1-3", "--jobs", "65" }, "--jobs: J must be from 1 to 64")]
    [InlineData(new[] { "--playtest", "1-3", "--seed" }, "--seed needs a value S")]
    [InlineData(new[] { "--playtest-plot", "runs" }, "--playtest-plot needs OUT.png")]
    [InlineData(new[] { "--replay-check" }, "--replay-check needs a value FILE")]
    [InlineData(new[] { "--budget", "3" }, "--budget only goes with --playtest")]
    [InlineData(new[] { "--reference", "cpu.png" }, "--reference only goes with --screenshot")]
    [InlineData(new[] { "--replay", "a.json", "--playtest", "1" }, "--replay is for the window and cannot be used with --playtest")]
    [InlineData(new[] { "--export-sounds", "out", "--check-notes", "a.wav" }, "--export-sounds and --check-notes cannot be used together")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen' (see --help)")]
    [InlineData(new[] { "--language", "xx" }, "--language: CODE must be one of en, ")]
    [InlineData(new[] { "--scene", "9" }, "--scene: --scene 9: no such scene; the scenes are 0 splash")]
    [InlineData(new[] { "--scene", "--script", "tour.txt" }, "--scene needs a value NAME|INDEX")]
    [InlineData(new[] { "--script", "tour.txt", "--frames", "0" }, "--frames: N must be from 1 to 36000, got 0")]
    [InlineData(new[] { "--script", "tour.txt", "--dump-level", "2" }, "--script is for the window and cannot be used with --dump-level")]
    [InlineData(new[] { "--ads", "on" }, "--ads: MODE must be one of sim, fake, off, got 'on'")]
    [InlineData(new[] { "--ad-sim", "rewarded.fillRate=2" }, "--ad-sim: fillRate must be from 0 to 1, got 2")]
    [InlineData(new[] { "--ad-sim", "clock=frames,fill=0" }, "--ad-sim: \"fill\" is not a setting of the ad network")]
    [InlineData(new[] { "--ads", "off", "--dump-level", "2" }, "--ads is for the window and cannot be used with --dump-level")]
    public void The_games_command_line_refuses_bad_input_with_one_line(string[] args, string expected)
    {
        var e = Assert.Throws<CommandLineError>(() => CommandLineOptions.Table.Parse(args));
        // Comparing only the beginning lets a case leave out a tail that may grow, such as the
        // list of language codes after "en, ".
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// A case passes when Parse does not throw; the parsed values are not looked at. The cases
    /// include accepted edges and pairs, such as exactly 36000 frames, a seed of -3, and `--replay`
    /// with `--screenshot`, although `--replay` with `--playtest` is refused above.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "/tmp/d", "--screenshot", "a.png", "--frames", "36000")]
    [InlineData("--playtest", "1-20", "--budget", "80", "--seed", "-3", "--out", "runs", "--jobs", "4", "--from-rest", "--trace")]
    [InlineData("--check-notes", "capture.wav", "--min", "5")]
    [InlineData("--preview-level", "12", "docs/level-12.png", "--half-width", "5.625")]
    [InlineData("--replay", "level-012.replay.json", "--screenshot", "r.png")]
    [InlineData("--data-dir", "/tmp/d", "--scene", "setting", "--script", "again.txt")]
    [InlineData("--data-dir", "/tmp/d", "--scene", "consent", "--language", "pt_BR", "--screenshot", "consent.png", "--frames", "3")]
    [InlineData("--script", "tour.txt", "--frames", "900")]
    [InlineData("--data-dir", "/tmp/d", "--ads", "sim", "--ad-sim", "clock=frames,rewarded.fillRate=0", "--screenshot", "ad.png", "--frames", "330")]
    [InlineData("--ads", "fake", "--scene", "level")]
    public void The_command_lines_of_the_readme_and_ci_pass(params string[] args) => CommandLineOptions.Table.Parse(args);

    [Fact]
    public void The_help_states_the_limits_of_the_work()
    {
        // Runs of spaces and line breaks become single spaces, so a limit that the help wraps over
        // two lines is still found as one phrase.
        var help = string.Join(' ', CommandLineOptions.Help.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries));
        foreach (var limit in new[] { "[N: 1 to 36000]", "[W: above 2 and at most 25]", "at most 10000 at a time", "[N: 1 to 1000]",
                     "replays of at most 108000 frames of 1/60 s, drags of at most 600 steps, files of at most 8 MiB", "at least 8000 Hz, at most 120 s and 64 MiB" })
            Assert.Contains(limit, help);
    }

    /// <summary>The executable itself: a wrong command line and a broken replay are each one line on the error stream.</summary>
    [Theory]
    [InlineData(2, "--data-dir")]
    [InlineData(1, "--replay", "DUPLICATE")]
    public async Task The_executable_says_one_line_and_exits_non_zero(int exit, params string[] args)
    {
        // The new Guid gives each run its own file, so cases running at the same time cannot
        // overwrite or delete each other's replay.
        var replay = Path.Combine(Path.GetTempPath(), $"dup-{Guid.NewGuid():N}.replay.json");
        // The replay is broken only by its second "level" field. It is written for both cases,
        // though only the one with DUPLICATE passes it on.
        File.WriteAllText(replay, """{"version": 1, "level": 2, "level": 3, "seed": 1, "gestures": []}""");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Slingsong.dll"));
            // Attribute arguments must be constants and the path is known only now, so DUPLICATE
            // in the case data is swapped for it here.
            foreach (var a in args) start.ArgumentList.Add(a == "DUPLICATE" ? replay : a);
            using var game = Process.Start(start)!;
            // Standard output is read in the background while standard error is awaited. Reading
            // them one after the other could hang if the game filled the pipe that nobody was
            // emptying.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = await game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync();

            Assert.Equal(exit, game.ExitCode);
            Assert.Equal("", await stdout);
            // Single fails on no line as well as on two, so a stack trace after the message would
            // fail the test.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Slingsong: ", line);
        }
        finally
        {
            File.Delete(replay);
        }
    }
}
