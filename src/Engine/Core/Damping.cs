using System.Numerics;

namespace Slingsong.Engine;

/// <summary>
/// Critically damped smoothing: a value pulled towards a target as by a spring
/// that is damped just enough never to swing back past it. The caller keeps the
/// velocity from one call to the next, so a chase that changes target or
/// smoothing time mid-way stays smooth.
/// </summary>
public static class Damping
{
    // Below this a smoothing time would make the spring's rate overflow; it means "as fast as possible".
    private const float MinSmoothTime = 1e-4f;

    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> over one step of
    /// <paramref name="deltaTime"/> seconds; the target is reached in about <paramref name="smoothTime"/>
    /// seconds. <paramref name="velocity"/> (units per second) is read and updated. The move of one call
    /// is limited so that the speed towards the target never exceeds <paramref name="maxSpeed"/>
    /// (<see cref="float.PositiveInfinity"/> for no limit). The result never passes the target: a step that
    /// would overshoot ends on it, at rest.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        // The spring's natural frequency: with omega = 2 / T the remaining distance falls to about 40% after T.
        var omega = 2f / smoothTime;

        var offset = current - target;
        var maxOffset = maxSpeed * smoothTime;
        // A far target is chased as if it were only as far as the top speed covers in one smoothing time.
        if (float.IsFinite(maxOffset) && offset.LengthSquared() > maxOffset * maxOffset)
            offset = Vector2.Normalize(offset) * maxOffset;
        var chased = current - offset;

        // The exact step of x'' = -2 omega x' - omega^2 x from (offset, velocity) over deltaTime.
        var decay = MathF.Exp(-omega * deltaTime);
        var drift = (velocity + omega * offset) * deltaTime;
        var nextOffset = (offset + drift) * decay;
        velocity = (velocity - omega * drift) * decay;

        var result = chased + nextOffset;
        // Past the target on the far side from where this step started: stop on it.
        if (Vector2.Dot(target - current, result - target) > 0f)
        {
            velocity = Vector2.Zero;
            return target;
        }
        return result;
    }
}
