using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Physics;

namespace Slingsong.Bench;

/// <summary>
/// One physics step of a level in play: the engine's step (its fixed-step callbacks, the sync of moved
/// transforms into the world, Aether's step, the sync back, the triggers' tests of the shapes near them and the
/// contact callbacks) against Aether stepping the same world alone after the same callbacks. The camera moves
/// up and down a little before every step, as it does while it follows the ball, so what rides on it (the
/// screen's edge walls, the particle bounds: colliders of the camera's kinematic body) has to follow.
/// <para>
/// The baseline gives the camera's body the camera's speed, so Aether carries it as in the engine's step:
/// travelling is Aether's own work for a kinematic body. The Ratio column is then the layer's overhead.
/// "Aether, the view's body standing" leaves it where it is, as the baseline did when the walls were fixed
/// bodies placed by the layer between steps; its ratio to the baseline turns the figures into that measure.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 1f / 60f;
    private Runtime _runtime = null!;
    private nkast.Aether.Physics2D.Dynamics.World _aether = null!;
    private Transform _camera = null!;
    private PhysicsBody? _viewBody;
    private int _steps;

    [Params(12, 200, 1000)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = InPlay.Level(Level);
        _aether = _runtime.Physics.World.Native;
        _camera = _runtime.MainCamera!.Transform;
        _viewBody = _runtime.MainCamera.SceneObject.GetBehaviour<Rigidbody2D>()?.Body;
    }

    /// <returns>How far the camera moved up.</returns>
    private float FollowCamera()
    {
        var dy = (_steps++ & 1) == 0 ? 0.02f : -0.02f;
        _camera.Position += new System.Numerics.Vector3(0f, dy, 0f);
        return dy;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true, Description = "Aether's step alone")]
    public void Aether()
    {
        var dy = FollowCamera();
        _runtime.RunFixedUpdates();
        if (_viewBody is not null) _viewBody.LinearVelocity = new System.Numerics.Vector2(0f, dy / Dt);
        _aether.Step(Dt);
    }

    [Benchmark(Description = "Aether, the view's body standing")]
    public void AetherViewStanding()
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
