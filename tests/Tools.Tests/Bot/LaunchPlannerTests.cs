using System.Numerics;
using Slingsong.Tools.Bot;

namespace Slingsong.Tools.Tests.Bot;

public sealed class LaunchPlannerTests
{
    /// <summary>A plain bar 2.3 wide and 0.36 high whose top is at <paramref name="top"/>.</summary>
    private static LayoutBox Bar(float x, float top) => new("simple", 9, false, new Vector2(x - 1.15f, top - 0.36f), new Vector2(x + 1.15f, top));

    private static LaunchPlanner.Situation At(Vector2 ball, params LayoutBox[] layout) => new(ball, ball.Y + 3.5f, layout, null);

    private static Vector2 Throw(float degrees, float power)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * power * LaunchPlanner.SpeedPerPixel;
    }

    [Fact]
    public void A_ball_passing_up_through_a_bar_flies_on_out_of_it_and_its_candidates_expect_different_ends()
    {
        // A shielded ball halfway through the bar it rose into; nothing above it within reach.
        var s = At(new Vector2(-3.72f, 88.09f), Bar(-3.45f, 88.06f), Bar(3.5f, 95.6f));

        var (end, at) = LaunchPlanner.Trace(s, s.Layout, Throw(90f, 150f));
        var candidates = new LaunchPlanner().Plan(s);

        // Straight up and back down onto the top of the same bar, not stopped inside it.
        Assert.Equal(ArcEnd.Lands, end);
        Assert.Equal(88.06f + LaunchPlanner.BallRadius, at.Y, 0.01f);
        Assert.True(candidates.Select(c => c.Key).Distinct().Count() > 5, "every candidate expects the same end");
    }

    [Fact]
    public void A_ball_resting_on_a_bar_meets_it_when_thrown_down_and_a_bar_above_when_thrown_up()
    {
        // Sunk 0.02 into the bar, as the physics leaves a resting ball.
        var s = At(new Vector2(0f, 10.33f), Bar(0f, 10f), Bar(0.5f, 13f));

        var (down, at) = LaunchPlanner.Trace(s, s.Layout, Throw(-90f, 35f));

        Assert.Equal(ArcEnd.Bump, down);
        Assert.True(at.Y > 9.9f, $"the ball fell through the bar it stands on to {at}");
        Assert.Equal(ArcEnd.Bump, LaunchPlanner.Trace(s, s.Layout, Throw(90f, 150f)).End);
    }
}
