using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;

namespace Slingsong.Tools.Bot;

/// <summary>
/// The bot on the game's executable, headless:
/// <c>--playtest FROM-TO [--budget N] [--seed S] [--out DIR] [--jobs J] [--from-rest] [--trace]</c>
/// plays each level (with <c>--from-rest</c> launching only from rest, never in the air), prints one line per level and <c>won W of N levels</c>,
/// writes a replay per level and a summary.csv into DIR, and exits 0 only when
/// every level was won. Levels run in child processes of this same executable,
/// J at a time, because the game keeps static instances that one engine at a
/// time may own. <c>--replay-check FILE</c> plays a replay headless and tells
/// how it ends; <c>--playtest-plot DIR OUT.png</c> draws launches per level
/// from DIR's replays and prints the table of the playability report.
/// </summary>
public static class PlaytestCommand
{
    public const string DefaultOut = "playtest";
    public const string SummaryFile = "summary.csv";

    /// <summary>Most levels one playtest plays.</summary>
    public const int MaxLevels = 10_000;

    /// <summary>Most launches a level may be given.</summary>
    public const int MaxBudget = 1000;

    /// <summary>Most levels played at once, each in a process of its own.</summary>
    public const int MaxJobs = 64;

    private const string Usage = "usage: --playtest FROM-TO [--budget N] [--seed S] [--out DIR] [--jobs J] [--from-rest] [--trace] | --replay-check FILE | --playtest-plot DIR OUT.png";

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        try
        {
            if (Array.IndexOf(args, "--playtest") >= 0)
            {
                exitCode = Playtest(args, Console.Out);
                return true;
            }
            if (Array.IndexOf(args, "--replay-check") >= 0)
            {
                exitCode = ReplayCheck(Value(args, "--replay-check") ?? throw new UsageError("--replay-check needs a replay file"), Console.Out);
                return true;
            }
            if (Array.IndexOf(args, "--playtest-plot") >= 0)
            {
                var at = Array.IndexOf(args, "--playtest-plot");
                if (at + 2 >= args.Length) throw new UsageError("--playtest-plot needs a folder of replays and a PNG file name");
                if (OutputPath.FileProblem(args[at + 2]) is { } problem)
                {
                    Console.Error.WriteLine($"--playtest-plot: {problem}");
                    exitCode = 1;
                    return true;
                }
                exitCode = PlaytestReport.Run(args[at + 1], args[at + 2], Console.Out);
                return true;
            }
        }
        catch (UsageError e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            exitCode = 2;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or DataError)
        {
            Console.Error.WriteLine(e.Message);
            exitCode = 1;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"a file could not be written: {Excerpt.Of(e.Message, 200)}");
            exitCode = 1;
            return true;
        }
        return false;
    }

    public sealed record Settings(int From, int To, BotOptions Bot, string Out, int Jobs, bool Trace);

    public static Settings Parse(string[] args)
    {
        var range = Value(args, "--playtest") ?? throw new UsageError("--playtest needs a range of levels, e.g. --playtest 1-20");
        if (RangeProblem(range) is { } problem) throw new UsageError($"--playtest: {problem}");
        var (from, to) = Range(range);
        var bot = new BotOptions();
        if (Value(args, "--budget") is { } budget) bot = bot with { Budget = Positive(budget, "--budget", MaxBudget) };
        if (Value(args, "--seed") is { } seed) bot = bot with { Seed = Whole(seed, "--seed") };
        if (Array.IndexOf(args, "--from-rest") >= 0) bot = bot with { FromRestOnly = true };
        var jobs = Value(args, "--jobs") is { } j ? Positive(j, "--jobs", MaxJobs) : Math.Clamp(Environment.ProcessorCount - 1, 1, MaxJobs);
        return new Settings(from, to, bot, Value(args, "--out") ?? DefaultOut, jobs, Array.IndexOf(args, "--trace") >= 0);
    }

    /// <summary>What is wrong with a range "FROM-TO" or "N" of levels, or null.</summary>
    public static string? RangeProblem(string range)
    {
        if (range.Length == 0) return "no levels given";
        var dash = range.IndexOf('-', 1);
        var parts = dash < 0 ? [range] : new[] { range[..dash], range[(dash + 1)..] };
        foreach (var part in parts)
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                return $"'{Excerpt.Of(part)}' is not a level number";
        var (from, to) = Range(range);
        if (from < 1 || to < from) return $"{Excerpt.Of(range)}: levels go from 1 up, the first no higher than the last";
        if ((long)to - from + 1 > MaxLevels) return $"{Excerpt.Of(range)} is {(long)to - from + 1} levels; at most {MaxLevels} are played at a time";
        return null;
    }

    private static (int From, int To) Range(string range)
    {
        var dash = range.IndexOf('-', 1);
        var from = int.Parse(dash < 0 ? range : range[..dash], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return (from, dash < 0 ? from : int.Parse(range[(dash + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    public static int Playtest(string[] args, TextWriter output)
    {
        var settings = Parse(args);
        // Before any level is played: a run of hours that cannot keep its replays helps nobody.
        if (OutputPath.FolderProblem(settings.Out) is { } problem)
        {
            Console.Error.WriteLine($"--out: {problem}");
            return 1;
        }
        var levels = Enumerable.Range(settings.From, settings.To - settings.From + 1).ToList();
        var clock = Stopwatch.StartNew();
        var self = SelfCommand();
        var results = levels.Count > 1 && settings.Jobs > 1 && self is not null
            ? InChildren(levels, settings, self.Value, output)
            : InProcess(levels, settings, output);

        WriteSummary(results, Path.Combine(settings.Out, SummaryFile));
        var won = results.Count(r => r.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"won {won} of {results.Count} levels"));
        output.Flush();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playtest of levels {settings.From}-{settings.To} took {clock.Elapsed.TotalSeconds:0.0} s with {(self is not null && levels.Count > 1 ? settings.Jobs : 1)} jobs; replays in {Path.GetFullPath(settings.Out)}"));
        return won == results.Count ? 0 : 1;
    }

    /// <summary>Plays one level and writes its replay; the line for the level is returned.</summary>
    public static PlaytestResult PlayLevel(int level, Settings settings)
    {
        var bot = new PlaytestBot(settings.Bot) { Trace = settings.Trace ? Console.Error.WriteLine : null };
        var result = bot.Play(level);
        ReplayFile.Write(Replay.From(result), Path.Combine(settings.Out, ReplayFile.FileName(level)));
        return result;
    }

    /// <summary>Plays the replay headless; 0 when it ends in a win.</summary>
    public static int ReplayCheck(string file, TextWriter output)
    {
        var replay = ReplayFile.Read(file);
        var (won, frame) = Play(replay);
        output.WriteLine(won
            ? string.Create(CultureInfo.InvariantCulture, $"level {replay.Level}: replay won at frame {frame} ({frame * PlaySession.FrameSeconds:0.0} s)")
            : string.Create(CultureInfo.InvariantCulture, $"level {replay.Level}: replay not won after {frame} frames"));
        return won ? 0 : 1;
    }

    /// <summary>Feeds a replay's gestures into a fresh engine up to its last frame; whether (and when) it won.</summary>
    public static (bool Won, int Frame) Play(Replay replay)
    {
        using var session = new PlaySession(replay.Level, replay.Seed, replay.Script());
        var end = Math.Max(replay.Frames, replay.Script().EndFrame);
        while (session.Frame < end && !session.Won) session.Step();
        return (session.Won, session.Frame);
    }

    private sealed record LevelLine(int Level, bool Won, string Line);

    private static List<LevelLine> InProcess(List<int> levels, Settings settings, TextWriter output)
    {
        var lines = new List<LevelLine>();
        foreach (var level in levels)
        {
            var r = PlayLevel(level, settings);
            var line = new LevelLine(level, r.Outcome == RunOutcome.Won, r.SummaryLine());
            output.WriteLine(line.Line);
            output.Flush();
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Each level in a child process of this executable; lines are printed in level order as they come.</summary>
    private static List<LevelLine> InChildren(List<int> levels, Settings settings, (string File, string[] Prefix) self, TextWriter output)
    {
        var results = new LevelLine?[levels.Count];
        var printed = 0;
        var gate = new object();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = settings.Jobs }, i =>
        {
            var line = RunChild(levels[i], settings, self);
            lock (gate)
            {
                results[i] = line;
                while (printed < results.Length && results[printed] is { } next)
                {
                    output.WriteLine(next.Line);
                    output.Flush();
                    printed++;
                }
            }
        });
        return results.Select(r => r!).ToList();
    }

    private static LevelLine RunChild(int level, Settings settings, (string File, string[] Prefix) self)
    {
        var start = new ProcessStartInfo(self.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = !settings.Trace,
            UseShellExecute = false,
        };
        foreach (var a in self.Prefix) start.ArgumentList.Add(a);
        foreach (var a in new[]
        {
            "--playtest", level.ToString(CultureInfo.InvariantCulture), "--jobs", "1",
            "--budget", settings.Bot.Budget.ToString(CultureInfo.InvariantCulture),
            "--seed", settings.Bot.Seed.ToString(CultureInfo.InvariantCulture), "--out", settings.Out,
        })
            start.ArgumentList.Add(a);
        if (settings.Trace) start.ArgumentList.Add("--trace");
        if (settings.Bot.FromRestOnly) start.ArgumentList.Add("--from-rest");

        using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {self.File}");
        var stderr = settings.Trace ? Task.FromResult("") : child.StandardError.ReadToEndAsync();
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        child.WaitForExit();
        var line = lines.FirstOrDefault(l => l.StartsWith("level ", StringComparison.Ordinal));
        if (line is null)
            return new LevelLine(level, false, $"level {level}: the playtest process failed (exit {child.ExitCode}): {stderr.Result.Trim().Split('\n').LastOrDefault()}");
        return new LevelLine(level, line.Contains(": won in ", StringComparison.Ordinal), line);
    }

    /// <summary>How to start this executable again: itself, or the dotnet host with the entry assembly.</summary>
    private static (string File, string[] Prefix)? SelfCommand()
    {
        var process = Environment.ProcessPath;
        var entry = Assembly.GetEntryAssembly();
        if (process is null || entry is null) return null;
        var name = Path.GetFileNameWithoutExtension(process);
        // A test host or a benchmark runner is not the game: play in this process.
        if (entry.GetName().Name is not { } entryName || !entryName.StartsWith("Slingsong", StringComparison.Ordinal)
            || entryName.EndsWith(".Tests", StringComparison.Ordinal) || entryName.EndsWith(".Bench", StringComparison.Ordinal))
            return null;
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? (process, [entry.Location]) : (process, []);
    }

    private static void WriteSummary(List<LevelLine> lines, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var w = new StreamWriter(path);
        w.WriteLine("level,outcome,line");
        foreach (var l in lines) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{l.Level},{(l.Won ? "won" : "not won")},\"{l.Line.Replace("\"", "'", StringComparison.Ordinal)}\""));
    }

    private static string? Value(string[] args, string flag)
    {
        var at = Array.IndexOf(args, flag);
        if (at < 0) return null;
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageError($"{flag} needs a value");
        return args[at + 1];
    }

    private static int Whole(string text, string flag) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageError($"{flag}: '{text}' is not a whole number");

    private static int Positive(string text, string flag, int max)
    {
        var n = Whole(text, flag);
        return n >= 1 && n <= max ? n : throw new UsageError($"{flag} must be from 1 to {max}");
    }

    private sealed class UsageError(string message) : Exception(message);
}
