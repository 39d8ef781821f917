using System.Collections;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Elements;

/// <summary>
/// The hammer platform. The first strike plays the hammer, shows the strike
/// effect and switches the platform's box collider off; it breaks apart
/// <see cref="destroyAfter"/> real seconds later and is removed after its break effect.
/// Later strikes do nothing here (the ball's side still acts).
/// </summary>
public sealed class HammerGround : Platform
{
    /// <summary>Real seconds between the strike and the break.</summary>
    public float destroyAfter = 0.5f;

    public SpriteRenderer? sprite;
    public SceneObject? primaryParticle;
    public SceneObject? onCollideParticle;
    public SceneObject? hammerParticle;

    private bool collided;

    /// <summary>Game seconds the break effect plays before the platform is removed.</summary>
    public const float RemoveAfterBreakSeconds = 2f;

    public bool Struck => collided;

    public void Collided()
    {
        if (collided) return;
        PianoManager.Instance?.PLayHammer();
        collided = true;
        hammerParticle?.SetActive(true);
        var box = GetBehaviour<BoxCollider2D>();
        if (box is not null) box.Enabled = false;
        StartRoutine(DestroyPlatform());
    }

    private IEnumerator DestroyPlatform()
    {
        yield return Wait.RealSeconds(destroyAfter); // real time: breaks on time even while the player aims
        if (sprite is not null) sprite.Enabled = false;
        primaryParticle?.SetActive(false);
        onCollideParticle?.SetActive(true);
        yield return Wait.Seconds(RemoveAfterBreakSeconds); // game time, like a delayed destroy
        SceneObject.Destroy();
    }
}
