using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Effects;

namespace Slingsong.Game.Elements;

/// <summary>
/// The super-note pickup's own side of being taken: the idle effect stops, a
/// burst shows and the picture fades. The object stays in the scene, invisible.
/// </summary>
public sealed class SuperNote : Behaviour
{
    public SpriteRenderer? skin;
    public ParticleSystem? primaryParticle;

    /// <summary>The burst, on an object hidden until the pickup is taken.</summary>
    public ParticleSystem? onCollideParticle;

    /// <summary>Real seconds before the picture starts to fade, and game seconds the fade takes.</summary>
    public const float FadeDelaySeconds = 1f;

    public const float FadeSeconds = 0.3f;

    public void Collided()
    {
        var box = GetBehaviour<BoxCollider2D>();
        if (box is not null) box.Enabled = true;
        StartRoutine(ClearSkin());
        primaryParticle?.Stop(withChildren: true);
        onCollideParticle?.SceneObject.SetActive(true);
    }

    private IEnumerator ClearSkin()
    {
        yield return Wait.RealSeconds(FadeDelaySeconds); // real time: whatever the time scale
        if (skin is null) yield break;
        var renderer = skin;
        // The fade itself runs in game time (the tween's default clock).
        Runtime.Tweens.Color(() => renderer.color, c => renderer.color = c, renderer.color.WithAlpha(0f), FadeSeconds, renderer.SceneObject);
    }
}
