using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slingsong.Tools;

namespace Slingsong.Bench;

/// <summary>
/// The first build of level 1000 in a fresh process of the game's executable (<c>--bench-build</c>), once its
/// data is loaded, against a build in a process that has built it for a second and more (the baseline). Each
/// iteration starts a process of its own; what is timed is the cue to build and the process's answer that it
/// has, a round trip through its standard input and output. SLINGSONG_APP names the program to start: the
/// published build (ReadyToRun), as a player runs it, for the goal of at most 4 ms; by default the Release
/// build beside the sources, which is compiled as it first runs. The process's own timing of each build is
/// printed at the end.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 15, invocationCount: 1)]
public class ColdLevelBuildBenchmarks
{
    private const int Level = 1000;

    /// <summary>How long the warm side builds and clears before it is timed: past the runtime's first tier.</summary>
    private static readonly TimeSpan WarmFor = TimeSpan.FromSeconds(1.5);

    private readonly List<double> _said = [];
    private BuildProcess? _process;

    [IterationSetup(Target = nameof(FirstBuild))]
    public void Fresh() => _process = new BuildProcess(Level);

    [IterationSetup(Target = nameof(WarmBuild))]
    public void Warm()
    {
        _process = new BuildProcess(Level);
        var until = Stopwatch.GetTimestamp() + (long)(WarmFor.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            _process.Build();
            _process.Clear();
        }
        // The runtime compiles its hot methods again on a thread of its own once calls settle.
        Thread.Sleep(300);
        _process.Build();
        _process.Clear();
    }

    [Benchmark(Description = "level 1000 first built in a fresh process")]
    public string FirstBuild() => _process!.Build();

    [Benchmark(Baseline = true, Description = "level 1000 built in a warm process")]
    public string WarmBuild() => _process!.Build();

    [IterationCleanup]
    public void End()
    {
        if (BuildProcess.TookMilliseconds(_process!.LastAnswer) is { } ms) _said.Add(ms);
        _process.Dispose();
        _process = null;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_said.Count == 0) return;
        _said.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"// the process's own timing of the timed build: median {_said[_said.Count / 2]:0.000} ms, {_said[0]:0.000} to {_said[^1]:0.000} ms over {_said.Count} processes"));
    }
}
