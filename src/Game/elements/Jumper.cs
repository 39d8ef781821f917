using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Elements;

/// <summary>
/// A jump pad. The ball's contact handler asks it for the throw direction: from
/// the ball straight at <see cref="nextPlatformForJump"/> when there is a target,
/// else along <see cref="jumpVector"/> as the template placed it. After a throw
/// the pad is disarmed for one second of game time, so it can't throw the same
/// ball twice; it counts for the combo only the first time.
/// </summary>
public sealed class Jumper : Platform
{
    /// <summary>Armed: the contact handler throws the ball only while this is true.</summary>
    public bool canJump = true;

    /// <summary>The jump-vector object; its up axis is the throw direction.</summary>
    public Transform? jumpVector;

    public ParticleSystem? hitParticle;

    /// <summary>An extra collider of the pad, on only between half a second after a throw and the re-arming.</summary>
    public BoxCollider2D? collider;

    /// <summary>The throw target; may be empty.</summary>
    public Transform? nextPlatformForJump;

    /// <summary>Game seconds a pad stays disarmed after a throw.</summary>
    public const float RearmSeconds = 1f;

    /// <summary>Real seconds after a throw before the extra collider comes on.</summary>
    public const float ColliderDelaySeconds = 0.5f;

    protected override void Start()
    {
        if (collider is not null) collider.Enabled = false;
    }

    public void PlayParticle() => hitParticle?.Play();

    /// <summary>Turns the jump vector so its up axis points from the ball at the target, if there is one.</summary>
    public Transform? CalculateJumpVector(Transform ballPosition)
    {
        if (nextPlatformForJump is null || jumpVector is null) return jumpVector;
        var target = nextPlatformForJump.Position;
        var ball = ballPosition.Position;
        var d = new Vector2(target.X - ball.X, target.Y - ball.Y);
        // A ball sitting on its target has no direction; the template's vector stands.
        if (d.LengthSquared() < 1e-10f) return jumpVector;
        d = Vector2.Normalize(d);
        // Up axis along d, turned in the plane, so the marker stays flat like the rest of the level.
        var degrees = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        jumpVector.Rotation = Rotations.AboutZ(degrees);
        return jumpVector;
    }

    public void TurnItOff()
    {
        canJump = false;
        StartRoutine(TurnOnCanJump());
        StartRoutine(TurnOnCollider());
    }

    private IEnumerator TurnOnCanJump()
    {
        yield return Wait.Seconds(RearmSeconds); // game time: ten times longer while aiming
        canJump = true;
        if (collider is not null) collider.Enabled = false;
    }

    private IEnumerator TurnOnCollider()
    {
        yield return Wait.RealSeconds(ColliderDelaySeconds); // real time, whatever the time scale
        if (collider is not null) collider.Enabled = true;
    }
}
