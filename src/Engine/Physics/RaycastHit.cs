using System.Numerics;

namespace Slingsong.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
/// <param name="Point">World point where the ray entered the collider.</param>
/// <param name="Normal">Unit surface normal at <paramref name="Point"/>.</param>
/// <param name="Distance">World units from the ray's start to <paramref name="Point"/>.</param>
public readonly record struct RaycastHit(PhysicsCollider Collider, Vector2 Point, Vector2 Normal, float Distance);
