using System.Numerics;

namespace Slingsong.Engine.Tests.Core;

public sealed class DampingTests
{
    /// <summary>Steps a chase at a frame rate until <paramref name="seconds"/> have passed; the path, one point a frame.</summary>
    private static List<Vector2> Chase(Vector2 from, Vector2 to, Vector2 velocity, float smoothTime, float seconds, float fps, float maxSpeed = float.PositiveInfinity)
    {
        var path = new List<Vector2> { from };
        var at = from;
        for (var t = 0f; t < seconds - 1e-6f; t += 1f / fps)
        {
            at = Damping.SmoothDamp(at, to, ref velocity, smoothTime, maxSpeed, 1f / fps);
            path.Add(at);
        }
        return path;
    }

    [Theory]
    [InlineData(0.2f, 30f)]
    [InlineData(0.2f, 144f)]
    [InlineData(0.05f, 60f)]
    [InlineData(1f, 60f)]
    public void From_rest_it_closes_in_steadily_without_passing_the_target(float smoothTime, float fps)
    {
        var target = new Vector2(4f, -3f);
        var path = Chase(Vector2.Zero, target, Vector2.Zero, smoothTime, 6f * smoothTime, fps);
        var distances = path.Select(p => Vector2.Distance(p, target)).ToList();
        for (var i = 1; i < distances.Count; i++) Assert.True(distances[i] <= distances[i - 1] + 1e-5f, $"moved away at frame {i}");
        // Critically damped: after one smoothing time a good half of the way is covered, after six nearly all.
        Assert.InRange(Vector2.Distance(path[(int)MathF.Round(smoothTime * fps)], target), 0.5f, 3.5f);
        Assert.True(distances[^1] < 0.1f, $"still {distances[^1]} away");
        // Never across the target: every point stays on the start's side of it.
        Assert.All(path, p => Assert.True(Vector2.Dot(target - p, target) >= -1e-4f));
    }

    [Fact]
    public void The_path_hardly_depends_on_the_frame_rate()
    {
        var slow = Chase(Vector2.Zero, new Vector2(0f, 5f), new Vector2(30f, 0f), 0.2f, 0.3f, 30f)[^1];
        var fast = Chase(Vector2.Zero, new Vector2(0f, 5f), new Vector2(30f, 0f), 0.2f, 0.3f, 240f)[^1];
        Assert.True(Vector2.Distance(slow, fast) < 0.01f, $"{slow} at 30 fps, {fast} at 240 fps");
    }

    [Fact]
    public void A_sideways_start_swings_out_and_comes_back_to_the_target()
    {
        var path = Chase(new Vector2(0f, -6f), Vector2.Zero, new Vector2(-60f, 0f), 0.2f, 2f, 60f);
        Assert.True(path.Min(p => p.X) < -1f, "the sideways speed should carry it out");
        Assert.True(path[^1].Length() < 0.01f);
    }

    [Fact]
    public void The_speed_limit_caps_each_step_and_no_time_means_no_move()
    {
        var velocity = Vector2.Zero;
        var at = Damping.SmoothDamp(Vector2.Zero, new Vector2(100f, 0f), ref velocity, 0.5f, 2f, 1f / 60f);
        // Limited to the distance the top speed covers in one smoothing time, and moved only part of that.
        Assert.InRange(at.X, 0.001f, 1f);
        Assert.True(velocity.X <= 2f + 1e-4f, $"speed {velocity.X}");

        var still = new Vector2(7f, 0f);
        Assert.Equal(new Vector2(1f, 2f), Damping.SmoothDamp(new Vector2(1f, 2f), Vector2.Zero, ref still, 0.2f, float.PositiveInfinity, 0f));
        Assert.Equal(new Vector2(7f, 0f), still);
    }
}
