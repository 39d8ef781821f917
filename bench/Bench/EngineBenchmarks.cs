using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Rendering;

namespace Slingsong.Bench;

/// <summary>
/// The frame loop's own cost: an empty frame, a frame with a small playground
/// (a few bodies on platforms, drawn), and how many simulated seconds the
/// headless host runs per real second. Allocations per frame should be zero.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private Runtime _empty = null!;
    private Runtime _busy = null!;
    private HeadlessHost _host = null!;
    private readonly DrawList _draw = new();

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        _empty.RunFrame(1f / 60f);

        _busy = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(null, TextWriter.Null) });
        _busy.Assemble(() => BuildPlayground(_busy));
        _host = new HeadlessHost(_busy);
        // Past the start-up frames, into steady state.
        for (var i = 0; i < 120; i++) _busy.RunFrame(1f / 60f, _draw);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Description = "empty frame")]
    public void EmptyFrame() => _empty.RunFrame(1f / 60f);

    [Benchmark(Description = "frame: 40 platforms, 8 bouncing balls, drawn")]
    public void BusyFrame() => _busy.RunFrame(1f / 60f, _draw);

    /// <summary>One simulated second (60 frames) of the headless host; the inverse of the
    /// mean time is the simulated seconds per real second.</summary>
    [Benchmark(Description = "headless: one simulated second", OperationsPerInvoke = 1)]
    public void HeadlessSecond() => _host.Frames(60);

    private static void BuildPlayground(Runtime r)
    {
        var cam = r.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddBehaviour<Camera>();
        var sprite = Sprite.Whole("white", TextureStore.White, Vector2.One);
        for (var i = 0; i < 40; i++)
        {
            var p = r.CreateObject("platform");
            p.Transform.Position = new Vector3((i % 2 == 0 ? -2f : 2f), -8f + i * 0.5f, 0f);
            p.AddBehaviour<SpriteRenderer>().sprite = sprite;
            p.AddBehaviour<BoxCollider2D>().size = new Vector2(3f, 0.2f);
        }
        for (var i = 0; i < 8; i++)
        {
            var b = r.CreateObject("ball");
            b.Transform.Position = new Vector3(-3f + i * 0.8f, 10f, 0f);
            b.AddBehaviour<SpriteRenderer>().sprite = sprite;
            b.AddBehaviour<Rigidbody2D>();
            var c = b.AddBehaviour<CircleCollider2D>();
            c.radius = 0.3f;
            c.bounciness = 0.9f;
        }
    }
}
