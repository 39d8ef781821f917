using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Tools.Bot;

namespace Slingsong.Bench;

/// <summary>
/// What one try of the playtesting bot costs before it replays the run so far: an engine with the game
/// installed and the level scene loaded, then let go. The baseline is a bare engine made and let go.
/// The goal is at most 5 ms and 5 MiB (Allocated) for a try.
/// </summary>
[MemoryDiagnoser]
public class BotEngineBenchmarks
{
    [Params(12, 200)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => Try(); // the process's first engine pays for what is shared; a try comes after it

    [Benchmark(Baseline = true, Description = "bare engine")]
    public void Bare()
    {
        using var r = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
    }

    [Benchmark(Description = "bot engine for a try")]
    public void Try()
    {
        using var r = PlaySession.CreateRuntime(Level, 1, new Log(null, TextWriter.Null), audio: null);
    }
}
