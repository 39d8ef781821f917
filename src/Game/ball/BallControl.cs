using Slingsong.Engine;

namespace Slingsong.Game.Ball;

/// <summary>
/// The ball's launch controller. While disabled it ignores every touch, which
/// is how the home and pause screens keep a drag from launching the ball.
/// </summary>
public sealed class BallControl : Behaviour
{
    /// <summary>Puts the ball back at its last safe place after a revive.</summary>
    public void Revive()
    {
        Enabled = true;
        SceneObject.SetActive(true);
    }
}
