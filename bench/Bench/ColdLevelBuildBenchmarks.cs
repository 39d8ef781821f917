using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Bench;

/// <summary>
/// The first build of level 1000 in a fresh process, once its data is loaded (the cold job: one build in each
/// of 12 new processes), against the same build once the process is warm (the baseline job). The goal is at
/// most 4 ms for the cold build.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 12, warmupCount: 0, iterationCount: 1, id: "fresh process")]
[SimpleJob(id: "warm", baseline: true)]
public class ColdLevelBuildBenchmarks
{
    private const float HalfWidth = 5.625f;
    private Runtime _runtime = null!;
    private LevelSceneKit _kit = null!;
    private readonly List<SceneObject> _built = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        var content = LevelContent.Load(_runtime, DataFolder());
        _kit = LevelSceneKit.Create(_runtime, content, HalfWidth);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "level 1000 built")]
    public int Build()
    {
        _kit.MapGenerator.GenerateMap(HalfWidth, 1000);
        return _runtime.Objects.Count;
    }

    /// <summary>Destroys what the build made, as the next scene load would, so every build starts from the same scene.</summary>
    [IterationCleanup]
    public void TearDown()
    {
        _built.Clear();
        foreach (var o in _runtime.Objects)
            if (o.Parent is null && o != _kit.MapGenerator.SceneObject && o != _kit.LevelManager.SceneObject) _built.Add(o);
        foreach (var o in _built) _runtime.Destroy(o);
        _runtime.RunFrame(0f);
    }

    private static string DataFolder([CallerFilePath] string source = "")
    {
        if (File.Exists(Path.Combine(LevelContent.DefaultFolder, LevelContent.CatalogueFile))) return LevelContent.DefaultFolder;
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Game", "data"));
    }
}
