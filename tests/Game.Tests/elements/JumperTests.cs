/*
 * Checks how a jumper pad aims its throw and how it disarms and re-arms afterwards. The aiming
 * tests call CalculateJumpVector on a pad far from the ball, so no contact interferes, and look at
 * the pad's jumpVector. The timing test calls TurnItOff directly and follows canJump and the extra
 * collider on the real clock. Only the last test puts the pad on the ball and lets a contact cause
 * the throw.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Elements;
using Slingsong.Game.Tests.Ball;

namespace Slingsong.Game.Tests.Elements;

public sealed class JumperTests
{
    /// <summary>
    /// The up axis is the unit vector from ball to target; where the pad stands plays no part. From
    /// (0, 0) to (3, 4) the distance is 5, which gives (0.6, 0.8); from (6, 8) the same target lies
    /// at (−3, −4), which gives (−0.6, −0.8).
    /// </summary>
    [Theory]
    // ball position, target, expected up axis
    [InlineData(0f, 0f, 3f, 4f, 0.6f, 0.8f)]
    [InlineData(3f, 0f, 3f, 4f, 0f, 1f)]
    [InlineData(6f, 8f, 3f, 4f, -0.6f, -0.8f)]
    public void The_jump_vector_points_from_the_ball_at_the_target(float bx, float by, float tx, float ty, float ux, float uy)
    {
        using var rig = new BallRig(gravity: false);
        var pad = rig.Pad("jumper", new Vector2(-20f, 0f), vectorDegrees: 45f, target: new Vector2(tx, ty));
        rig.MoveBall(new Vector2(bx, by));

        var vector = pad.CalculateJumpVector(rig.Ball.Transform)!;
        // The pad turns its own vector and returns it, so callers do not get a separate copy.
        Assert.Same(pad.jumpVector, vector);
        Assert.Equal(ux, vector.Up.X, 1e-5f);
        Assert.Equal(uy, vector.Up.Y, 1e-5f);
        Assert.Equal(0f, vector.Up.Z, 1e-5f);
    }

    [Fact]
    public void Without_a_target_the_template_vector_stands()
    {
        using var rig = new BallRig(gravity: false);
        var pad = rig.Pad("jumper", new Vector2(-20f, 0f), vectorDegrees: -30f);
        var before = pad.jumpVector!.Rotation;
        pad.CalculateJumpVector(rig.Ball.Transform);
        Assert.Equal(before, pad.jumpVector.Rotation);
    }

    [Fact]
    public void A_ball_on_its_target_keeps_the_template_vector()
    {
        using var rig = new BallRig(gravity: false);
        // Ball and target coincide, so there is no direction to normalize. The 20 degree tilt
        // makes a vector reset to upright show up as a change.
        var pad = rig.Pad("jumper", new Vector2(-20f, 0f), vectorDegrees: 20f, target: Vector2.Zero);
        var before = pad.jumpVector!.Rotation;
        pad.CalculateJumpVector(rig.Ball.Transform);
        Assert.Equal(before, pad.jumpVector.Rotation);
    }

    /// <summary>
    /// The collider follows the real clock and the re-arming the game clock: at a scale of 0.1 the
    /// collider still comes on at 0.5 real seconds, while one game second takes 10.
    /// </summary>
    [Theory]
    // time scale while disarmed, real seconds to re-arm
    [InlineData(1f, 1.0)]
    [InlineData(0.1f, 10.0)]
    public void After_a_throw_the_extra_collider_comes_on_at_half_a_real_second_and_the_pad_rearms_after_a_game_second(float timeScale, double rearm)
    {
        using var rig = new BallRig(gravity: false);
        var pad = rig.Pad("jumper", new Vector2(-20f, 0f));
        rig.Host.Frame();
        Assert.False(pad.collider!.Enabled);

        rig.R.Time.TimeScale = timeScale;
        var t0 = rig.R.Time.RealTime;
        pad.TurnItOff();
        Assert.False(pad.canJump);

        rig.RunUntilReal(t0 + 0.45);
        Assert.False(pad.collider.Enabled);
        rig.RunUntilReal(t0 + 0.55);
        Assert.True(pad.collider.Enabled);
        Assert.False(pad.canJump);
        rig.RunUntilReal(t0 + rearm - 0.05);
        Assert.False(pad.canJump);
        rig.RunUntilReal(t0 + rearm + 0.05);
        Assert.True(pad.canJump);
        // The extra collider is on only for the rest of the disarmed time and goes off again when
        // the pad re-arms.
        Assert.False(pad.collider.Enabled);
    }

    [Fact]
    public void A_throw_plays_the_pads_effect()
    {
        using var rig = new BallRig(gravity: false);
        var pad = rig.Pad("jumper", Vector2.Zero);
        // The pad lies where the ball is, so contact alone sets off the throw; canJump turning
        // false is the sign that it happened.
        Assert.True(rig.Host.RunUntil(() => !pad.canJump, 10));
        Assert.True(pad.hitParticle!.isPlaying);
    }
}
