using System.Collections.Concurrent;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Slingsong.Tools.Bot;

namespace Slingsong.Bench;

/// <summary>
/// The playtesting bot's pace: the first launches of a level, each chosen by
/// trying candidates ahead on engines rebuilt from the gestures so far. The
/// column "sim s / s" is the game time the bot simulated (the committed run
/// and every try, at 1/60 s a frame) per second of the machine's time, the
/// figure that says how long a playtest of many levels will take.
/// </summary>
[Config(typeof(Columns))]
public class BotBenchmarks
{
    private const int Launches = 8;

    [Params(2, 60, 150)]
    public int Level { get; set; }

    [Benchmark(Description = "bot: first launches of a level")]
    public PlaytestResult Play() => new PlaytestBot(new BotOptions { Budget = Launches }).Play(Level);

    /// <summary>Frames the bot simulates for a level's first launches: the run is deterministic, so
    /// counting them once in the host process tells the measured runs' count.</summary>
    private static readonly ConcurrentDictionary<int, long> Simulated = new();

    private static long SimulatedFrames(int level) =>
        Simulated.GetOrAdd(level, l => new PlaytestBot(new BotOptions { Budget = Launches }).Play(l).SimulatedFrames);

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new SimulatedPerSecond());
    }

    private sealed class SimulatedPerSecond : IColumn
    {
        public string Id => nameof(SimulatedPerSecond);
        public string ColumnName => "sim s / s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "game seconds simulated by the bot (run and tries) per real second";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (mean is not { } ns || ns <= 0) return "-";
            var level = (int)benchmarkCase.Parameters["Level"];
            var seconds = SimulatedFrames(level) * (double)PlaySession.FrameSeconds;
            return (seconds / (ns / 1e9)).ToString("0", CultureInfo.InvariantCulture);
        }
    }
}
