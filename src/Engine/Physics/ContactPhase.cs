namespace Slingsong.Engine.Physics;

/// <summary>Where a touching pair of colliders stands after a step.</summary>
public enum ContactPhase
{
    /// <summary>The pair touches now and did not after the step before.</summary>
    Begin,

    /// <summary>The pair touched after the step before and still does.</summary>
    Stay,

    /// <summary>The pair touched after the step before and no longer does (or one of them was disabled, destroyed or filtered out).</summary>
    End,
}
