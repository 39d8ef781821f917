/*
 * Turns the sample replay into JSON bytes once, then runs a loop of damage, write and read over a
 * single temp file. A case passes in one of two ways: the replay is read and its script and steps
 * stay within ReplayFile's limits, or a DataError begins with the path and keeps to one line. Any
 * other exception fails the test with the case number and the damaged text.
 */
using System.Numerics;
using System.Text;
using Slingsong.Engine.Assets;
using Slingsong.Fuzz;
using Slingsong.Tools.Bot;

namespace Slingsong.Tools.Tests.Bot;

/// <summary>
/// Damaged replays, a fixed number from a fixed seed: each is read within the
/// replay limits (so playing it is bounded work) or refused with one
/// <see cref="DataError"/> naming the file; nothing else escapes.
/// </summary>
public sealed class ReplayFuzzTests
{
    /// <summary>
    /// The cases follow from this seed and the sample together, so changing either one gives a
    /// different set.
    /// </summary>
    private const int Seed = 1518;
    private const int Mutations = 1500;

    private static readonly Replay Sample = new(12, 7,
    [
        Gesture.Tap(20, new Vector2(270f, 440f)),
        Gesture.Drag(22, new Vector2(270f, 620f), new Vector2(296.04724f, 472.27884f)),
        Gesture.Drag(103, new Vector2(270f, 620f), new Vector2(1f / 3f, 0.1f), steps: 7),
    ], 400, new ReplayStats(true, 2, 1, 80, 271.613f, 271.96f, "budget spent", 11142, 36, 6.2, [new Vector2(-5.27f, 180.7f)]));

    [Fact]
    public void A_damaged_replay_is_read_within_its_limits_or_refused_naming_the_file()
    {
        var sample = Encoding.UTF8.GetBytes(ReplayFile.ToJson(Sample));
        var path = Path.Combine(Path.GetTempPath(), $"fuzz-{Guid.NewGuid():N}.replay.json");
        var mutator = new Mutator(Seed);
        try
        {
            for (var i = 0; i < Mutations; i++)
            {
                var bytes = mutator.Mutate(sample);
                File.WriteAllBytes(path, bytes);
                try
                {
                    // Read is used rather than Parse, since the damage may break the UTF-8 itself
                    // and the message must name the file.
                    var replay = ReplayFile.Read(path);
                    var script = replay.Script();
                    // The stated frame count and the end of the last gesture can differ, so the
                    // larger of them is checked.
                    Assert.InRange(Math.Max(replay.Frames, script.EndFrame), 0, ReplayFile.MaxFrames);
                    Assert.All(replay.Gestures, g => Assert.InRange(g.Steps, 0, ReplayFile.MaxDragSteps));
                }
                catch (DataError e)
                {
                    Assert.StartsWith(path + ": ", e.Message);
                    Assert.DoesNotContain('\n', e.Message);
                }
                catch (Exception e)
                {
                    // A failed limit check above also throws and lands here, so it too is reported
                    // with its input.
                    Assert.Fail($"case {i}: {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(bytes)}");
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
