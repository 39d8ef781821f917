/*
 * Checks how MovablePlatform slides sideways: a first leg from where it stands to one turning
 * point, then back and forth between the two, each leg eased by a sine. Make builds the platform
 * inside Runtime.Assemble; the tests then step the host frame by frame and compare the position
 * with InOutSine. Leg time and first direction are drawn per platform, so the expected positions
 * are worked out from values read back after frames have run.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Physics;
using Slingsong.Game.Elements;
using Slingsong.Game.Tests.Feedback;

namespace Slingsong.Game.Tests.Elements;

public sealed class MovablePlatformTests
{
    /// <summary>Where the platform turns: two units inside each edge of the 11.25-unit-wide view.</summary>
    private const float Turn = ViewRig.HalfWidth - 2f;

    private static MovablePlatform Make(GameFixture f, float x = 0f, float y = 4f, bool body = false)
    {
        // Filled in by the callback, so Make relies on Assemble running it before it returns.
        MovablePlatform platform = null!;
        f.Runtime.Assemble(() =>
        {
            ViewRig.MainCamera(f);
            var o = f.Runtime.CreateObject("Platform_Move");
            o.Transform.Position = new Vector3(x, y, 0f);
            if (body) o.AddBehaviour<Rigidbody2D>().bodyType = BodyKind.Kinematic;
            if (body) o.AddBehaviour<BoxCollider2D>().size = new Vector2(2f, 0.36f);
            platform = o.AddBehaviour<MovablePlatform>();
        });
        return platform;
    }

    /// <summary>
    /// Eases from 0 to 1, slow at both ends: t = 0.25 gives (1 - 0.707) / 2 = 0.146, t = 0.5 gives
    /// 0.5 and t = 1 gives 1.
    /// </summary>
    private static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    [Fact]
    public void Every_platform_draws_its_own_leg_time_and_first_direction()
    {
        var speeds = new List<float>();
        var directions = new HashSet<float>();
        for (var seed = 1; seed <= 40; seed++)
        {
            using var f = new GameFixture(seed: seed);
            var p = Make(f);
            f.Host.Frames(2);
            Assert.Equal(ViewRig.HalfWidth, p.cameraX, 4);
            speeds.Add(p.speed);
            // Sign is 0 for a platform that has not moved, which would put a third value in the
            // set and fail the comparison at the end.
            directions.Add(MathF.Sign(p.Transform.Position.X));
        }
        Assert.All(speeds, s => Assert.InRange(s, 2.6f, 4.0f));
        Assert.True(speeds.Distinct().Count() > 30, "the leg time is drawn anew per platform");
        Assert.Equal(new HashSet<float> { -1f, 1f }, directions);
    }

    [Fact]
    public void It_swings_between_the_two_turning_points_each_leg_taking_the_drawn_time_and_easing_in_and_out()
    {
        using var f = new GameFixture();
        var p = Make(f);
        f.Host.Frame();
        var first = MathF.Sign(p.Transform.Position.X);
        // speed holds the seconds one leg takes, not units per second: 3 s gives 180 frames.
        var legFrames = (int)MathF.Round(p.speed * 60f);

        // Frame 1 has moved the tween by one frame already.
        var halfway = legFrames / 2 - 1;
        f.Host.Frames(halfway);
        // With 180 frames to a leg, halfway is 89, so 90 frames have run and t = 90 / 60 / 3 =
        // 0.5, half of Turn from the centre.
        var t = (halfway + 1) / 60f / p.speed;
        Assert.Equal(first * Turn * InOutSine(t), p.Transform.Position.X, 3);

        // Ends one frame past the turn. The easing is almost flat there, so two decimals still
        // match.
        f.Host.Frames(legFrames - halfway);
        Assert.Equal(first * Turn, p.Transform.Position.X, 2);

        // The second leg covers twice Turn in the time the first took for one, so its middle lies
        // at x = 0.
        f.Host.Frames(legFrames / 2);
        // Within about two frames of travel at full speed.
        Assert.InRange(p.Transform.Position.X, -0.12f, 0.12f);
        f.Host.Frames(legFrames - legFrames / 2 + 1);
        Assert.Equal(-first * Turn, p.Transform.Position.X, 2);
        Assert.Equal(new Vector2(4f, 0f), new Vector2(p.Transform.Position.Y, p.Transform.Position.Z));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void While_the_player_aims_it_slides_at_a_tenth_and_paused_it_stands(float timeScale)
    {
        using var f = new GameFixture();
        var p = Make(f);
        f.Runtime.Time.TimeScale = timeScale;
        f.Host.Frames(60);
        // Sixty frames are one real second. At a scale of 0.1 and a 3 s leg, t = 0.033 and the
        // platform has moved only about 0.01 units; at 0 it must not have moved.
        var expected = Turn * InOutSine(60 / 60f * timeScale / p.speed);
        Assert.Equal(expected, MathF.Abs(p.Transform.Position.X), 4);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(-9f)]
    public void Spawned_outside_the_band_it_first_slides_into_it_and_stays_there(float x)
    {
        using var f = new GameFixture();
        // Both start points lie beyond Turn, which is 11.25 / 2 - 2 = 3.625, one on each side.
        var p = Make(f, x);
        f.Host.Frame();
        // The way in takes one ordinary leg time, however far out the platform begins.
        f.Host.RunRealSeconds(p.speed);
        Assert.Equal(Turn, MathF.Abs(p.Transform.Position.X), 2);
        // 480 frames are eight seconds, two full legs even at the longest leg time of 4 s.
        for (var i = 0; i < 2 * 60 * 4; i++)
        {
            f.Host.Frame();
            Assert.InRange(p.Transform.Position.X, -Turn - 1e-3f, Turn + 1e-3f);
        }
    }

    [Fact]
    public void Leg_after_leg_the_slide_makes_no_garbage_and_ends_with_its_platform()
    {
        using var f = new GameFixture();
        var p = Make(f);
        // These frames keep start-up allocations out of the count below.
        f.Host.Frames(10);
        var legFrames = (int)MathF.Round(p.speed * 60f);

        // Several turns, each of which once started a new tween.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4 * legFrames; i++) f.Runtime.RunFrame(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        p.SceneObject.Destroy();
        f.Host.Frames(2);
        Assert.Equal(0, f.Runtime.Tweens.Count);
        Assert.Empty(f.ErrorsAndWarnings);
    }

    [Fact]
    public void A_kinematic_platform_follows_the_slide_and_carries_a_ball_lying_on_it()
    {
        using var f = new GameFixture();
        var p = Make(f, body: true);
        SceneObject ball = null!;
        f.Runtime.Assemble(() =>
        {
            ball = f.Runtime.CreateObject("ball");
            // Platform centre, half its height and the ball's radius: at 4.53 the ball starts just
            // touching the top, with no drop.
            ball.Transform.Position = new Vector3(0f, 4f + 0.18f + 0.35f, 0f);
            // Not rolling, so friction alone decides how well it is carried.
            ball.AddBehaviour<Rigidbody2D>().fixedRotation = true;
            ball.AddBehaviour<CircleCollider2D>().radius = 0.35f;
        });
        f.Host.Frame();
        var legFrames = (int)MathF.Round(p.speed * 60f);
        f.Host.Frames(legFrames / 2);

        var platformX = p.Transform.Position.X;
        // Half a leg in, the platform is about 1.8 units out, so the ball must have come at least
        // 1.27 or so.
        Assert.True(MathF.Abs(platformX) > 1f);
        Assert.Equal(MathF.Sign(platformX), MathF.Sign(ball.Transform.Position.X));
        Assert.True(MathF.Abs(ball.Transform.Position.X) > 0.7f * MathF.Abs(platformX), $"ball at {ball.Transform.Position.X}, platform at {platformX}");
        Assert.True(ball.Transform.Position.Y > 4f, "the ball rides on top");

        f.Host.Frames(legFrames - legFrames / 2 + 1);
        Assert.Equal(MathF.Sign(platformX) * Turn, p.Transform.Position.X, 1);
    }
}
