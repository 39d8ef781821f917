/*
 * Pins the feel of the launch in two ways: by playing real drags through a BallRig and measuring
 * the climb, and by working out the same full-power throw from the tuning constants.
 */
using System.Numerics;
using Slingsong.Game.Ball;

namespace Slingsong.Game.Tests.Ball;

public sealed class BallTuningTests
{
    [Theory]
    // drag in pixels, expected climb above the start (world units): full power clears the largest row gap (10) with room
    [InlineData(150f, 14.8f, 15.4f)]
    [InlineData(90f, 5.2f, 5.7f)]
    [InlineData(30f, 0.45f, 0.75f)]
    public void A_straight_drag_from_rest_climbs_as_tuned(float drag, float min, float max)
    {
        using var rig = new BallRig(at: new Vector2(0f, 0.6f));
        rig.Platform(top: 0f);
        Assert.True(rig.Host.RunUntil(() => rig.Handler.canMove, 120));
        // Half a second of rest, so the climb is measured from a settled ball.
        rig.Host.Frames(30);
        var start = rig.Position.Y;

        var press = new Vector2(270f, 500f);
        rig.Host.Drag(press, press - new Vector2(0f, drag), steps: 5);
        var top = start;
        // The climb ends when the ball starts to fall; 300 frames, five seconds, is the upper
        // limit. The highest point is kept as it goes.
        for (var i = 0; i < 300 && rig.Body.velocity.Y >= 0f; i++)
        {
            rig.Host.Frame();
            top = MathF.Max(top, rig.Position.Y);
        }

        Assert.InRange(top - start, min, max);
    }

    [Fact]
    public void The_numbers_give_a_full_power_launch_of_about_24_7_units_per_second()
    {
        var speed = 150f * BallControl.ForcePerPower * 0.004f / BallTuning.Mass;
        Assert.Equal(24.706f, speed, 1e-2f);
        // Height from speed is v² / 2g. The sign is turned because gravity's Y is negative, and
        // 24.7² is about 610.
        var rise = speed * speed / (2f * -BallTuning.WorldGravity.Y * BallTuning.GravityScale);
        Assert.InRange(rise, 14f, 16f);
    }
}
