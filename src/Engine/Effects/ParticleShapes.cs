/*
 * Turns a shape setting into a random start position and a unit flight direction for one particle.
 * EmitOne calls it for each new particle, then scales the direction by the speed and, in world
 * space, carries both results into the world.
 */
using System.Numerics;

namespace Slingsong.Engine.Effects;

/// <summary>Where a new particle starts and which way it flies, in the system's own space.</summary>
internal static class ParticleShapes
{
    private const float Degrees = MathF.PI / 180f;

    public static void Sample(ParticleShape shape, float radius, Vector2 boxSize, float coneAngle, SharedRandom random,
        out Vector2 position, out Vector2 direction)
    {
        switch (shape)
        {
            case ParticleShape.Circle:
            {
                // The same direction places the particle and sends it off, so it flies outward; a
                // second draw of 0.25 puts it at half the radius, inside which a quarter of the
                // disc's area lies.
                var angle = random.Value * MathF.Tau;
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // The square root spreads them evenly over the disc instead of crowding the centre.
                position = direction * (radius * MathF.Sqrt(random.Value));
                return;
            }
            case ParticleShape.Box:
                position = new Vector2((random.Value - 0.5f) * boxSize.X, (random.Value - 0.5f) * boxSize.Y);
                direction = Vector2.UnitY;
                return;
            case ParticleShape.Cone:
            {
                var spread = random.Range(-coneAngle, coneAngle) * Degrees;
                // Zero spread gives (0, 1), straight up; a positive one leans left, so 90 degrees
                // gives (-1, 0).
                direction = new Vector2(-MathF.Sin(spread), MathF.Cos(spread));
                position = new Vector2(random.Range(-radius, radius), 0f);
                return;
            }
            // Takes Point and any value without a case.
            default:
            {
                var angle = random.Value * MathF.Tau;
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                position = Vector2.Zero;
                return;
            }
        }
    }
}
