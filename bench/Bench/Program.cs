using BenchmarkDotNet.Running;
using Slingsong.Bench;

// Pick benchmarks with --filter, e.g. `--filter *Frame*`; `--list flat` lists them.
// `--loop LEVEL SECONDS` runs steady play of a level, drawn, for that long: a target for a profiler
// (e.g. dotnet-trace collect -- dotnet Slingsong.Bench.dll --loop 1000 10).
// `--loop-tries LEVEL COUNT` builds that many bot engines for a try, one after another.
if (args is ["--loop-tries", var tryLevel, var count])
{
    for (var i = 0; i < int.Parse(count, System.Globalization.CultureInfo.InvariantCulture); i++)
    {
        using var r = Slingsong.Tools.Bot.PlaySession.CreateRuntime(int.Parse(tryLevel, System.Globalization.CultureInfo.InvariantCulture), 1,
            new Slingsong.Engine.Diagnostics.Log(null, TextWriter.Null), audio: null);
    }
    return;
}
// `--alloc-replay FILE` plays a bot replay headless, drawn, and prints what each stretch of frames allocated
// on this thread outside Aether's step.
if (args is ["--alloc-replay", var file])
{
    var replay = Slingsong.Tools.Bot.ReplayFile.Read(file);
    using var r = Slingsong.Tools.Bot.PlaySession.CreateRuntime(replay.Level, replay.Seed, new Slingsong.Engine.Diagnostics.Log(null, TextWriter.Null), audio: null);
    var script = replay.Script();
    var list = new Slingsong.Engine.Rendering.DrawList();
    r.Physics.CountsAetherAllocations = true;
    long stretch = 0;
    for (var f = 0; f < replay.Frames; f++)
    {
        var aether = r.Physics.BytesAllocatedInAether;
        var before = GC.GetAllocatedBytesForCurrentThread();
        script.Feed(r.Input, f);
        r.RunFrame(1f / 60f, list);
        stretch += GC.GetAllocatedBytesForCurrentThread() - before - (r.Physics.BytesAllocatedInAether - aether);
        if (f % 60 == 59)
        {
            Console.WriteLine($"frames {f - 59}-{f}: {stretch} B");
            stretch = 0;
        }
    }
    return;
}
// `--loop-physics LEVEL SECONDS` steps the physics of steady play as the physics benchmark does, the engine's
// step and Aether's alone (the view's body carried at the camera's speed) on two copies of the level in turns,
// and prints both times: a quick look between benchmark runs, steadier than two processes on a busy machine.
if (args is ["--loop-physics", var physicsLevel, var physicsSeconds])
{
    var levelNumber = int.Parse(physicsLevel, System.Globalization.CultureInfo.InvariantCulture);
    using var engine = InPlay.Level(levelNumber);
    using var alone = InPlay.Level(levelNumber);
    var viewBody = alone.MainCamera!.SceneObject.GetBehaviour<Slingsong.Engine.Rigidbody2D>()?.Body;
    var until = DateTime.UtcNow.AddSeconds(double.Parse(physicsSeconds, System.Globalization.CultureInfo.InvariantCulture));
    long steps = 0;
    var engineTime = new System.Diagnostics.Stopwatch();
    var aloneTime = new System.Diagnostics.Stopwatch();
    while (DateTime.UtcNow < until)
    {
        foreach (var (runtime, watch) in new[] { (engine, engineTime), (alone, aloneTime) })
        {
            var camera = runtime.MainCamera!.Transform;
            watch.Start();
            for (var i = 0; i < 2000; i++)
            {
                var dy = (i & 1) == 0 ? 0.02f : -0.02f;
                camera.Position += new System.Numerics.Vector3(0f, dy, 0f);
                runtime.RunFixedUpdates();
                if (ReferenceEquals(runtime, engine))
                {
                    runtime.Physics.Step(1f / 60f);
                    continue;
                }
                if (viewBody is not null) viewBody.LinearVelocity = new System.Numerics.Vector2(0f, dy * 60f);
                runtime.Physics.World.Native.Step(1f / 60f);
            }
            watch.Stop();
        }
        steps += 2000;
    }
    var e = engineTime.Elapsed.TotalMilliseconds * 1000 / steps;
    var a = aloneTime.Elapsed.TotalMilliseconds * 1000 / steps;
    Console.WriteLine($"{steps} steps each: engine {e:F3} us, Aether alone {a:F3} us, ratio {e / a:F3}");
    return;
}
if (args is ["--loop", var level, var seconds])
{
    using var runtime = InPlay.Level(int.Parse(level, System.Globalization.CultureInfo.InvariantCulture));
    var draw = new Slingsong.Engine.Rendering.DrawList();
    var until = DateTime.UtcNow.AddSeconds(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
    var frames = 0;
    while (DateTime.UtcNow < until)
    {
        runtime.RunFrame(1f / 60f, draw);
        frames++;
    }
    Console.WriteLine($"{frames} frames");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(EngineBenchmarks).Assembly).Run(args);
