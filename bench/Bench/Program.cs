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
