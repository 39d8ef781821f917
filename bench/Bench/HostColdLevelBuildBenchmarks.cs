using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Slingsong.Bench;

/// <summary>
/// The first build of level 1000 in a fresh benchmark host, once its data is loaded (the cold job: one build in
/// each of 12 new processes), against the same build once the process is warm (the baseline job). The host
/// compiles the game's code as it first runs, which the published game does not: this shows what that costs.
/// <see cref="ColdLevelBuildBenchmarks"/> times the build as it ships.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 12, warmupCount: 0, iterationCount: 1, id: "fresh process")]
[SimpleJob(id: "warm", baseline: true)]
public class HostColdLevelBuildBenchmarks
{
    private LevelBuildRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = new LevelBuildRig();

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Description = "level 1000 built")]
    public int Build() => _rig.Build(1000);

    /// <summary>Destroys what the build made, so every build starts from the same scene.</summary>
    [IterationCleanup]
    public void TearDown() => _rig.TearDown();
}
