using System.Numerics;

namespace Slingsong.Engine.Physics;

/// <summary>
/// One touching pair of colliders as seen after a step. A is the collider that was created first.
/// </summary>
/// <param name="Phase">Begin, Stay or End.</param>
/// <param name="IsTrigger">Either collider is a trigger: the pair overlaps but nothing pushed.</param>
/// <param name="Normal">Unit contact normal in world space pointing from A to B; zero for triggers.</param>
/// <param name="Point">World point of the contact (the mean of the manifold points); for triggers the midpoint of the two bodies' centres of mass.</param>
/// <param name="RelativeVelocity">
/// Velocity of A's point minus velocity of B's point at <paramref name="Point"/>, in units per second.
/// For a solid Begin it is taken before the solver ran, so it is the speed of impact; otherwise after the step.
/// An End repeats the last values the pair had while it touched.
/// </param>
public readonly record struct ContactEvent(
    ContactPhase Phase,
    bool IsTrigger,
    PhysicsCollider A,
    PhysicsCollider B,
    Vector2 Normal,
    Vector2 Point,
    Vector2 RelativeVelocity)
{
    /// <summary>The same contact seen from B: sides exchanged, normal and relative velocity negated.</summary>
    public ContactEvent Swapped() => new(Phase, IsTrigger, B, A, -Normal, Point, -RelativeVelocity);

    /// <summary>The collider of the pair that is not <paramref name="self"/>.</summary>
    public PhysicsCollider Other(PhysicsCollider self) => ReferenceEquals(self, A) ? B : A;
}
