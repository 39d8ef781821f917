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
/// The skin shop, headless: a frame of the shipped shop at rest (the grid laid
/// out again, the selection mark checked), with its picture laid out (every
/// tile cut to the scrolled window), and a frame of the wheel scrolling it.
/// At rest a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShopBenchmarks
{
    private Runtime _runtime = null!;
    private HeadlessHost _host = null!;
    private readonly DrawList _draw = new();
    private float _wheel = -1f;

    [GlobalSetup]
    public void Setup()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoreKeys.Diamonds, 500);
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        GameApp.Install(_runtime, store);
        _runtime.Scenes.LoadSceneNow(_runtime.Scenes.IndexOf(AppScenes.Shop));
        _host = new HeadlessHost(_runtime);
        _host.Frames(60);
        _host.PointerMove(new Vector2(270f, 300f));
        for (var i = 0; i < 10; i++) _runtime.RunFrame(1f / 60f, _draw);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "shop frame at rest, headless")]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    [Benchmark(Description = "shop frame with the picture laid out")]
    public void FrameDrawn() => _runtime.RunFrame(1f / 60f, _draw);

    [Benchmark(Description = "shop frame scrolling by the wheel, drawn")]
    public void Scrolling()
    {
        // Back and forth between the ends, so every frame moves the grid.
        _runtime.Input.WheelScrolled(_wheel);
        _runtime.RunFrame(1f / 60f, _draw);
        if (_runtime.FindObjectOfType<Slingsong.Engine.Ui.UiScrollView>() is { } view && (view.Scroll <= 0f || view.Scroll >= view.MaxScroll)) _wheel = -_wheel;
    }
}
