using System.Diagnostics;
using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Flow;
using Slingsong.Game.Generation;

namespace Slingsong.Tools;

/// <summary>
/// <c>--bench-build N</c>: does the start's warm-up and waits for it (as a player's first level finds it done),
/// loads the level data, says <c>ready</c>, then builds level N each time a line
/// <c>build</c> arrives and destroys what it built on <c>clear</c>, answering each with one line. A benchmark
/// starts the shipped executable with it to time a level's first build in a fresh process, where the code runs
/// as it was published (ahead of time) rather than as a benchmark host compiles it, and times later builds in
/// the same process against it. The answer to <c>build</c> carries the build's time as the process measured it;
/// <c>ping</c> is answered in the same form without building anything.
/// </summary>
public static class BuildOnCue
{
    public const string Ready = "ready", Build = "build", Clear = "clear", Cleared = "cleared", Ping = "ping";

    public static int Run(int level, TextReader input, TextWriter output, string? dataFolder = null)
    {
        // What the game's start sets going on worker threads is done by the time a player first plays, and
        // none of it is still at work while a build is timed.
        AssetWarmup.Start(dataFolder).Wait();

        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, Console.Error) });
        LevelSceneKit kit;
        try
        {
            LevelSceneKit.AddCamera(runtime);
            kit = LevelSceneKit.Create(runtime, LevelContent.Load(runtime, dataFolder), LevelTools.DefaultHalfWidth);
        }
        catch (DataError e)
        {
            Console.Error.WriteLine($"level data cannot be used: {e.Message}");
            return 1;
        }
        var standing = new HashSet<SceneObject>(runtime.Objects);
        var built = new List<SceneObject>();
        Say(output, Ready);

        while (input.ReadLine() is { } cue)
        {
            switch (cue.Trim())
            {
                case Build:
                    var started = Stopwatch.GetTimestamp();
                    kit.MapGenerator.GenerateMap(LevelTools.DefaultHalfWidth, level);
                    var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    Say(output, string.Create(CultureInfo.InvariantCulture,
                        $"built level {level} in {took:0.000} ms, {runtime.Objects.Count} objects"));
                    break;
                case Clear:
                    built.Clear();
                    foreach (var o in runtime.Objects)
                        if (o.Parent is null && !standing.Contains(o)) built.Add(o);
                    foreach (var o in built) runtime.Destroy(o);
                    runtime.RunFrame(0f);
                    Say(output, Cleared);
                    break;
                case Ping:
                    // Answered as a build is, so a benchmark can take the first use of the pipes and of the
                    // answer's formatting out of what it times.
                    Say(output, string.Create(CultureInfo.InvariantCulture, $"pong in {0d:0.000} ms"));
                    break;
                case "":
                    break;
                default:
                    Console.Error.WriteLine($"--bench-build: \"{Excerpt.Of(cue, 40)}\" is not a cue; the cues are {Build}, {Clear} and {Ping}");
                    return 2;
            }
        }
        return 0;
    }

    private static void Say(TextWriter output, string line)
    {
        output.WriteLine(line);
        output.Flush();
    }
}
