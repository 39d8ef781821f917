/*
 * Describes the executable's command line as data, so that parsing rules and help text come from
 * one place. An entry joins a name and its help sentence to descriptions of the values it takes,
 * and some hand the value to a function of the code that will use it. Upper limits are mostly
 * constants of the classes that do the work, such as the replay file, the bench and the playtest,
 * so changing one there moves the accepted range and the printed text together. Reading the help
 * renders the same table that holds the rules.
 */
using System.Globalization;
using Corvid.Consent;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Storage;
using Slingsong.Game;
using Slingsong.Game.Ads;
using Slingsong.Tools;
using Slingsong.Tools.Bot;
using static Slingsong.Engine.Hosting.OptionValue;

namespace Slingsong.Desktop;

/// <summary>
/// Every option of the game's executable, in the order <c>--help</c> lists
/// them. The whole command line is checked against this table before anything
/// runs; adding an option is one entry here (and the code that reads it).
/// </summary>
internal static class CommandLineOptions
{
    /// <summary>
    /// Has to stay above Table: static fields are initialised in the order they are written, and
    /// the entries for --replay and --replay-check put this string in their help. Below Table it
    /// would still be null at that moment, and the help would lose these limits without any error.
    /// The shift by 20 turns bytes into whole MiB and rounds down, so a limit of 3,500,000 bytes
    /// would read as 3 MiB.
    /// </summary>
    private static readonly string Replays = string.Create(CultureInfo.InvariantCulture,
        $"replays of at most {ReplayFile.MaxFrames} frames of 1/60 s, drags of at most {ReplayFile.MaxDragSteps} steps, files of at most {ReplayFile.MaxBytes >> 20} MiB");

    /// <summary>
    /// An option made with Option.Of names its owner first, so --bare goes with --bench-frames;
    /// where two owners will do, With lists both, as --frames has --screenshot and --script. The
    /// function given to Custom returns null for good text and otherwise the problem to show:
    /// --scene rebuilds a two-word command line and lets GameApp.TryFirstScene judge it, so the
    /// name is tested by the game's own lookup. Defaults typed into the text, such as 80 launches
    /// or 5.625 units, do not follow the code that applies them and must be edited along with it.
    /// </summary>
    public static readonly OptionTable Table = new(
    [
        Option.Setting(DataFolder.Option, "keep progress and the log in DIR (default: the per-user data folder)", Text("DIR")),
        Option.Setting("--language", "show the game in this language for the run, without storing it", Choice("CODE", [.. LocalizationManager.validLanguages])),

        Option.Window("--scene", "open the app at a scene instead of the splash", Custom("NAME|INDEX",
            Slingsong.Game.Flow.AppScenes.Listing, text => GameApp.TryFirstScene(["--scene", text], out _, out var error) ? null : error)),
        Option.Window("--screenshot", "run the frames on a fixed 1/60 s clock, save the last one as a PNG and exit", Text("FILE")),
        Option.Window("--script", string.Create(CultureInfo.InvariantCulture,
            $"feed the window scripted input on the fixed clock and exit after the last action (frames up to {WindowScript.MaxFrame}, drags of at most {WindowScript.MaxDragFrames} frames, files of at most {HostOptions.MaxScriptBytes >> 20} MiB)"), Text("FILE")),
        Option.Of("--screenshot", "--frames", $"frames to run (default {HostOptions.DefaultScreenshotFrames} for a screenshot, the script's length for a script)",
            Whole("N", 1, HostOptions.MaxFrames)) with { With = ["--screenshot", "--script"] },
        Option.Of("--screenshot", "--reference", "also draw the same frame on the CPU and save it as a PNG, to compare with the window's picture", Text("FILE")),
        Option.Window("--ads", "where the game's ads come from: the simulated ad network, the pretend panels, or none (default sim)",
            Choice("MODE", "sim", "fake", "off")),
        Option.Window("--ad-sim", "change the simulated ad network for the run, e.g. rewarded.fillRate=0,reward=never or clock=frames,seed=3",
            Custom("FIELD=VALUE,...", "the fields of data/ads/network.json, for every format or one (rewarded., interstitial., banner.)",
                AdsOptions.ChangesProblem)),
        Option.WindowMode("--replay", $"play a recorded run in the window, then hand the ball to the mouse; {Replays}", Text("FILE")),
        Option.WindowMode("--bench-frames", "run N uncapped frames on the fixed clock and print the median frame-to-frame time (and the time to the first frame)",
            Whole("N", 1, WindowBench.MaxFrames)),
        Option.Of("--bench-frames", "--bench-level", "measure level L in play, on a store of its own (default: the app as it starts)", Whole("L", 1, int.MaxValue)),
        Option.Of("--bench-frames", "--bare", "measure a bare window that only clears and presents: the baseline"),
        Option.WindowMode("--sound-check", "launch the ball through a column of jump pads (music off) and close after a few seconds"),

        Option.Tool("--dump-level", "print level N's spawned objects, one JSON object a line", Whole("N", 1, int.MaxValue)),
        Option.Tool("--preview-level", "draw the whole column of level N into one tall PNG", Whole("N", 1, int.MaxValue), Text("FILE.png")),
        Option.Of("--dump-level", "--half-width", "half the width of the view in world units (default 5.625)",
            Number("W", LevelTools.MinHalfWidth, LevelTools.MaxHalfWidth)) with { With = ["--dump-level", "--preview-level"] },
        Option.Tool("--bench-build", $"once the start's warm-up is done, build level N on each line \"{BuildOnCue.Build}\" from standard input and destroy it on \"{BuildOnCue.Clear}\", answering each (for the benchmarks)",
            Whole("N", 1, int.MaxValue)),
        Option.Tool("--export-sounds", "write every sound clip as 16-bit WAV: DIR/<set>/NN.wav, DIR/music.wav", Text("DIR")),
        Option.Tool("--playtest", "the bot plays the levels through the pointer alone; a line per level, then the total",
            Custom("FROM-TO", string.Create(CultureInfo.InvariantCulture, $"levels from 1, at most {PlaytestCommand.MaxLevels} at a time"), PlaytestCommand.RangeProblem)),
        Option.Of("--playtest", "--budget", "launches per level before it counts as not won (default 80)", Whole("N", 1, PlaytestCommand.MaxBudget)),
        Option.Of("--playtest", "--seed", "seed of the engine's shared random generator (default 1)", Whole("S", int.MinValue, int.MaxValue)),
        Option.Of("--playtest", "--out", $"folder for the replays and summary.csv (default {PlaytestCommand.DefaultOut})", Text("DIR")),
        Option.Of("--playtest", "--jobs", "levels played at once (default: one less than the processors)", Whole("J", 1, PlaytestCommand.MaxJobs)),
        Option.Of("--playtest", "--from-rest", "launch only from rest, never in the air"),
        Option.Of("--playtest", "--trace", "print the bot's reasoning to the error stream"),
        Option.Tool("--replay-check", $"play a recorded run headless and say how it ends; {Replays}", Text("FILE")),
        Option.Tool("--playtest-plot", "draw launches per level from a playtest's replays", Text("DIR"), Text("OUT.png")),
        Option.Tool("--check-notes", string.Create(CultureInfo.InvariantCulture,
            $"list the piano notes a recording plays (at least {NoteCheck.MinSampleRate} Hz, at most {NoteCheck.MaxSeconds} s and {NoteCheck.MaxBytes >> 20} MiB)"), Text("FILE.wav")),
        Option.Of("--check-notes", "--min", "pass only if at least N notes walk the scale in order (default 4)", Whole("N", 1, NoteCheck.MaxMin)),
    ]);

    /// <summary>
    /// A constant without numbers, so unlike Replays it depends neither on culture nor on the order
    /// of the static fields.
    /// </summary>
    public const string Summary = "Slingsong, a one-finger arcade climber. Without options it opens the game's window.";

    /// <summary>
    /// Built again from Table on each read and not kept, so a new entry shows up without a change
    /// here. As a property it also takes no part in the order of static initialisation: by the time
    /// its body runs, Table has been filled.
    /// </summary>
    public static string Help => Table.Help("Slingsong", Summary);
}
