using BenchmarkDotNet.Attributes;

namespace Slingsong.Bench;

/// <summary>
/// Building a whole level with the shipped designer data, as the level scene
/// does before its first frame: level 1 is the hand-made introduction, 60 has
/// sections, 300 and 1000 are the longest columns with traps in (nearly) every
/// row. Each run also destroys what it built, as the next scene load would, so
/// every run starts from the same empty scene; the whole must stay far inside
/// one 60 Hz frame (16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class GeneratorBenchmarks
{
    private LevelBuildRig _rig = null!;

    [Params(1, 60, 300, 1000)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rig = new LevelBuildRig();
        GenerateMap(); // warm the reflection caches the spawns use
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public int GenerateMap()
    {
        var count = _rig.Build(Level);
        _rig.TearDown();
        return count;
    }
}
