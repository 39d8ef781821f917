/*
 * Names the collider forms a PhysicsBody can add.
 */
namespace Slingsong.Engine.Physics;

public enum ColliderShape
{
    Circle,
    Box,
    /// <summary>
    /// Has no area, so adds no mass.
    /// </summary>
    EdgeChain,
}
