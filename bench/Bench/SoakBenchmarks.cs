using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Storage;
using Slingsong.Game;
using Slingsong.Game.Flow;

namespace Slingsong.Bench;

/// <summary>
/// A long session: 5,000 loads of the level scene (each restart, next level and
/// return home is one), each followed by a few drawn frames so the labels take
/// their texture slots. Reports how much the managed heap (after a full
/// collection) and the texture-slot table grew from the first loads to the last;
/// both should stay flat: under 1 MB of heap and no slots.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
[MemoryDiagnoser]
public class SoakBenchmarks
{
    public const int Reloads = 5000;
    private const int FramesPerLoad = 3;

    private Runtime _runtime = null!;
    private readonly DrawList _draw = new();
    private long _heapBefore;
    private int _slotsBefore;

    [Params(Saves.MenuStates.home, Saves.MenuStates.level)]
    public Saves.MenuStates Opening;

    [GlobalSetup]
    public void Setup()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Level, 12);
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        GameApp.Install(_runtime, store);
        Saves.MenuState = Opening;
        // Past the first loads, which fill the caches that stay (sprites, templates, shaped glyphs).
        for (var i = 0; i < 20; i++) Load();
        _heapBefore = Heap();
        _slotsBefore = _runtime.Textures.Count;
    }

    [Benchmark(Description = "5000 level scene loads, each with 3 drawn frames")]
    public void SceneReloads()
    {
        for (var i = 0; i < Reloads; i++) Load();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var heap = Heap();
        var slots = _runtime.Textures.Count;
        Console.WriteLine($"// soak ({Opening}): {Reloads} reloads: managed heap {_heapBefore / 1024.0:0} KB -> {heap / 1024.0:0} KB " +
            $"(drift {(heap - _heapBefore) / 1024.0:+0;-0} KB), texture slots {_slotsBefore} -> {slots} (drift {slots - _slotsBefore:+0;-0}), " +
            $"{_runtime.Textures.Live} in use, {_runtime.Objects.Count} scene objects");
        _runtime.Dispose();
    }

    private void Load()
    {
        _runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        for (var f = 0; f < FramesPerLoad; f++) _runtime.RunFrame(1f / 60f, _draw);
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
