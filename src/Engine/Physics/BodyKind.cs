namespace Slingsong.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Never moves by itself; placed by <see cref="PhysicsBody.Teleport"/>.</summary>
    Static,

    /// <summary>Moves only by its own velocity or <see cref="PhysicsBody.MoveTo"/>; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
}
