/*
 * Checks a small command-line table from three sides: what its parser accepts, the exact line it
 * answers with when it refuses, and the help it prints. The tests share one read-only table, so a
 * change to an entry there shifts the expected strings of several tests at once. Good lines go
 * through Read, which flattens the parsed result to text. Refused lines are compared with the
 * message of the CommandLineError, so the wording is part of what is held fixed.
 */
using Slingsong.Engine.Hosting;
using static Slingsong.Engine.Hosting.OptionValue;

namespace Slingsong.Engine.Tests.Hosting;

public sealed class OptionTableTests
{
    /// <summary>
    /// The entries are picked to meet each other in the tests: two window modes and two tools that
    /// exclude their own kind, options that belong to another, and settings. --frames hangs on one
    /// option, while --half-width has its With list widened to two, so either tool can carry it.
    /// The order matters, because Read and the help both follow it.
    /// </summary>
    private static readonly OptionTable Table = new(
    [
        Option.Setting("--data-dir", "keep progress in DIR", OptionValue.Text("DIR")),
        Option.Window("--screenshot", "save a frame", OptionValue.Text("FILE")),
        Option.Of("--screenshot", "--frames", "frames to run", Whole("N", 1, 100)),
        Option.WindowMode("--replay", "play a run", OptionValue.Text("FILE")),
        Option.WindowMode("--sound-check", "hear the pads"),
        Option.Tool("--dump-level", "print a level", Whole("N", 1, int.MaxValue)),
        Option.Tool("--preview-level", "draw a level", Whole("N", 1, int.MaxValue), OptionValue.Text("FILE.png")),
        Option.Of("--dump-level", "--half-width", "half the view", Number("W", 2, 25)) with { With = ["--dump-level", "--preview-level"] },
        Option.Setting("--ads", "which ads", Choice("MODE", "sim", "fake", "off")),
    ]);

    /// <summary>The options given, in table order, as name=first value.</summary>
    private static string Read(string[] args)
    {
        // Parsing and printing are separate steps, so the order typed is lost on purpose:
        // "--frames=7 --screenshot a.png" comes out with --screenshot first. Value without an
        // index gives the first value, which is why out.png is missing from the --preview-level
        // rows.
        var line = Table.Parse(args);
        return string.Join(' ', Table.Options.Where(o => line.Has(o.Name)).Select(o => $"{o.Name}={line.Value(o.Name)}"));
    }

    /// <summary>
    /// The rows cover both ways to give a value. After "=" even a text with leading dashes is taken
    /// as the value, as in --data-dir=--odd. A companion may stand before the option it needs, so
    /// that check has to wait until the whole line is read. The "-h" row shows that the table
    /// supplies --help itself, with no value.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--screenshot", "a.png", "--frames", "100" }, "--data-dir=/tmp/x --screenshot=a.png --frames=100")]
    [InlineData(new[] { "--frames=7", "--screenshot", "a.png" }, "--screenshot=a.png --frames=7")]
    [InlineData(new[] { "--data-dir=--odd" }, "--data-dir=--odd")]
    [InlineData(new[] { "--preview-level", "12", "out.png", "--half-width", "2.5" }, "--preview-level=12 --half-width=2.5")]
    [InlineData(new[] { "--half-width", "25", "--dump-level", "3" }, "--dump-level=3 --half-width=25")]
    [InlineData(new[] { "--ads", "fake", "--replay", "run.json", "--screenshot", "s.png" }, "--screenshot=s.png --replay=run.json --ads=fake")]
    [InlineData(new[] { "-h" }, "--help=")]
    public void A_good_command_line_is_read(string[] args, string expected) => Assert.Equal(expected, Read(args));

    [Fact]
    public void Values_come_back_typed()
    {
        // Index 1 reaches the second value, out.png. Asking for an option that was not given
        // yields null, not zero or an exception.
        var line = Table.Parse(["--preview-level", "12", "out.png", "--half-width", "2.5"]);
        Assert.Equal((12, "out.png", 2.5), (line.Int("--preview-level"), line.Value("--preview-level", 1), line.Number("--half-width")));
        Assert.Null(line.Int("--dump-level"));
    }

    /// <summary>
    /// Limits are tried at their edges: 100 frames pass above and 101 fail here, and a half width
    /// of 25 passes while 2 itself fails, since that lower bound is exclusive. A number too long
    /// for an int is called "not a whole number", but 1e30 is a readable number out of range.
    /// "--data-dir --dump-level" lacks a value because an option name is not swallowed as one, yet
    /// "-1" after --frames is read and then fails the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value DIR: --data-dir DIR")]
    [InlineData(new[] { "--data-dir", "--dump-level", "3" }, "--data-dir needs a value DIR: --data-dir DIR")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir: DIR must not be empty")]
    [InlineData(new[] { "--preview-level", "3" }, "--preview-level needs FILE.png: --preview-level N FILE.png")]
    [InlineData(new[] { "--preview-level" }, "--preview-level needs N and FILE.png: --preview-level N FILE.png")]
    [InlineData(new[] { "--preview-level=3" }, "--preview-level takes 2 values: --preview-level N FILE.png")]
    [InlineData(new[] { "--sound-check=yes" }, "--sound-check takes no value")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "--half-widht", "3" }, "unknown option '--half-widht'; did you mean --half-width?")]
    [InlineData(new[] { "-x" }, "unknown option '-x' (see --help)")]
    [InlineData(new[] { "level.png" }, "'level.png' is not an option, and no option before it takes a value here")]
    [InlineData(new[] { "--dump-level", "3", "4" }, "'4' is not an option, and no option before it takes a value here")]
    [InlineData(new[] { "--dump-level", "0" }, "--dump-level: N must be 1 or more, got 0")]
    [InlineData(new[] { "--dump-level", "3.5" }, "--dump-level: '3.5' is not a whole number")]
    [InlineData(new[] { "--dump-level", "99999999999999999999999" }, "--dump-level: '99999999999999999999999' is not a whole number")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "101" }, "--frames: N must be from 1 to 100, got 101")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "-1" }, "--frames: N must be from 1 to 100, got -1")]
    [InlineData(new[] { "--dump-level", "3", "--half-width", "2" }, "--half-width: W must be above 2 and at most 25, got 2")]
    [InlineData(new[] { "--dump-level", "3", "--half-width", "1e30" }, "--half-width: W must be above 2 and at most 25, got 1e30")]
    [InlineData(new[] { "--dump-level", "3", "--half-width", "NaN" }, "--half-width: 'NaN' is not a number")]
    [InlineData(new[] { "--dump-level", "3", "--half-width", "Infinity" }, "--half-width: 'Infinity' is not a number")]
    [InlineData(new[] { "--ads", "on" }, "--ads: MODE must be one of sim, fake, off, got 'on'")]
    [InlineData(new[] { "--dump-level", "1", "--dump-level", "2" }, "--dump-level is given twice")]
    [InlineData(new[] { "--dump-level", "1", "--preview-level", "2", "a.png" }, "--dump-level and --preview-level cannot be used together")]
    [InlineData(new[] { "--replay", "a.json", "--sound-check" }, "--replay and --sound-check cannot be used together")]
    [InlineData(new[] { "--dump-level", "1", "--screenshot", "a.png" }, "--screenshot is for the window and cannot be used with --dump-level")]
    [InlineData(new[] { "--sound-check", "--preview-level", "1", "a.png" }, "--sound-check is for the window and cannot be used with --preview-level")]
    [InlineData(new[] { "--frames", "10" }, "--frames only goes with --screenshot")]
    [InlineData(new[] { "--half-width", "3" }, "--half-width only goes with --dump-level or --preview-level")]
    public void A_wrong_command_line_is_refused_with_one_line(string[] args, string expected)
    {
        // Assert.Throws wants exactly this type, so an exception of another kind escaping from the
        // parser, such as a FormatException, fails the row.
        var e = Assert.Throws<CommandLineError>(() => Table.Parse(args));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void A_huge_or_multi_line_argument_is_quoted_short_on_one_line()
    {
        // The argument is far longer than a terminal line and has a break near its end, so quoting
        // it whole would fail both checks.
        var e = Assert.Throws<CommandLineError>(() => Table.Parse([new string('x', 100_000) + "\nmore"]));
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 120, e.Message);
    }

    [Fact]
    public void The_help_lists_every_option_with_its_values_limits_and_companions()
    {
        // Help is wrapped to 100 columns, so a phrase may be split between lines. Layout is
        // therefore checked on the separate lines, and wording on a copy with each run of white
        // space squeezed to one space.
        var help = Table.Help("Slingsong");
        var lines = help.Split('\n');
        var flowing = System.Text.RegularExpressions.Regex.Replace(help, @"\s+", " ");
        Assert.Equal("usage: Slingsong [options]", lines[0]);
        // The space after the usage keeps a longer usage with the same beginning from passing as a
        // match.
        foreach (var o in Table.Options) Assert.Contains(lines, l => l.TrimStart().StartsWith(o.Usage + " ", StringComparison.Ordinal));
        Assert.Contains("[N: 1 to 100]", flowing);
        Assert.Contains("[W: above 2 and at most 25]; with --dump-level or --preview-level", flowing);
        Assert.Contains("[MODE: sim, fake, off]", flowing);
        // An option of another is listed under it, indented.
        Assert.Equal("    --frames N", lines[Array.FindIndex(lines, l => l.StartsWith("  --screenshot", StringComparison.Ordinal)) + 1][..14]);
        Assert.All(lines, l => Assert.True(l.Length <= 100, l));
    }

    /// <summary>
    /// "frames" fails for lacking its dashes, and "--data-dir" because the name is then in the
    /// table twice. An option that belongs to one not in the table is refused as well, so these
    /// mistakes show when the table is built and not at the first parse.
    /// </summary>
    [Theory]
    [InlineData("frames")]
    [InlineData("--data-dir")]
    public void A_table_that_cannot_work_is_refused_when_it_is_made(string name)
    {
        Assert.Throws<ArgumentException>(() => new OptionTable([Option.Setting(name, "x"), Option.Setting("--data-dir", "y")]));
        Assert.Throws<ArgumentException>(() => new OptionTable([Option.Of("--nowhere", "--frames", "z")]));
    }
}
