using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingsong.Engine.Physics;

namespace Slingsong.Bench;

/// <summary>
/// A level-sized column of 500 static platforms with one ball bouncing on a platform in the middle, stepped
/// 250 times at 60 Hz. The ball is put back at its start before each run, so every run steps the same scene.
/// Our layer allocates nothing per step; what the memory column shows is Aether's continuous collision, which
/// builds two small vertex arrays for every contact it sweeps (about 88 bytes a step while the ball is near a
/// platform).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int PlatformCount = 500;
    private const int StepCount = 250;
    private const float Dt = 1f / 60f;
    private const int BallLayer = 8;
    private const int PlatformLayer = 9;
    private const float RowSpacing = 2.5f;

    private static readonly Vector2 BallStart = new(-1.5f, (PlatformCount / 2 * RowSpacing) + 2f);

    private LayerMatrix _layers = null!;
    private PhysicsWorld _world = null!;
    private PhysicsBody _ball = null!;

    [GlobalSetup]
    public void Setup()
    {
        _layers = new LayerMatrix();
        _world = new PhysicsWorld(_layers);
        for (int i = 0; i < PlatformCount; i++)
        {
            float x = i % 2 == 0 ? -1.5f : 1.5f;
            PhysicsBody platform = _world.CreateBody(BodyKind.Static, new Vector2(x, i * RowSpacing), 0f, owner: null);
            platform.AddBox(new Vector2(3f, 0.2f), Vector2.Zero, 0f, new ColliderOptions { Layer = PlatformLayer });
        }

        _ball = _world.CreateBody(BodyKind.Dynamic, BallStart, 0f, owner: null);
        _ball.AddCircle(0.25f, Vector2.Zero, new ColliderOptions { Layer = BallLayer, Restitution = 0.9f });

        // Warm up the contact buffers so the runs measure the steady state.
        Run(toggleRule: false);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public int Steps250() => Run(toggleRule: false);

    /// <summary>The same run with the ball's rule against the platforms flipped every step, as aiming does.</summary>
    [Benchmark]
    public int Steps250TogglingLayerRule() => Run(toggleRule: true);

    private int Run(bool toggleRule)
    {
        _layers.SetIgnore(BallLayer, PlatformLayer, false);
        _ball.Teleport(BallStart, 0f);
        _ball.LinearVelocity = Vector2.Zero;
        _ball.AngularVelocityDegrees = 0f;

        int events = 0;
        for (int i = 0; i < StepCount; i++)
        {
            if (toggleRule)
            {
                _layers.SetIgnore(BallLayer, PlatformLayer, i % 2 == 1);
            }

            _world.Step(Dt);
            events += _world.Events.Length;
        }

        return events;
    }
}
