using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Storage;
using Slingsong.Game;
using Slingsong.Game.Flow;

namespace Slingsong.Bench;

/// <summary>
/// A real level in play, headless: the level scene of a mid-game level with the
/// ball resting on a platform after a launch, one frame at a time, with and
/// without laying out the picture. Steady play should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBenchmarks
{
    private Runtime _runtime = null!;
    private HeadlessHost _host = null!;
    private readonly DrawList _draw = new();

    [Params(7, 60)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Level, Level);
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        GameApp.Install(_runtime, store);
        Saves.MenuState = Saves.MenuStates.level;
        _runtime.Scenes.LoadSceneNow(GameApp.LevelIndex);
        _host = new HeadlessHost(_runtime);
        _host.Frames(30);
        // One launch up and to the side, so the physics step is the play step and the ball has landed somewhere.
        _host.Drag(new Vector2(270f, 500f), new Vector2(300f, 380f));
        _host.Frames(240);
        for (var i = 0; i < 10; i++) _runtime.RunFrame(1f / 60f, _draw);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "level frame, headless")]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    [Benchmark(Description = "level frame with the picture laid out")]
    public void FrameDrawn() => _runtime.RunFrame(1f / 60f, _draw);
}
