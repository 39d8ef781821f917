using BenchmarkDotNet.Attributes;
using Slingsong.Engine;

namespace Slingsong.Bench;

/// <summary>
/// One physics step of a level in play: the engine's step (its fixed-step callbacks, the sync of moved
/// transforms into the world, Aether's step, the sync back and the contact callbacks) against Aether
/// stepping the same world alone after the same callbacks. The camera moves up and down a little before every
/// step, as it does while it follows the ball, so what rides on it (the screen's edge walls, the particle
/// bounds) has to follow. The Ratio column is the layer's overhead.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private Runtime _runtime = null!;
    private nkast.Aether.Physics2D.Dynamics.World _aether = null!;
    private Transform _camera = null!;
    private int _steps;

    [Params(12, 200, 1000)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = InPlay.Level(Level);
        _aether = _runtime.Physics.World.Native;
        _camera = _runtime.MainCamera!.Transform;
    }

    private void FollowCamera()
    {
        var dy = (_steps++ & 1) == 0 ? 0.02f : -0.02f;
        _camera.Position += new System.Numerics.Vector3(0f, dy, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true, Description = "Aether's step alone")]
    public void Aether()
    {
        FollowCamera();
        _runtime.RunFixedUpdates();
        _aether.Step(Dt);
    }

    [Benchmark(Description = "engine's physics step")]
    public void Engine()
    {
        FollowCamera();
        _runtime.RunFixedUpdates();
        _runtime.Physics.Step(Dt);
    }
}
