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
