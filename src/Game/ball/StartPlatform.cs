using System.Collections;
using Slingsong.Engine;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Ball;

/// <summary>
/// The platform at the bottom of the column. Later landings raise a puff of
/// dust (at most once per 2.5 s of real time); the first time the ball leaves
/// it, the skin shop's button goes away.
/// </summary>
public sealed class StartPlatform : Behaviour
{
    public SceneObject? hitGrounfParticle;
    public SceneObject? skinButton;
    public bool canShowGroundHitParticle = true;
    public bool firstTimePassed;

    /// <summary>Real seconds between two dust puffs.</summary>
    public const float DustCooldown = 2.5f;

    // The puff's copy, played again at the next landing.
    private EffectCopies? _dust;

    protected override void OnCloned() => _dust = null;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.Tag == "ball" && canShowGroundHitParticle && firstTimePassed && hitGrounfParticle is not null)
        {
            (_dust ??= new()).Play(Runtime, hitGrounfParticle, collision.gameObject.Transform.Position, hitGrounfParticle.Transform.Rotation);
            canShowGroundHitParticle = false;
            StartRoutine(TurnOnCanShowParticle());
        }
        firstTimePassed = true;
    }

    protected override void OnCollisionExit(Collision collision) => skinButton?.SetActive(false);

    private IEnumerator TurnOnCanShowParticle()
    {
        yield return Wait.RealSeconds(DustCooldown);
        canShowGroundHitParticle = true;
    }
}
