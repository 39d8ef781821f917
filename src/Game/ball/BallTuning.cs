using System.Numerics;

namespace Slingsong.Game.Ball;

/// <summary>
/// The ball's physics for the level scene. A launch leaves at
/// power × 7 × 0.004 s ÷ mass, so a full 150 px drag gives 4.2 ÷ 0.17 ≈ 24.7 units/s;
/// rising, only the body's own gravity (25 × 0.8 = 20 units/s²) slows it, so it
/// climbs about 15 units, well over the largest gap between rows (10). A 30 px
/// drag climbs about 0.6 units. Falling adds twice the world gravity on top
/// (<see cref="BallControl.FallFaster"/>), so the drop is quick.
/// </summary>
public static class BallTuning
{
    /// <summary>World gravity, units per second squared.</summary>
    public static readonly Vector2 WorldGravity = new(0f, -25f);

    /// <summary>The ball's mass in kilograms.</summary>
    public const float Mass = 0.17f;

    /// <summary>The ball's gravity scale; the value a super note restores, so the ball feels the same after one.</summary>
    public const float GravityScale = 0.8f;
}
