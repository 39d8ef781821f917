using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Effects;

namespace Slingsong.Game.Feedback;

/// <summary>
/// Removes a short-lived effect's object once its effect has surely finished:
/// one cycle plus the longest life a particle can have.
/// </summary>
public sealed class ParticleAutoKill : Behaviour
{
    protected override void Start()
    {
        var effect = GetBehaviour<ParticleSystem>();
        if (effect is null)
        {
            Runtime.Log.Warning($"ParticleAutoKill on '{Name}': the object has no particle effect, so it is not removed");
            return;
        }
        StartRoutine(DestroyAfter(effect.duration + effect.startLifetime.Max));
    }

    private IEnumerator DestroyAfter(float seconds)
    {
        // Game time, as the effect itself runs: slow motion keeps it on screen longer.
        yield return Wait.Seconds(seconds);
        SceneObject.Destroy();
    }
}
