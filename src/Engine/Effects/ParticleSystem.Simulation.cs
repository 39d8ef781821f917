/*
 * Moves the particles forward and decides when new ones appear. Simulate first calls Age, then
 * RunCycle while the system emits, so a new particle is not aged in the step that made it; Finish
 * follows once emission has ended and no particle is left. Live particles fill the first _count
 * slots of _particles, in no fixed order. Bursts and the steady rate both end in EmitOne, which
 * enforces the cap.
 */
using System.Numerics;

namespace Slingsong.Engine.Effects;

/// <summary>The simulation half of <see cref="ParticleSystem"/>: cycles, emission, ageing and the stop action.</summary>
public sealed partial class ParticleSystem
{
    private void PlaySelf()
    {
        if (_emitting) return;
        // Storage must be ready before BeginCycle, which may emit at once.
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _awaitingFinish = true;
        _cycleTime = 0f;
        _emitDebt = 0;
        // Forgets where the last run ended, so the first step does not spread particles from there
        // to here.
        _hasLastOrigin = false;
        BeginCycle();
    }

    /// <summary>
    /// Leaves _awaitingFinish set, so the stop action still runs once the last particle is gone.
    /// </summary>
    private void StopSelf(bool clear)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
    }

    private void Age(float dt)
    {
        var gravity = Runtime.Physics.Gravity * (gravityModifier * dt);
        if (gravityModifier != 0f && simulationSpace == SimulationSpace.Local)
        {
            // Local particles turn with the object, so gravity is turned back by its rotation to
            // keep pulling the same way in the world.
            var g = Vector3.Transform(new Vector3(gravity, 0f), Quaternion.Inverse(Transform.Rotation));
            gravity = new Vector2(g.X, g.Y);
        }
        var particles = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for additive quads; a swap keeps removal constant time.
                p = particles[--_count];
                // The slot now holds a particle not yet aged, so i stays where it is.
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void RunCycle(float dt)
    {
        // The minimum keeps a zero duration from looping below without using up any time.
        var length = MathF.Max(duration, MinimumDuration);
        var world = Transform.WorldMatrix;
        var rotation = Transform.Rotation;
        var origin = new Vector2(world.Translation.X, world.Translation.Y);
        var from = _hasLastOrigin ? _lastOrigin : origin;
        _lastOrigin = origin;
        _hasLastOrigin = true;

        var left = dt;
        // Splits the step at cycle ends. With a length of 1, a cycle time of 0.9 and a step of
        // 0.25, the first pass emits for 0.1, and a looping system then emits for 0.15 in the next
        // cycle.
        while (true)
        {
            var end = _cycleTime + left;
            if (end < length)
            {
                FireBursts(_cycleTime, end, world, rotation, origin);
                EmitOverTime(left, world, rotation, from, origin);
                _cycleTime = end;
                return;
            }
            var part = length - _cycleTime;
            FireBursts(_cycleTime, length, world, rotation, origin);
            EmitOverTime(part, world, rotation, from, origin);
            left -= part;
            if (!loop)
            {
                _cycleTime = length;
                _emitting = false;
                return;
            }
            _cycleTime = 0f;
            BeginCycle();
            if (left <= 0f) return;
        }
    }

    /// <summary>Fires the bursts due at the very start of a cycle.</summary>
    private void BeginCycle()
    {
        var any = false;
        for (var i = 0; i < bursts.Length; i++) any |= bursts[i].Time <= 0f;
        if (!any) return;
        var world = Transform.WorldMatrix;
        var rotation = Transform.Rotation;
        var origin = new Vector2(world.Translation.X, world.Translation.Y);
        for (var i = 0; i < bursts.Length; i++)
        {
            if (bursts[i].Time > 0f) continue;
            for (var n = 0; n < bursts[i].Count; n++) EmitOne(world, rotation, origin);
        }
    }

    /// <summary>
    /// Fires bursts later than after and up to and including upTo, so a burst on the border of two
    /// steps fires once. A burst at 0 is left to BeginCycle, and one beyond the cycle length does
    /// not fire.
    /// </summary>
    private void FireBursts(float after, float upTo, in Matrix4x4 world, Quaternion rotation, Vector2 origin)
    {
        for (var i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            if (b.Time <= after || b.Time > upTo) continue;
            for (var n = 0; n < b.Count; n++) EmitOne(world, rotation, origin);
        }
    }

    private void EmitOverTime(float seconds, in Matrix4x4 world, Quaternion rotation, Vector2 from, Vector2 to)
    {
        if (rateOverTime <= 0f || seconds <= 0f) return;
        // Fractions of a particle carry over: at 10 a second and steps of 1/60, each adds about
        // 0.167, so the sixth emits one.
        _emitDebt += (double)rateOverTime * seconds;
        // The small addition keeps rounding from delaying a particle that is due; it can take the
        // debt just below zero, hence the clamp.
        var n = (int)(_emitDebt + 1e-6);
        if (n <= 0) return;
        _emitDebt = Math.Max(0, _emitDebt - n);
        var spread = simulationSpace == SimulationSpace.World && from != to;
        var random = Runtime.Random;
        for (var i = 0; i < n; i++)
        {
            // A moving emitter spreads this frame's particles along the way it travelled, not in one clump.
            var origin = spread ? Vector2.Lerp(from, to, random.Value) : to;
            EmitOne(world, rotation, origin);
        }
    }

    private void EmitOne(in Matrix4x4 world, Quaternion rotation, Vector2 worldOrigin)
    {
        // Both limits count: maxParticles may have been raised since the array was sized, or
        // lowered below its length.
        if (_count >= _particles.Length || _count >= maxParticles) return;
        var random = Runtime.Random;
        ParticleShapes.Sample(shape, radius, boxSize, coneAngle, random, out var position, out var direction);

        var speed = startSpeed.Sample(random);
        if (simulationSpace == SimulationSpace.World)
        {
            var w = Vector3.Transform(new Vector3(position, 0f), world);
            // The matrix already places the particle at the object's present origin; the shift
            // moves it to the chosen point on the path travelled.
            var shift = worldOrigin - new Vector2(world.Translation.X, world.Translation.Y);
            position = new Vector2(w.X, w.Y) + shift;
            // Only the rotation applies here, so the object's scale does not change the speed.
            var d = Vector3.Transform(new Vector3(direction, 0f), rotation);
            direction = new Vector2(d.X, d.Y);
        }

        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = direction * speed;
        p.Age = 0f;
        // Drawing divides age by lifetime, so a lifetime of zero must not get through.
        p.Lifetime = MathF.Max(startLifetime.Sample(random), 1e-4f);
        p.Size = startSize.Sample(random);
        p.Color = startColor;
    }

    private void Finish()
    {
        // Returning with _awaitingFinish still set makes Simulate try again on its next call,
        // until the systems below are done.
        if (stopAction != ParticleStopAction.None && ChildrenAlive()) return;
        _awaitingFinish = false;
        _playing = false;
        var o = SceneObject;
        if (!o.IsAlive) return;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy:
                Runtime.Destroy(o);
                break;
            case ParticleStopAction.Disable:
                o.SetActive(false);
                break;
        }
    }

    /// <summary>Whether a system below this one still has work; the stop action waits for them.</summary>
    private bool ChildrenAlive()
    {
        var family = Family();
        var alive = false;
        for (var i = 0; i < family.Count; i++) alive |= family[i].IsAlive;
        // Emptied after use so the kept list does not hold on to systems that have since gone.
        family.Clear();
        return alive;
    }

    /// <summary>The shown particle systems below this one (not this one), in a list reused call after call.</summary>
    private List<ParticleSystem> Family()
    {
        var family = _family ??= new List<ParticleSystem>();
        family.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++) children[i].GetBehavioursInChildren(family);
        return family;
    }

    /// <summary>
    /// Only grows the array, keeping live particles; a negative cap counts as zero.
    /// </summary>
    private void EnsureCapacity()
    {
        var wanted = Math.Max(0, maxParticles);
        if (_particles.Length >= wanted) return;
        Array.Resize(ref _particles, wanted);
    }
}
