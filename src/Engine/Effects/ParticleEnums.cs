namespace Slingsong.Engine.Effects;

/// <summary>Where new particles appear, in the system's own object space (2D, y up).</summary>
public enum ParticleShape
{
    /// <summary>At the object's origin, flying in any direction.</summary>
    Point,

    /// <summary>Anywhere inside a disc of <see cref="ParticleSystem.radius"/>, flying outward from its centre.</summary>
    Circle,

    /// <summary>Anywhere inside a rectangle of <see cref="ParticleSystem.boxSize"/>, flying along the object's up.</summary>
    Box,

    /// <summary>Along a base segment of <see cref="ParticleSystem.radius"/> either side of the origin, flying
    /// up within <see cref="ParticleSystem.coneAngle"/> degrees either side of the object's up.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles live in the object's space and move, turn and scale with it.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves on.</summary>
    World,
}

/// <summary>What happens once a stopped or finished system has no particles left.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Hides the system's object.</summary>
    Disable,

    /// <summary>Destroys the system's object: one-shot effects spawned from templates clean up after themselves.</summary>
    Destroy,
}
