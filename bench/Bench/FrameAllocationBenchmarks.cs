using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Rendering;

namespace Slingsong.Bench;

/// <summary>
/// Managed allocation per frame of steady play, headless, with the picture laid out: the Allocated column
/// should read nothing ("-") at every level. The empty engine's frame is the baseline of the time ratio.
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBenchmarks
{
    private Runtime _empty = null!;
    private Runtime _level = null!;
    private readonly DrawList _draw = new();

    [Params(12, 200, 1000)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Runtime(new RuntimeOptions { Seed = 1, Log = new Slingsong.Engine.Diagnostics.Log(null, TextWriter.Null) });
        _level = InPlay.Level(Level);
        for (var i = 0; i < 10; i++) _level.RunFrame(1f / 60f, _draw);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _level.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty engine frame")]
    public void Empty() => _empty.RunFrame(1f / 60f, _draw);

    [Benchmark(Description = "level frame, drawn")]
    public void Frame() => _level.RunFrame(1f / 60f, _draw);
}
