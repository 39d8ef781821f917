/*
 * Checks how the aiming arrow is laid out and coloured for a given pull. Both tests get a fully
 * built ball from Arrow, call the arrow's methods directly and read its fields and sprites, so no
 * input is simulated.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Ball;

public sealed class BallArrowTests
{
    /// <summary>
    /// Builds the ball inside Assemble and runs one frame before handing the arrow over. The caller
    /// receives the fixture too and must dispose of it.
    /// </summary>
    private static (GameFixture Fixture, BallArrow Arrow) Arrow()
    {
        var f = new GameFixture();
        BallArrow arrow = null!;
        f.Runtime.Assemble(() =>
        {
            var effects = LevelBall.BuildEffects(f.Runtime);
            arrow = LevelBall.Build(f.Runtime, Vector3.Zero, effects).Control.arrow!;
        });
        f.Host.Frame();
        return (f, arrow);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(2.5f)]
    public void The_shaft_starts_at_the_balls_edge_and_the_head_rides_at_its_end(float scale)
    {
        var (f, arrow) = Arrow();
        using var _ = f;
        arrow.AimArrow(90f, scale);
        var shaft = arrow.arrowSprite!.Transform;
        Assert.Equal(arrow.shaftStart, shaft.LocalPosition.X, 4);
        Assert.True(arrow.shaftStart > LevelBall.Radius && arrow.shaftStart < LevelBall.Radius + 0.3f);
        Assert.Equal(scale, shaft.LocalScale.X, 4);
        // The shaft stretches from its start, so its end lies at shaftStart plus shaftLength times
        // scale. The head moves there but keeps its own size.
        Assert.Equal(arrow.shaftStart + arrow.shaftLength * scale, arrow.arrowHead!.Transform.LocalPosition.X, 4);
        Assert.Equal(Vector3.One, arrow.arrowHead.Transform.LocalScale);
        // Turned straight up: the head stands above the ball.
        Assert.True(arrow.arrowHead.Transform.Position.Y > arrow.Transform.Position.Y);
        arrow.DisableIt();
        Assert.False(arrow.arrowSprite.ActiveSelf);
        Assert.False(arrow.arrowHead.ActiveSelf);
    }

    [Fact]
    public void The_colour_warms_with_the_pull()
    {
        var (f, arrow) = Arrow();
        using var _ = f;
        Assert.Equal(arrow.weakColor, arrow.PowerColor(0f));
        Assert.Equal(arrow.midColor, arrow.PowerColor(arrow.fullScale / 2f));
        Assert.Equal(arrow.strongColor, arrow.PowerColor(arrow.fullScale));
        // A pull beyond fullScale stays at the strongest colour.
        Assert.Equal(arrow.strongColor, arrow.PowerColor(arrow.fullScale * 3f));
        arrow.AimArrow(0f, arrow.fullScale);
        // Alpha is set to 0 on both sides, so only red, green and blue are compared.
        Assert.Equal(arrow.strongColor.WithAlpha(0f), arrow.arrowHead!.GetBehaviour<SpriteRenderer>()!.color.WithAlpha(0f));
    }
}
