using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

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
    private const float HalfWidth = 5.625f;

    private readonly List<SceneObject> _built = new();
    private Runtime _runtime = null!;
    private LevelSceneKit _kit = null!;

    [Params(1, 60, 300, 1000)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        var content = LevelContent.Load(_runtime, DataFolder());
        _kit = LevelSceneKit.Create(_runtime, content, HalfWidth);
        GenerateMap(); // warm the reflection caches the spawns use
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int GenerateMap()
    {
        _kit.MapGenerator.GenerateMap(HalfWidth, Level);
        var count = _runtime.Objects.Count;
        TearDown();
        return count;
    }

    private void TearDown()
    {
        _built.Clear();
        foreach (var o in _runtime.Objects)
            if (o.Parent is null && o != _kit.MapGenerator.SceneObject && o != _kit.LevelManager.SceneObject) _built.Add(o);
        foreach (var o in _built) _runtime.Destroy(o);
        _runtime.RunFrame(0f);
    }

    /// <summary>The data beside the binaries, or in the source tree when the benchmark host runs from elsewhere.</summary>
    private static string DataFolder([CallerFilePath] string source = "")
    {
        if (File.Exists(Path.Combine(LevelContent.DefaultFolder, LevelContent.CatalogueFile))) return LevelContent.DefaultFolder;
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Game", "data"));
    }
}
