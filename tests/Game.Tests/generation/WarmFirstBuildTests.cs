/*
 * Checks that LevelContent.WarmFirstBuild can run on another thread without changing levels built
 * meanwhile. Level 200 is written out as text before the warming and again while it loops, and the
 * lists must match line for line. A second test expects a DataError for a folder without level
 * data.
 */
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

public sealed class WarmFirstBuildTests
{
    private const float HalfWidth = 5.625f;

    [Fact]
    public async Task Warming_on_another_thread_leaves_the_levels_built_here_as_they_were()
    {
        // Taken before the warming task starts, so it serves as the undisturbed result.
        var before = Spawns(200);

        using var stop = new CancellationTokenSource();
        var warming = Task.Run(() =>
        {
            var runs = 0;
            // The body runs before the stop is looked at, so at least one warming is done even if
            // the six builds finish first.
            do
            {
                LevelContent.WarmFirstBuild(LevelContent.DefaultFolder);
                runs++;
            } while (!stop.IsCancellationRequested);
            return runs;
        });
        var during = new List<List<string>>();
        for (var i = 0; i < 6; i++) during.Add(Spawns(200));
        stop.Cancel();

        // Awaiting the task also brings out any exception thrown while warming, and the limit
        // turns a hang into a failure.
        Assert.True(await warming.WaitAsync(TimeSpan.FromSeconds(30)) >= 1);
        Assert.All(during, spawns => Assert.Equal(before, spawns));
    }

    [Fact]
    public void A_data_folder_without_level_data_is_said_as_a_data_error()
    {
        var empty = Directory.CreateTempSubdirectory("slingsong-warm-").FullName;
        try
        {
            Assert.Throws<Slingsong.Engine.Assets.DataError>(() => LevelContent.WarmFirstBuild(empty));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>What a build of the level places, in order, with every piece's place and the physics it settles into.</summary>
    private static List<string> Spawns(int level)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        var kit = LevelSceneKit.Create(runtime, LevelContent.Load(runtime), HalfWidth);
        // ToList fixes the positions as placed; the frame that follows may move the objects, and
        // their settled state is added after it.
        var spawns = kit.Build(level).Select(s => $"{s.TemplateName} {s.Position} {s.Parent?.Name}").ToList();
        runtime.RunFrame(1f / 60f);
        foreach (var o in runtime.Objects) spawns.Add($"{o.Name} {o.Transform.Position} {o.Transform.Rotation}");
        return spawns;
    }
}
