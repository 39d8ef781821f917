using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;

namespace Slingsong.Game.Feedback;

/// <summary>
/// The copies a behaviour spawns of its one-shot effects: a launch's sparks, a landing's blip, a pickup's
/// burst. A copy that has finished hides itself instead of going, and the next time its effect is wanted
/// it is moved there and played again, so after the first few of each kind an event spawns nothing. A
/// copy still flying is left to finish; the effect is then copied once more.
/// </summary>
public sealed class EffectCopies
{
    private readonly List<Copy> _copies = new();

    private readonly record struct Copy(SceneObject Template, SceneObject Object, ParticleSystem Effect);

    /// <summary>How many copies are kept, flying or waiting.</summary>
    internal int Count => _copies.Count;

    /// <summary>Plays <paramref name="template"/>'s effect at a world position and rotation, in a finished
    /// copy where there is one. A template without a particle effect is spawned as it is, every time.</summary>
    public void Play(Runtime runtime, SceneObject template, Vector3 position, Quaternion rotation)
    {
        for (var i = _copies.Count - 1; i >= 0; i--)
        {
            var c = _copies[i];
            if (!c.Object.IsAlive)
            {
                // Gone with its scene, or removed by someone else.
                _copies.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(c.Template, template) || c.Object.ActiveSelf) continue;
            c.Object.Transform.Position = position;
            c.Object.Transform.Rotation = rotation;
            c.Object.SetActive(true);
            c.Effect.Play();
            return;
        }
        var copy = runtime.Spawn(template, position, rotation);
        if (copy.GetBehaviour<ParticleSystem>() is not { } effect) return;
        // Kept for the next time: it hides when done, and its own timer must not remove it.
        effect.stopAction = ParticleStopAction.Disable;
        if (copy.GetBehaviour<ParticleAutoKill>() is { } kill) kill.Enabled = false;
        effect.Play();
        _copies.Add(new Copy(template, copy, effect));
    }
}
