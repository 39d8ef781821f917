/*
 * Checks RouteFollow, which moves an object along cubic Bezier curves, one route after another,
 * and the trace that draws such a curve for a designer. Route builds a parent with one child per
 * control point, and Follower hands the parents to the behaviour before any frame runs. The tests
 * then watch tParam, the place along the curve from 0 to 1, and routeToGo, the index of the
 * current route. Each step adds the scaled frame time multiplied by speedModifire, so a route's
 * length has no effect on how long it takes.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Elements;

namespace Slingsong.Game.Tests.Elements;

public sealed class RouteFollowTests
{
    private static SceneObject Route(GameFixture f, string name, params Vector2[] points)
    {
        var route = f.Runtime.CreateObject(name);
        // The points are placed while the parent is still where it was created; moving the parent
        // afterwards carries them along.
        foreach (var (p, i) in points.Select((p, i) => (p, i)))
            f.Runtime.CreateObject($"P{i}", route).Transform.Position = new Vector3(p, 0f);
        return route;
    }

    private static RouteFollow Follower(GameFixture f, float speed, params SceneObject[] routes)
    {
        RouteFollow follower = null!;
        f.Runtime.Assemble(() =>
        {
            follower = f.Runtime.CreateObject("Platform_Route").AddBehaviour<RouteFollow>();
            // Keeps the order of the arguments, which is the order the routes are run in.
            follower.routes = routes.Select(r => r.Transform).ToArray();
            follower.speedModifire = speed;
        });
        return follower;
    }

    /// <summary>
    /// Short spans 1.5 units from end to end and Long 8, so equal times mean very different speeds.
    /// </summary>
    private static readonly Vector2[] Short = [new(0, 0), new(0.5f, 0.5f), new(1, 0.5f), new(1.5f, 0)];
    private static readonly Vector2[] Long = [new(-4, 10), new(-2, 16), new(2, 16), new(4, 10)];

    /// <summary>Frames until the follower moves on from the route it is running.</summary>
    private static int FramesOfRoute(GameFixture f, RouteFollow follower)
    {
        // Needs at least two routes: with a single one the index goes from 0 back to 0, and the
        // loop would run to its limit. Reaching the limit returns 10,000, which fails a range
        // check instead of hanging the test.
        var start = follower.routeToGo;
        var frames = 0;
        while (follower.routeToGo == start && frames < 10_000)
        {
            f.Host.Frame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void The_first_frame_steps_twice_once_at_the_start_and_once_at_its_end()
    {
        using var f = new GameFixture();
        var follower = Follower(f, 0.5f, Route(f, "r", Long));
        f.Host.Frame();
        // Two steps of 1/60 s at speed 0.5 give 0.0167 after the first frame; the second frame
        // adds one step more, 0.025 in all.
        Assert.Equal(2f * (1f / 60f) * 0.5f, follower.tParam, 5);
        Assert.False(follower.routeStartAllowed);
        f.Host.Frame();
        Assert.Equal(3f * (1f / 60f) * 0.5f, follower.tParam, 5);
    }

    [Fact]
    public void The_object_sits_on_the_cubic_curve_of_the_route_in_world_space()
    {
        using var f = new GameFixture();
        var route = Route(f, "r", Long);
        // Moved after the points were made, so each control point shifts by (1, 2). A follower
        // that read local positions would miss the expected curve by that much.
        route.Transform.Position = new Vector3(1f, 2f, 0f);
        var follower = Follower(f, 0.5f, route);
        // Fifty frames make 51 steps of 1/120, so tParam ends at 0.425 and the route does not
        // start over within the loop.
        for (var i = 0; i < 50; i++)
        {
            f.Host.Frame();
            var t = follower.tParam;
            var u = 1f - t;
            var expected = u * u * u * (Long[0] + new Vector2(1, 2)) + 3 * u * u * t * (Long[1] + new Vector2(1, 2))
                           + 3 * u * t * t * (Long[2] + new Vector2(1, 2)) + t * t * t * (Long[3] + new Vector2(1, 2));
            Assert.Equal(expected.X, follower.Transform.Position.X, 3);
            Assert.Equal(expected.Y, follower.Transform.Position.Y, 3);
            Assert.Equal(0f, follower.Transform.Position.Z);
        }
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    public void Every_route_takes_one_over_the_speed_in_game_seconds_short_or_long(float speed, float seconds)
    {
        using var f = new GameFixture();
        var follower = Follower(f, speed, Route(f, "short", Short), Route(f, "long", Long));
        var shortFrames = FramesOfRoute(f, follower);
        var longFrames = FramesOfRoute(f, follower);
        // At speed 0.5 a route takes 120 frames, at speed 1 it takes 60. The slack of two covers
        // the double step at the start and the frame on which the route changes.
        Assert.InRange(shortFrames, seconds * 60 - 2, seconds * 60 + 2);
        Assert.InRange(longFrames, seconds * 60 - 2, seconds * 60 + 2);
    }

    [Fact]
    public void Routes_run_in_order_and_start_over_after_the_last()
    {
        using var f = new GameFixture();
        var follower = Follower(f, 1f, Route(f, "a", Short), Route(f, "b", Long), Route(f, "c", Short));
        var order = new List<int> { follower.routeToGo };
        for (var i = 0; i < 4; i++)
        {
            // Called for its effect: it runs the host until the index moves on.
            FramesOfRoute(f, follower);
            order.Add(follower.routeToGo);
        }
        Assert.Equal([0, 1, 2, 0, 1], order);
    }

    [Fact]
    public void A_single_route_repeats_jumping_back_from_its_end_to_its_start()
    {
        using var f = new GameFixture();
        var follower = Follower(f, 0.5f, Route(f, "r", Long));
        // 101 steps of 1/120 put tParam at 0.84, where the object is about 2.6 units from P3.
        f.Host.Frames(100);
        Assert.True(Vector2.Distance(Long[3], Flat(follower)) < 3f);

        // tParam is back at exactly 0 when a route ends, while the object still stands where its
        // last step put it. That is why the position is read before another frame runs.
        Assert.True(f.Host.RunUntil(() => follower.tParam == 0f, 200), "the route ends");
        var end = Flat(follower);
        // The last step is not clamped and may overshoot P3 by up to one step along the curve.
        Assert.True(Vector2.Distance(Long[3], end) < 0.35f, $"at {end} when the route ended");
        f.Host.Frame();
        // One frame into the route again: back beside P0, eight units from where it was.
        Assert.True(Vector2.Distance(Long[0], Flat(follower)) < 0.5f, $"at {Flat(follower)} after starting over");
        Assert.Equal(0, follower.routeToGo);
    }

    [Fact]
    public void While_the_player_aims_it_runs_at_a_tenth()
    {
        using var f = new GameFixture();
        var follower = Follower(f, 0.5f, Route(f, "r", Long));
        f.Runtime.Time.TimeScale = 0.1f;
        f.Host.Frames(60);
        // 61 steps: the first frame steps twice.
        Assert.Equal(61 * (0.1f / 60f) * 0.5f, follower.tParam, 4);
    }

    [Fact]
    public void A_route_without_four_control_points_stops_the_object_with_one_warning()
    {
        using var f = new GameFixture();
        // Three points, one fewer than a cubic curve needs.
        var follower = Follower(f, 0.5f, Route(f, "r", Short[..3]));
        // A spot away from the curve, so a single step along it would show.
        follower.Transform.Position = new Vector3(3f, 3f, 0f);
        f.Host.Frames(30);
        Assert.Equal(new Vector3(3f, 3f, 0f), follower.Transform.Position);
        // Thirty frames have run by now, so Single also proves that the warning is not repeated
        // per frame.
        Assert.Contains("Platform_Route", Assert.Single(f.ErrorsAndWarnings));
    }

    [Fact]
    public void The_curve_runs_from_the_first_control_point_to_the_last_weighting_the_handles_in_between()
    {
        Vector2 p0 = new(0, 0), p1 = new(0, 8), p2 = new(8, 8), p3 = new(8, 0);
        Assert.Equal(p0, RouteFollow.Bezier(p0, p1, p2, p3, 0f));
        Assert.Equal(p3, RouteFollow.Bezier(p0, p1, p2, p3, 1f));
        // At the middle the weights are 1, 3, 3 and 1 eighths, which gives (4, 6) here. These
        // values are exact in a float, so no tolerance is needed.
        Assert.Equal((p0 + 3 * p1 + 3 * p2 + p3) / 8f, RouteFollow.Bezier(p0, p1, p2, p3, 0.5f));
    }

    [Fact]
    public void The_designers_trace_marks_the_curve_every_twentieth_and_draws_both_handles()
    {
        using var f = new GameFixture();
        var route = Route(f, "r", Long);
        RouteSmoothAnimationCure trace = null!;
        f.Runtime.Assemble(() =>
        {
            trace = route.AddBehaviour<RouteSmoothAnimationCure>();
            trace.controlpoints = route.Children.Select(c => c.Transform).ToArray();
        });
        var spheres = new List<(Vector3 At, float Radius)>();
        var lines = new List<(Vector3, Vector3)>();
        // DrawGizmos draws through the two callbacks it is given, so the lists record the marks
        // and lines in drawing order.
        trace.DrawGizmos((at, r) => spheres.Add((at, r)), (a, b) => lines.Add((a, b)));

        // Steps of 0.05 give 20 marks up to t = 0.95; one at t = 1 may follow or not.
        Assert.InRange(spheres.Count, 20, 21);
        Assert.All(spheres, s => Assert.Equal(0.25f, s.Radius));
        Assert.Equal(new Vector3(Long[0], 0f), spheres[0].At);
        for (var i = 0; i < spheres.Count; i++)
        {
            var b = RouteFollow.Bezier(Long[0], Long[1], Long[2], Long[3], i * 0.05f);
            Assert.True(Vector2.Distance(b, new Vector2(spheres[i].At.X, spheres[i].At.Y)) < 1e-3f);
        }
        Assert.Equal([(new Vector3(Long[0], 0), new Vector3(Long[1], 0)), (new Vector3(Long[2], 0), new Vector3(Long[3], 0))], lines);

        // With only three control points there is no curve to mark.
        trace.controlpoints = trace.controlpoints[..3];
        spheres.Clear();
        trace.DrawGizmos((at, r) => spheres.Add((at, r)), (a, b) => lines.Add((a, b)));
        Assert.Empty(spheres);
    }

    private static Vector2 Flat(RouteFollow follower) => new(follower.Transform.Position.X, follower.Transform.Position.Y);
}
