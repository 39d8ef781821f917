using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Rendering;

namespace Slingsong.Bench;

/// <summary>
/// Ten looping particle systems holding about 200 particles each (100 per second,
/// two-second lives, gravity and a fade): one frame simulated, and one simulated and
/// laid out for drawing. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Systems = 10;
    private Runtime _runtime = null!;
    private readonly DrawList _draw = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        _runtime.Assemble(() =>
        {
            var cam = _runtime.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddBehaviour<Camera>();
            for (var i = 0; i < Systems; i++)
            {
                var o = _runtime.CreateObject("effect");
                o.Transform.Position = new Vector3(-4.5f + i, -5f + i, 0f);
                var ps = o.AddBehaviour<ParticleSystem>();
                ps.duration = 1f;
                ps.rateOverTime = 100f;
                ps.startLifetime = new FloatRange(1.9f, 2.1f);
                ps.startSpeed = new FloatRange(1f, 3f);
                ps.startSize = new FloatRange(0.1f, 0.3f);
                ps.gravityModifier = 0.2f;
                ps.simulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                ps.shape = ParticleShape.Cone;
                ps.colorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
                ps.sizeOverLifetime = Curve.Line(0f, 1f, 1f, 0.2f);
                ps.maxParticles = 400;
            }
        });
        // Three seconds in, every system is at its steady count and the soft disc is painted.
        for (var i = 0; i < 180; i++) _runtime.RunFrame(1f / 60f, _draw);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "frame: 10 particle systems x 200, simulated")]
    public void Simulated() => _runtime.RunFrame(1f / 60f);

    [Benchmark(Description = "frame: 10 particle systems x 200, simulated and drawn")]
    public void SimulatedAndDrawn() => _runtime.RunFrame(1f / 60f, _draw);
}
