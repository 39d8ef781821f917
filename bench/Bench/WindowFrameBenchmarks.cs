using BenchmarkDotNet.Attributes;
using Slingsong.Desktop;
using Slingsong.Engine;

namespace Slingsong.Bench;

/// <summary>
/// One frame of the real window (software GL under Xvfb here), uncapped: the game's frame with a level in
/// play, drawn, Clear and Present included, against a bare window of the same size that only clears and
/// presents. Needs a display (DISPLAY=:NN with Xvfb running). The goal is a ratio of at most 1.3 at every level.
/// </summary>
public class WindowFrameBenchmarks
{
    private Microsoft.Xna.Framework.Game? _window;
    private Runtime? _runtime;

    [Params(12, 200, 1000)]
    public int Level { get; set; }

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare() => Open(new BareWindow(540, 960, WindowBench.Endless(Level, bare: true)));

    [GlobalSetup(Target = nameof(Game))]
    public void SetupGame()
    {
        var bench = WindowBench.Endless(Level, bare: false);
        _runtime = bench.CreateRuntime((log, clock) => new Slingsong.Engine.Audio.SilentAudioOutput(clock));
        Open(new DesktopWindow(_runtime, new HostOptions(null, null, null), null, null, bench));
    }

    private void Open(Microsoft.Xna.Framework.Game window)
    {
        _window = window;
        // The first frames build the device, upload the art and let the level settle.
        for (var i = 0; i < 120; i++) window.RunOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _runtime?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare window: clear and present")]
    public void Bare() => _window!.RunOneFrame();

    [Benchmark(Description = "game window: a level in play")]
    public void Game() => _window!.RunOneFrame();
}
